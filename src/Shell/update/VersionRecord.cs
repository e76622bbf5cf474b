using System.Text.Encodings.Web;
using System.Text.Json;

namespace CSF
{
    /// <summary>
    /// Reads and writes the version record "Version.txt" (a JSON array of <see cref="VersionInfo"/>, keys by
    /// field name) and selects the running platform's record from it.
    /// </summary>
    public static class VersionRecord
    {
        private static readonly JsonSerializerOptions s_options = new()
        {
            IncludeFields = true,
            WriteIndented = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };

        /// <summary>
        /// Parses a version record text into its records, in array order. Throws <see cref="FormatException"/>
        /// when the text is not a JSON array of record objects.
        /// </summary>
        public static List<VersionInfo> Parse(string text)
        {
            if (text == null)
            {
                throw new ArgumentNullException(nameof(text));
            }
            List<VersionInfo> records;
            try
            {
                records = JsonSerializer.Deserialize<List<VersionInfo>>(text.TrimStart('\uFEFF'), s_options);
            }
            catch (JsonException ex)
            {
                throw new FormatException($"{AppSetting.VersionFile} is not a JSON array of version records: {ex.Message}", ex);
            }
            if (records == null)
            {
                throw new FormatException($"{AppSetting.VersionFile} is not a JSON array of version records: it is null");
            }
            for (int i = 0; i < records.Count; i++)
            {
                if (records[i] == null)
                {
                    throw new FormatException($"{AppSetting.VersionFile} is not a JSON array of version records: element {i} is null");
                }
            }
            return records;
        }

        /// <summary>Writes records as a version record text (UTF-8 JSON array, keys in field order).</summary>
        public static string ToJson(IEnumerable<VersionInfo> records) => JsonSerializer.Serialize(records.ToList(), s_options);

        /// <summary>
        /// The start-up check's choice: the last record whose <see cref="VersionInfo.Platform"/>, lower-cased,
        /// equals <paramref name="platform"/>, lower-cased, with its <see cref="VersionInfo.ResURL"/> normalised
        /// in place to end in exactly one "/"; null when no record matches. Throws <see cref="FormatException"/>
        /// when the chosen record has no <see cref="VersionInfo.ResURL"/>.
        /// </summary>
        public static VersionInfo SelectForPlatform(IEnumerable<VersionInfo> records, string platform)
        {
            VersionInfo chosen = null;
            foreach (VersionInfo record in records)
            {
                if (IsFor(record, platform))
                {
                    chosen = record;
                }
            }
            if (chosen != null)
            {
                if (string.IsNullOrWhiteSpace(chosen.ResURL) || chosen.ResURL.Trim('/').Length == 0)
                {
                    throw new FormatException($"the {AppSetting.VersionFile} record for platform \"{chosen.Platform}\" has no ResURL");
                }
                chosen.ResURL = NormaliseResURL(chosen.ResURL);
            }
            return chosen;
        }

        /// <summary>
        /// The later forced-update check's choice: the first record for <paramref name="platform"/> (same
        /// lower-case comparison), unchanged; null when no record matches.
        /// </summary>
        public static VersionInfo FindFirstForPlatform(IEnumerable<VersionInfo> records, string platform) =>
            records.FirstOrDefault(r => IsFor(r, platform));

        /// <summary>Removes every trailing "/" and appends exactly one.</summary>
        public static string NormaliseResURL(string url) => (url ?? string.Empty).TrimEnd('/') + "/";

        private static bool IsFor(VersionInfo record, string platform) =>
            record?.Platform != null && platform != null
            && string.Equals(record.Platform.ToLowerInvariant(), platform.ToLowerInvariant(), StringComparison.Ordinal);
    }
}
