namespace CSF
{
    /// <summary>
    /// Writes the shell's files (installed list, downloads, player data) through a new temporary file beside
    /// the target, so that an interruption leaves either the old file or the complete new one. Temporary
    /// names start with <see cref="Engine.Services.AtomicFile.TempPrefix"/>, a prefix no resource list may
    /// use, and a later start removes what was left (<see cref="InstalledFiles.RemoveLeftovers"/>).
    /// </summary>
    public static class AtomicFile
    {
        /// <summary>Replaces <paramref name="path"/> with <paramref name="data"/>, creating its folder. File system errors pass to the caller.</summary>
        public static void WriteAllBytes(string path, ReadOnlySpan<byte> data) =>
            Engine.Services.AtomicFile.WriteAllBytes(path, data);

        /// <summary>Replaces <paramref name="path"/> with <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
        public static void WriteAllText(string path, string text) =>
            Engine.Services.AtomicFile.WriteAllText(path, text);
    }
}
