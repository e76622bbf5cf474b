namespace CSF
{
    /// <summary>The platform's services in use; the desktop ones by default.</summary>
    public static class PlatformServices
    {
        public static IPlatformServices Current { get; set; } = new DesktopPlatformServices();

        /// <summary>Starts attribution with the build's settings, then analytics.</summary>
        public static void StartUp()
        {
            ShellSettings settings = AppSetting.Settings;
            Current.StartAttribution(settings.AttributionDevKey, settings.AttributionAppId, settings.AttributionCallbackObject);
            Current.StartAnalytics();
        }
    }
}
