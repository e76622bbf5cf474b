using System.Globalization;

namespace CSF
{
    /// <summary>One entry of a resource list "ABFiles.txt": a resource file with its digest, size, location and version.</summary>
    public sealed class ABResFile
    {
        /// <summary>Path relative to the platform folder, "/" between folder names; the key of the entry.</summary>
        public string File;

        /// <summary>MD5 digest of the content as 32 lowercase hexadecimal digits.</summary>
        public string MD5;

        /// <summary>Size of the file in bytes.</summary>
        public ulong Size;

        /// <summary>True when the file is read from the packaged files, false when from the writable data folder.</summary>
        public bool isStreaming;

        /// <summary>Resource version in which this copy of the file was obtained; 0 when the list does not say.</summary>
        public int Version;

        /// <summary>The long-form list line of the entry, without line terminator: File|MD5|Size|True or False|Version.</summary>
        public string GetFileString() =>
            string.Concat(File, "|", MD5, "|", Size.ToString(CultureInfo.InvariantCulture), "|",
                isStreaming ? "True" : "False", "|", Version.ToString(CultureInfo.InvariantCulture));

        public override string ToString() => GetFileString();
    }
}
