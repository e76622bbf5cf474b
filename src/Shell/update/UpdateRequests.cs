using Engine.Net;

namespace CSF
{
    /// <summary>
    /// The update's web requests, each with its size limit known before a byte is read and the low-speed limit
    /// of the settings: the version record and the lists (<see cref="ShellSettings.MaxListBytes"/>), a resource
    /// file (its listed size) and a signature (4 KB).
    /// </summary>
    public static class UpdateRequests
    {
        /// <summary>Most bytes a signature file may have.</summary>
        public const long MaxSignatureBytes = 4096;

        /// <summary>A request for the version record or a resource list.</summary>
        public static WebRequest ForList(string url) => Limited(url, Settings.MaxListBytes);

        /// <summary>A request for a resource file of <paramref name="size"/> listed bytes (the slot gives it its body buffer or target).</summary>
        public static WebRequest ForFile(string url, ulong size) => Limited(url, size > long.MaxValue ? long.MaxValue : (long)size);

        /// <summary>A request for a signature file.</summary>
        public static WebRequest ForSignature(string url) => Limited(url, MaxSignatureBytes);

        private static ShellSettings Settings => AppSetting.Settings ?? new ShellSettings();

        private static WebRequest Limited(string url, long maxBytes)
        {
            WebRequest request = WebRequest.Get(url);
            request.MaxBodyBytes = Math.Max(0, maxBytes);
            request.MinBytesPerSecond = Math.Max(0, Settings.MinTransferRate);
            return request;
        }
    }
}
