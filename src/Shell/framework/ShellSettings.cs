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

        /// <summary>The folder of the files packaged with the application; empty: "StreamingAssets" beside the executable.</summary>
        public string PackagedFolder { get; set; } = "";

        /// <summary>How many dialogs of the update a headless run with --yes answers with confirm before it ends with code 3.</summary>
        public int HeadlessRetries { get; set; } = UnattendedDialogs.DefaultMaxAnswers;

        /// <summary>
        /// The names of the game's leaderboards by id, one per language in the order of the language preference
        /// (simplified and traditional Chinese, English, Japanese, Korean), for the desktop's leaderboard screen.
        /// </summary>
        public Dictionary<string, string[]> Leaderboards { get; set; } = new(StringComparer.Ordinal);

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

        /// <summary>
        /// Public key (base64 SubjectPublicKeyInfo) that the game script's signature, and the signatures of the
        /// version record and the resource lists, must verify against. The build writes it into the settings
        /// file beside the executable.
        /// </summary>
        public string ScriptPublicKey { get; set; } = "";

        /// <summary>
        /// Development (editor) mode with an empty <see cref="ScriptPublicKey"/>: the folder of the developer's
        /// key pair, whose public key file is trusted; empty means the per-user folder
        /// (<see cref="ScriptSigner.DefaultKeyFolder"/>). Release mode never reads it.
        /// </summary>
        public string DevelopmentKeyFolder { get; set; } = "";

        /// <summary>
        /// When true, the version record and every remote resource list must come with a signature (".sig"
        /// beside each) that verifies against <see cref="ScriptPublicKey"/>; one that is missing or wrong is
        /// handled like a failed request. False lets a development server serve an unsigned folder.
        /// </summary>
        public bool RequireSignedResources { get; set; } = true;

        /// <summary>Most bytes the version record or a resource list may have (default 16 MB).</summary>
        public long MaxListBytes { get; set; } = 16L * 1024 * 1024;

        /// <summary>Largest size a resource list may name for one file (default 4 GB); a list naming a larger one is refused as a whole.</summary>
        public ulong MaxResourceFileBytes { get; set; } = 4UL * 1024 * 1024 * 1024;

        /// <summary>Files up to this size (default 16 MB) are received in memory; larger ones go straight to a temporary file.</summary>
        public long MaxInMemoryFileBytes { get; set; } = 16L * 1024 * 1024;

        /// <summary>Seconds without enough received data after which a request fails (default 30; see <see cref="MinTransferRate"/>).</summary>
        public float StallTimeout { get; set; } = 30f;

        /// <summary>The low-speed limit of the update's requests in bytes per second (default 1 KB/s): slower over a whole stall time-out fails the attempt like a stall.</summary>
        public long MinTransferRate { get; set; } = 1024;

        /// <summary>Size at which the log file is rotated (default 8 MB; 0 never rotates).</summary>
        public long LogMaxBytes { get; set; } = 8L * 1024 * 1024;

        /// <summary>How many rotated log files are kept beside the current one (default 2).</summary>
        public int LogFilesKept { get; set; } = 2;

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
