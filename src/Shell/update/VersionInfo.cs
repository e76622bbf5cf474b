namespace CSF
{
    /// <summary>
    /// One record of the server's version record "Version.txt": which application version may run on a
    /// platform, the current resource version and where that platform's resource files are.
    /// </summary>
    /// <remarks>The JSON keys are the field names, in this order; see <see cref="VersionRecord"/> for reading.</remarks>
    public sealed class VersionInfo
    {
        /// <summary>Platform folder name this record is for, matched without regard to letter case.</summary>
        public string Platform;

        /// <summary>Lowest application version that may run, compared as text with the running version.</summary>
        public string AppVersion;

        /// <summary>Current resource version on the server.</summary>
        public int ResVersion;

        /// <summary>Copied into <see cref="AppSetting.IsForcedUpdate"/>.</summary>
        public bool IsForcedUpdate;

        /// <summary>Copied into <see cref="AppSetting.IsCheckVer"/>.</summary>
        public bool IsCheckVer;

        /// <summary>Base URL of the remote resource list and of every resource file of this platform.</summary>
        public string ResURL;

        /// <summary>Page opened when the application itself is too old; may be empty.</summary>
        public string AppDownloadURL;

        /// <summary>Another application download address, carried but not read by the shell.</summary>
        public string AppDownloadURL_MC;
    }
}
