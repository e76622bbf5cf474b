namespace CSF
{
    /// <summary>The platform's outside services in use; the desktop ones by default.</summary>
    public static class PlatformServices
    {
        /// <summary>The attribution and analytics start-up.</summary>
        public static IPlatformServices Current { get; set; } = new DesktopPlatformServices();

        /// <summary>The game-services client that a new <see cref="GoogleSDKLogin"/> drives.</summary>
        public static IGameServicesClient GameServices { get; set; } = new DesktopGameServicesClient();

        /// <summary>Puts the desktop services back in place (see <see cref="ShellState.Reset"/>).</summary>
        public static void Reset()
        {
            Current = new DesktopPlatformServices();
            GameServices = new DesktopGameServicesClient();
        }

        /// <summary>Starts attribution with the build's settings (key, app id, then start), then analytics.</summary>
        public static void StartUp()
        {
            ShellSettings settings = AppSetting.Settings;
            Current.StartAttribution(settings.AttributionDevKey, settings.AttributionAppId, settings.AttributionCallbackObject);
            Current.StartAnalytics();
        }
    }
}
