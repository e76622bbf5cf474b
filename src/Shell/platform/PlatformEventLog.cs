using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CSF
{
    /// <summary>
    /// The local event log of the desktop's attribution and analytics clients: one JSON object per line, one
    /// line per call ({"time", "service", "call", then the call's arguments}). Secrets are written only as
    /// <see cref="DescribeSecret"/> describes them, never their value.
    /// </summary>
    /// <remarks>
    /// Lines are appended whole, each in a single write. A line that cannot be written gives a warning and is
    /// dropped: logging never stops the start-up.
    /// </remarks>
    public sealed class PlatformEventLog
    {
        // A local file read by people: no escaping of non-ASCII text or of "+".
        private static readonly JsonSerializerOptions s_options = new() { WriteIndented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        private readonly string _path;

        /// <summary>A log at <paramref name="path"/>; null uses <see cref="PlatformFiles.EventLogFile"/> in the current data folder.</summary>
        public PlatformEventLog(string path = null)
        {
            _path = path;
        }

        /// <summary>The file the lines go to (resolved at each use when no path was given).</summary>
        public string Path => _path ?? System.IO.Path.Combine(PlatformFiles.DefaultFolder, PlatformFiles.EventLogFile);

        /// <summary>Appends one line for a call of <paramref name="service"/>; <paramref name="arguments"/> may be null.</summary>
        public void Write(string service, string call, JsonObject arguments = null)
        {
            var line = new JsonObject
            {
                ["time"] = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
                ["service"] = service,
                ["call"] = call,
            };
            if (arguments != null)
            {
                foreach ((string name, JsonNode value) in arguments.ToArray())
                {
                    arguments.Remove(name);
                    line[name] = value;
                }
            }
            string path = Path;
            try
            {
                // In the data folder: no folder on the way, nor the log itself, may be a link written through.
                Engine.Services.AtomicFile.PrepareFolderOf(path);
                Engine.Services.LinkGuard.RemoveLinkIfGuarded(path);
                byte[] bytes = Encoding.UTF8.GetBytes(line.ToJsonString(s_options) + "\n");
                using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                stream.Write(bytes, 0, bytes.Length);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                CLog.Warning($"cannot write to the platform event log {path}: {ex.Message}");
            }
        }

        /// <summary>
        /// What the log says about a secret: whether it is set, its length and the first 8 hexadecimal digits of its
        /// SHA-256 (enough to tell two keys apart, far too little to recover one).
        /// </summary>
        public static JsonObject DescribeSecret(string secret)
        {
            if (string.IsNullOrEmpty(secret))
            {
                return new JsonObject { ["set"] = false };
            }
            byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(secret));
            return new JsonObject
            {
                ["set"] = true,
                ["length"] = secret.Length,
                ["sha256Prefix"] = Convert.ToHexStringLower(hash, 0, 4),
            };
        }
    }
}
