namespace CSF
{
    /// <summary>
    /// Guards the file names that resource lists carry: a list comes from the server and names paths written
    /// into the writable folder, so only plain relative paths that stay inside the platform folder are accepted.
    /// </summary>
    public static class ResFilePath
    {
        /// <summary>
        /// Null when <paramref name="file"/> is a safe relative path ("a/b.bundle": non-empty segments separated
        /// by "/", none of them "." or "..", none starting with the reserved prefix of temporary files, and not
        /// the installed list's own name); otherwise the reason it is refused.
        /// </summary>
        public static string Validate(string file)
        {
            if (string.IsNullOrEmpty(file))
            {
                return "the file name is empty";
            }
            if (file[0] == '/')
            {
                return "the path is absolute";
            }
            if (file.Contains('\\'))
            {
                return "the path contains a backslash";
            }
            if (file.Contains(':'))
            {
                return file.Length >= 2 && file[1] == ':' && char.IsAsciiLetter(file[0])
                    ? "the path starts with a drive letter"
                    : "the path contains a colon";
            }
            foreach (char c in file)
            {
                if (char.IsControl(c))
                {
                    return "the path contains a control character";
                }
            }
            if (string.Equals(file, AppSetting.ABFiles, StringComparison.OrdinalIgnoreCase))
            {
                return "it is the name of the installed resource list";
            }
            foreach (string segment in file.Split('/'))
            {
                if (segment.Length == 0)
                {
                    return "the path has an empty folder name";
                }
                if (Engine.Services.AtomicFile.IsReservedName(segment))
                {
                    return "a name starts with \"" + Engine.Services.AtomicFile.ReservedPrefix + "\", which is kept for the system's own files";
                }
                if (segment == "..")
                {
                    return "the path contains a \"..\" segment";
                }
                if (segment == ".")
                {
                    return "the path contains a \".\" segment";
                }
            }
            return null;
        }

        /// <summary>
        /// The file name as a URL path: each "/"-separated segment percent-encoded (UTF-8), so that "#", "?",
        /// "%", blanks and non-ASCII letters reach the server as part of the name.
        /// </summary>
        public static string EscapeUrlPath(string file)
        {
            ArgumentNullException.ThrowIfNull(file);
            return string.Join('/', file.Split('/').Select(Uri.EscapeDataString));
        }

        /// <summary>
        /// Joins a root folder and an entry's file name into a full path, after checking the name with
        /// <see cref="Validate"/> and that the result lies inside the root; throws <see cref="ArgumentException"/> otherwise.
        /// </summary>
        public static string Combine(string root, string file)
        {
            string reason = Validate(file);
            if (reason != null)
            {
                throw new ArgumentException($"unsafe resource file name \"{file}\": {reason}", nameof(file));
            }
            string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
            string full = Path.GetFullPath(Path.Combine(fullRoot, file));
            if (!full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                throw new ArgumentException($"unsafe resource file name \"{file}\": it resolves outside {fullRoot}", nameof(file));
            }
            return full;
        }
    }
}
