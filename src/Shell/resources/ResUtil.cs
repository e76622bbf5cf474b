namespace CSF
{
    /// <summary>Where bundles and the script are read from when no location is registered for them.</summary>
    public static class ResUtil
    {
        /// <summary>
        /// The base URL of bundles without a registered location: empty in release mode (every bundle
        /// must then be in <see cref="BundleLoader.bundleURL"/>), else the development export folder of the platform.
        /// </summary>
        public static string GetRelativePath()
        {
            if (AppSetting.IsRelease)
            {
                return string.Empty;
            }
            return "file://" + ResFilePath.EscapeUrlPath(AppSetting.ExportResBaseDir + AppSetting.PlatformName + "/");
        }

        public static string GetLuaPath() => AppSetting.ILRCodeDir;
    }
}
