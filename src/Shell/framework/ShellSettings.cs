using System.Text.Json;
using System.Text.Json.Serialization;

namespace CSF
{
    /// <summary>
    /// Settings of the build: server base URLs, the platform folder override and the keys of outside
    /// services. Read from "brindlewick.settings.json" beside the executable; the command line may
    /// override single values.
    /// </summary>
    public sealed class ShellSettings
    {
        public const string FileName = "brindlewick.settings.json";

        /// <summary>Base URL of the resource server on the developers' network (port 9821).</summary>
        public string LocalServerURL { get; set; } = "http://127.0.0.1:9821/";

        /// <summary>Base URL of the test resource server (port 9821).</summary>
        public string TestServerURL { get; set; } = "http://localhost:9821/";

        /// <summary>Base URL of the release resource server (port 10095).</summary>
        public string ReleaseServerURL { get; set; } = "http://127.0.0.1:10095/";

        /// <summary>When set, replaces the chosen server base URL (the version folder is still appended).</summary>
        public string ServerOverride { get; set; }

        /// <summary>When set, the platform folder name used instead of the running platform's.</summary>
        public string PlatformName { get; set; }

        /// <summary>Font files or folders tried before the packaged and system fonts ("file.ttc#N" picks a face).</summary>
        public string[] FontPaths { get; set; } = Array.Empty<string>();

        /// <summary>Developer key of the attribution service; never logged.</summary>
        public string AttributionDevKey { get; set; } = "";

        public string AttributionAppId { get; set; } = "com.Orvanta.Brindlewick";

        public string AttributionCallbackObject { get; set; } = "AppsFlyerTrackerCallbacks";

        /// <summary>
        /// Most frames a second a window presents: 0 for the display's rate (60 when vertical sync is not honoured),
        /// a positive number for at most that many, -1 for no cap.
        /// </summary>
        public int FrameCap { get; set; }

        /// <summary>
        /// Engine frames a second while the resource update's download loop runs (it starts at most one download a
        /// frame and counts its waits in frames); the window still presents at its frame cap.
        /// </summary>
        public int UpdateFrameRate { get; set; } = 1000;

        /// <summary>Public key (base64 SubjectPublicKeyInfo) that the game script's signature must verify against.</summary>
        public string ScriptPublicKey { get; set; } = "";

        private static readonly JsonSerializerOptions s_options = new()
        {
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = true,
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        };

        /// <summary>Reads a settings file; a missing file gives the defaults, a broken one throws with its path.</summary>
        public static ShellSettings Load(string path)
        {
            if (!File.Exists(path))
            {
                return new ShellSettings();
            }
            try
            {
                return JsonSerializer.Deserialize<ShellSettings>(File.ReadAllText(path), s_options) ?? new ShellSettings();
            }
            catch (JsonException ex)
            {
                throw new InvalidDataException($"settings file {path} is not valid: {ex.Message}", ex);
            }
        }

        public string ToJson() => JsonSerializer.Serialize(this, s_options);
    }
}
