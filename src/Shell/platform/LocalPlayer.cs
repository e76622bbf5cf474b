using System.Text.Json;
using Engine.Services;

namespace CSF
{
    /// <summary>
    /// The desktop's local player of the game services: an id made once and kept in the data folder, a name
    /// shown on the leaderboards, and a switch that makes sign-in fail (for trying the failure path).
    /// </summary>
    public sealed class LocalPlayer
    {
        private static readonly JsonSerializerOptions s_options = new()
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = true,
        };

        /// <summary>The player's id, stable across runs: "local-" and 16 hexadecimal digits when made here.</summary>
        public string Id { get; set; }

        /// <summary>The name shown on the leaderboard screens.</summary>
        public string Name { get; set; }

        /// <summary>When true, every sign-in of this player fails; edit the file to try the failure path.</summary>
        public bool SignInFails { get; set; }

        /// <summary>
        /// Reads the player from <paramref name="path"/>, or makes a new one and writes it there (atomically) when
        /// the file is missing. An unreadable file is moved aside with a warning and replaced by a new player.
        /// </summary>
        /// <remarks>When the new player cannot be written it still holds for this run; a warning says so.</remarks>
        public static LocalPlayer LoadOrCreate(string path)
        {
            ArgumentException.ThrowIfNullOrEmpty(path);
            if (File.Exists(path))
            {
                LocalPlayer read = TryRead(path, out string problem);
                if (read != null)
                {
                    return read;
                }
                string aside = PlatformFiles.KeepAside(path);
                CLog.Warning($"the local player file {path} is not valid ({problem}); a new player is made"
                    + (aside == null ? "" : $", the old file is kept as {aside}"));
            }
            var player = new LocalPlayer
            {
                Id = "local-" + Guid.NewGuid().ToString("N").Substring(0, 16),
                Name = DefaultName(),
            };
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path)));
                AtomicFile.WriteAllText(path, JsonSerializer.Serialize(player, s_options) + "\n");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                CLog.Warning($"cannot store the local player in {path}, the id {player.Id} holds for this run only: {ex.Message}");
            }
            return player;
        }

        private static LocalPlayer TryRead(string path, out string problem)
        {
            try
            {
                LocalPlayer player = JsonSerializer.Deserialize<LocalPlayer>(File.ReadAllText(path), s_options);
                if (player == null || string.IsNullOrWhiteSpace(player.Id))
                {
                    problem = "it has no player id";
                    return null;
                }
                player.Id = player.Id.Trim();
                if (string.IsNullOrWhiteSpace(player.Name))
                {
                    player.Name = DefaultName();
                }
                problem = null;
                return player;
            }
            catch (JsonException ex)
            {
                problem = ex.Message;
                return null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = ex.Message;
                return null;
            }
        }

        private static string DefaultName()
        {
            string user = Environment.UserName;
            return string.IsNullOrWhiteSpace(user) ? "Player" : user;
        }
    }
}
