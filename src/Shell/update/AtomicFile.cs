namespace CSF
{
    /// <summary>
    /// Writes the shell's files (installed list, downloads, player data) through a temporary file of a
    /// known name beside the target, so that an interruption leaves either the old file or the complete
    /// new one, and a later start can see and clean up what was left.
    /// </summary>
    public static class AtomicFile
    {
        /// <summary>Suffix of the temporary file beside the target while it is being written.</summary>
        public const string TempSuffix = ".tmp";

        /// <summary>The temporary file used while <paramref name="path"/> is written.</summary>
        public static string TempPathFor(string path) => path + TempSuffix;

        /// <summary>Replaces <paramref name="path"/> with <paramref name="data"/>; the folder must exist. File system errors pass to the caller.</summary>
        public static void WriteAllBytes(string path, ReadOnlySpan<byte> data) =>
            Engine.Services.AtomicFile.WriteThrough(path, TempPathFor(path), data);

        /// <summary>Replaces <paramref name="path"/> with <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
        public static void WriteAllText(string path, string text) =>
            WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));
    }
}
