using System.Globalization;
using System.Text;
using Engine.Services;

namespace CSF
{
    /// <summary>
    /// A resource list "ABFiles.txt": a header (version and free text) and one <see cref="ABResFile"/> per line,
    /// kept in line order. Used for the packaged, the installed and the remote list.
    /// </summary>
    /// <remarks>
    /// Format: lines separated by "\n", fields by "|". Line 1 is "Version|VersionData[|ignored...]". Entry lines
    /// have the short form "File|MD5|Size" (build tools) or the long form "File|MD5|Size|isStreaming|Version"
    /// (installed list); empty lines (blanks only) are skipped. A line with one or two fields (a list cut off
    /// inside an entry), a bad number, a missing header field, a file named twice, an unsafe file name (see
    /// <see cref="ResFilePath"/>), a size above <see cref="ShellSettings.MaxResourceFileBytes"/> or sizes whose
    /// sum does not fit 64 bits fail the whole list with a <see cref="FormatException"/> naming the line.
    /// </remarks>
    public sealed class ABResInfo : IDisposable
    {
        private const NumberStyles UnsignedStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

        /// <summary>Version written for entries whose download has not finished: lower than, and never equal to, any server version.</summary>
        public const int UnsavedVersion = -1;

        /// <summary>Resource version of the list (header field 1).</summary>
        public int Version;

        /// <summary>Free text of the header (header field 2), carried unchanged into lists written from this one.</summary>
        public string VersionData;

        /// <summary>The entries by file name; enumeration yields them in the order they were added.</summary>
        public OrderedDictionary<string, ABResFile> dicFileInfo = new(StringComparer.Ordinal);

        private readonly ulong _maxFileSize = ulong.MaxValue;
        private ulong _totalSize;

        /// <summary>An empty list with version 0 and empty header text.</summary>
        public ABResInfo()
        {
            VersionData = string.Empty;
        }

        /// <summary>The sum of the entries' sizes.</summary>
        public ulong TotalSize => _totalSize;

        /// <summary>
        /// Reads a whole list text. Short-form entries take <paramref name="isStreaming"/> as their flag and, when
        /// it is true, the header's version (else 0).
        /// </summary>
        public ABResInfo(string text, bool isStreaming)
            : this(text, isStreaming, AppSetting.Settings?.MaxResourceFileBytes ?? ulong.MaxValue)
        {
        }

        /// <summary>Reads a whole list text, refusing it when it names a file larger than <paramref name="maxFileSize"/> bytes.</summary>
        public ABResInfo(string text, bool isStreaming, ulong maxFileSize)
        {
            ArgumentNullException.ThrowIfNull(text);
            _maxFileSize = maxFileSize;
            // A byte-order mark some editors put in front of UTF-8 text is not part of the header.
            string[] lines = text.TrimStart('\uFEFF').Split('\n');
            string[] header = lines[0].Split('|');
            if (header.Length < 2)
            {
                throw new FormatException($"resource list line 1: the header \"{Shorten(lines[0])}\" needs two fields, Version|VersionData");
            }
            Version = ParseInt(header[0], 1, "header version");
            VersionData = header[1];
            for (int i = 1; i < lines.Length; i++)
            {
                AddLine(lines[i], isStreaming, i + 1);
            }
        }

        /// <summary>Reads one entry line and adds it; an empty line is skipped, one of one or two fields fails.</summary>
        public void setFileInfo(string line, bool isStreaming) => AddLine(line, isStreaming, 0);

        /// <summary>Removes all entries; the header fields stay.</summary>
        public void Dispose()
        {
            dicFileInfo.Clear();
            _totalSize = 0;
        }

        /// <summary>The whole list as text: the header, then every entry in long form, each line ending in "\n".</summary>
        public string ToListText(int headerVersion) => ToListText(headerVersion, null);

        private string ToListText(int headerVersion, Predicate<ABResFile> isSaved)
        {
            var text = new StringBuilder();
            text.Append(headerVersion.ToString(CultureInfo.InvariantCulture)).Append('|').Append(VersionData).Append('\n');
            foreach (ABResFile entry in dicFileInfo.Values)
            {
                if (isSaved == null || isSaved(entry))
                {
                    text.Append(entry.GetFileString());
                }
                else
                {
                    var unsaved = new ABResFile { File = entry.File, MD5 = entry.MD5, Size = entry.Size, isStreaming = entry.isStreaming, Version = UnsavedVersion };
                    text.Append(unsaved.GetFileString());
                }
                text.Append('\n');
            }
            return text.ToString();
        }

