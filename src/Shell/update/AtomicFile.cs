using System.Text;

namespace CSF
{
    /// <summary>
    /// Writes files through a temporary file in the same folder that is then moved into place, so that an
    /// interruption leaves either the old file or the complete new one, never a half-written file.
    /// </summary>
    public static class AtomicFile
    {
        /// <summary>Suffix of the temporary file beside the target while it is being written.</summary>
        public const string TempSuffix = ".tmp";

        private static readonly UTF8Encoding s_utf8NoBom = new(false);

        /// <summary>The temporary file used while <paramref name="path"/> is written.</summary>
        public static string TempPathFor(string path) => path + TempSuffix;

        /// <summary>Replaces <paramref name="path"/> with <paramref name="data"/>; the folder must exist. File system errors pass to the caller.</summary>
        public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
        {
            string temp = TempPathFor(path);
            try
            {
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(data);
                    stream.Flush(true);
                }
                File.Move(temp, path, true);
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
        }

        /// <summary>Replaces <paramref name="path"/> with <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
        public static void WriteAllText(string path, string text) => WriteAllBytes(path, s_utf8NoBom.GetBytes(text));

        private static void TryDelete(string temp)
        {
            try
            {
                if (File.Exists(temp))
                {
                    File.Delete(temp);
                }
            }
            catch (IOException)
            {
                // The write has failed already; that error is the one the caller needs.
            }
            catch (UnauthorizedAccessException)
            {
                // Same as above.
            }
        }
    }
}
