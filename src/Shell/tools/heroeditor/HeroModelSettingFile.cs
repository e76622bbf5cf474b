using Engine.Services;
using MapEditor;

namespace HeroModelEditor
{
    /// <summary>
    /// The hero model offset table file: one JSON array of <see cref="HeroModelSetting"/> rows, compact, keys in the
    /// order Model, Pos, UTF-8 with a byte-order mark, followed by a line break.
    /// </summary>
    public static class HeroModelSettingFile
    {
        /// <summary>The table's path, relative to the designer project (the working directory).</summary>
        public const string RelativePath = "Assets/GameRes/BundleRes/Data/HeroModelSetting.txt";

        private static readonly byte[] ByteOrderMark = { 0xEF, 0xBB, 0xBF };

        /// <summary>The file's bytes for <paramref name="rows"/>.</summary>
        public static byte[] Encode(IEnumerable<HeroModelSetting> rows)
        {
            ArgumentNullException.ThrowIfNull(rows);
            byte[] json = ConfigJson.SerializeToUtf8(rows.ToList());
            var bytes = new byte[ByteOrderMark.Length + json.Length + 1];
            ByteOrderMark.CopyTo(bytes, 0);
            json.CopyTo(bytes, ByteOrderMark.Length);
            bytes[^1] = (byte)'\n';
            return bytes;
        }

        /// <summary>
        /// Writes the table through a temporary file moved into place (its folder created when missing), so a failed
        /// save leaves the old file whole.
        /// </summary>
        /// <exception cref="IOException">The file could not be written.</exception>
        /// <exception cref="UnauthorizedAccessException">The folder or file may not be written.</exception>
        public static void Write(string path, IEnumerable<HeroModelSetting> rows) => AtomicFile.WriteAllBytes(path, Encode(rows));

        /// <summary>
        /// Reads the rows of <paramref name="bytes"/> (named <paramref name="file"/> in messages): null, with the first
        /// problem (its line and column) in <paramref name="error"/>, when the text is not a JSON array of rows, a row
        /// has no model, or a position is not a pair.
        /// </summary>
        public static List<HeroModelSetting> Parse(string file, byte[] bytes, out ConfigIssue error)
        {
            var source = new ConfigSource(file, bytes);
            var issues = new List<ConfigIssue>();
            var map = new ConfigSourceMap();
            List<HeroModelSetting> rows = source.IsEmpty ? new List<HeroModelSetting>() : ConfigJson.ReadArray<HeroModelSetting>(source, issues, map);
            error = issues.FirstOrDefault(i => i.Severity == ConfigIssueSeverity.Error);
            if (rows == null || error != null)
            {
                return null;
            }
            for (int r = 0; r < rows.Count; r++)
            {
                (string problem, string member) = Check(rows[r]);
                if (problem != null)
                {
                    ConfigLocation at = map.Locate(rows[r], member, file);
                    error = new ConfigIssue(ConfigIssueSeverity.Error, ConfigIssue.WrongType, at, $"row {r + 1}: {problem}");
                    return null;
                }
            }
            return rows;
        }

        /// <summary>What is wrong with a row and the member it concerns, or nulls.</summary>
        private static (string Problem, string Member) Check(HeroModelSetting row)
        {
            if (string.IsNullOrEmpty(row.Model))
            {
                return ("the row has no Model", null);
            }
            if (row.Pos == null)
            {
                return ($"the row of {row.Model} has no Pos", null);
            }
            if (row.Pos.Count < HeroModelSetting.SlotCount)
            {
                return ($"the row of {row.Model} has {row.Pos.Count} positions in Pos, expected {HeroModelSetting.SlotCount}", nameof(HeroModelSetting.Pos));
            }
            for (int i = 0; i < row.Pos.Count; i++)
            {
                if (row.Pos[i] == null || row.Pos[i].Length != 2)
                {
                    return ($"position {i} of {row.Model} is not an (x, y) pair", nameof(HeroModelSetting.Pos));
                }
            }
            return (null, null);
        }
    }
}