        /// <summary>
        /// Writes the installed list from <paramref name="remoteList"/>: header version = the remote list's version
        /// when <paramref name="allUpdated"/> is true, else 0; then every remote entry in long form, in list order.
        /// The text goes to a temporary file in the same folder that is then moved over <paramref name="path"/>;
        /// file system errors pass to the caller and leave the old file as it was.
        /// </summary>
        public static void WriteInstalledList(string path, ABResInfo remoteList, bool allUpdated) =>
            WriteInstalledList(path, remoteList, allUpdated, null);

        /// <summary>
        /// As <see cref="WriteInstalledList(string, ABResInfo, bool)"/>, but an entry for which
        /// <paramref name="isSaved"/> returns false is written with <see cref="UnsavedVersion"/> instead of its
        /// own version, so that a later comparison never counts a stale copy of it as fetched. The entries
        /// themselves are not changed.
        /// </summary>
        public static void WriteInstalledList(string path, ABResInfo remoteList, bool allUpdated, Predicate<ABResFile> isSaved)
        {
            ArgumentNullException.ThrowIfNull(path);
            ArgumentNullException.ThrowIfNull(remoteList);
            AtomicFile.WriteAllText(path, remoteList.ToListText(allUpdated ? remoteList.Version : 0, isSaved));
        }

        private void AddLine(string line, bool isStreaming, int lineNumber)
        {
            ArgumentNullException.ThrowIfNull(line);
            if (string.IsNullOrWhiteSpace(line))
            {
                return;
            }
            string[] fields = line.Split('|');
            if (fields.Length <= 2)
            {
                throw new FormatException($"{Where(lineNumber)}: \"{Shorten(line)}\" has {fields.Length} field{(fields.Length == 1 ? "" : "s")}, an entry needs File|MD5|Size (is the list cut off?)");
            }
            var entry = new ABResFile
            {
                File = fields[0],
                MD5 = fields[1],
                Size = ParseSize(fields[2], lineNumber),
            };
            if (fields.Length == 5)
            {
                if (!bool.TryParse(fields[3], out entry.isStreaming))
                {
                    throw new FormatException($"{Where(lineNumber)}: the isStreaming field \"{Shorten(fields[3])}\" is not True or False");
                }
                entry.Version = ParseInt(fields[4], lineNumber, "version");
            }
            else
            {
                entry.isStreaming = isStreaming;
                entry.Version = isStreaming ? Version : 0;
            }
            string unsafeReason = ResFilePath.Validate(entry.File);
            if (unsafeReason != null)
            {
                throw new FormatException($"{Where(lineNumber)}: unsafe file name \"{Shorten(entry.File)}\": {unsafeReason}");
            }
            if (entry.Size > _maxFileSize)
            {
                throw new FormatException($"{Where(lineNumber)}: the size {entry.Size.ToString(CultureInfo.InvariantCulture)} of \"{Shorten(entry.File)}\" is more than the {_maxFileSize.ToString(CultureInfo.InvariantCulture)} bytes a file may have");
            }
            ulong total;
            try
            {
                total = checked(_totalSize + entry.Size);
            }
            catch (OverflowException)
            {
                throw new FormatException($"{Where(lineNumber)}: the sizes of the list add up to more than 64 bits can count");
            }
            if (!dicFileInfo.TryAdd(entry.File, entry))
            {
                throw new FormatException($"{Where(lineNumber)}: the file \"{Shorten(entry.File)}\" is listed twice");
            }
            _totalSize = total;
        }

        private static ulong ParseSize(string field, int lineNumber)
        {
            if (!ulong.TryParse(field, UnsignedStyle, CultureInfo.InvariantCulture, out ulong size))
            {
                throw new FormatException($"{Where(lineNumber)}: the size \"{Shorten(field)}\" is not a decimal number of bytes");
            }
            return size;
        }

        private static int ParseInt(string field, int lineNumber, string what)
        {
            if (!int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            {
                throw new FormatException($"{Where(lineNumber)}: the {what} \"{Shorten(field)}\" is not a decimal 32-bit number");
            }
            return value;
        }

        private static string Where(int lineNumber) =>
            lineNumber > 0 ? "resource list line " + lineNumber.ToString(CultureInfo.InvariantCulture) : "resource list entry";

        private static string Shorten(string text)
        {
            text = text.Replace("\r", "\\r");
            return text.Length <= 120 ? text : text[..120] + "...";
        }
    }
}
