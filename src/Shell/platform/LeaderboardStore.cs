using System.Text.Json;
using Engine.Services;

namespace CSF
{
    /// <summary>
    /// The scores of the desktop's leaderboards, kept in one JSON file: per leaderboard, each player's best
    /// score. Every change is written at once through a temporary file that is then moved into place.
    /// </summary>
    /// <remarks>
    /// The file is read on first use. An unreadable file is moved aside (nothing is lost) with a warning, and the
    /// store starts empty. Main thread only.
    /// </remarks>
    public sealed class LeaderboardStore
    {
        public const int FormatVersion = 1;

        private static readonly JsonSerializerOptions s_options = new()
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            PropertyNameCaseInsensitive = true,
            WriteIndented = true,
            AllowTrailingCommas = true,
        };

        private Dictionary<string, List<LeaderboardEntry>> _boards;

        /// <summary>A store over the file at <paramref name="path"/> (created with its folder on the first write).</summary>
        public LeaderboardStore(string path)
        {
            ArgumentException.ThrowIfNullOrEmpty(path);
            Path = path;
        }

        /// <summary>The leaderboards file.</summary>
        public string Path { get; }

        /// <summary>The ids of the leaderboards that have scores, in the order they got their first one.</summary>
        public IReadOnlyList<string> BoardIds => Boards.Keys.ToArray();

        private Dictionary<string, List<LeaderboardEntry>> Boards => _boards ??= Load();

        /// <summary>
        /// Keeps <paramref name="score"/> as the player's entry on the board when it beats the player's best (or the
        /// player has none), and writes the file. Returns whether the entry changed.
        /// </summary>
        /// <exception cref="IOException">The file could not be written; the score is kept in memory and written with the next change.</exception>
        /// <exception cref="UnauthorizedAccessException">As for <see cref="IOException"/>, when the folder or file may not be written.</exception>
        public bool Report(string leaderboardId, string playerId, string playerName, long score, DateTimeOffset time)
        {
            ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
            ArgumentException.ThrowIfNullOrEmpty(playerId);
            if (!Boards.TryGetValue(leaderboardId, out List<LeaderboardEntry> entries))
            {
                entries = new List<LeaderboardEntry>();
                Boards[leaderboardId] = entries;
            }
            LeaderboardEntry entry = entries.Find(e => e.PlayerId == playerId);
            if (entry == null)
            {
                entries.Add(new LeaderboardEntry { PlayerId = playerId, PlayerName = playerName, Score = score, Time = time });
            }
            else if (score > entry.Score)
            {
                entry.Score = score;
                entry.Time = time;
                entry.PlayerName = playerName;
            }
            else
            {
                return false;
            }
            Save();
            return true;
        }

        /// <summary>The player's best score on the board, or null when the player has none there.</summary>
        public long? BestScore(string leaderboardId, string playerId) =>
            leaderboardId != null && Boards.TryGetValue(leaderboardId, out List<LeaderboardEntry> entries)
                ? entries.Find(e => e.PlayerId == playerId)?.Score
                : null;

        /// <summary>The board ranked (see <see cref="LeaderboardBoard"/>); a board without scores has no entries.</summary>
        public LeaderboardBoard GetBoard(string leaderboardId)
        {
            ArgumentNullException.ThrowIfNull(leaderboardId);
            Boards.TryGetValue(leaderboardId, out List<LeaderboardEntry> entries);
            return new LeaderboardBoard(leaderboardId, Rank(entries));
        }

        /// <summary>Every board with scores, ranked, in the order of <see cref="BoardIds"/>.</summary>
        public IReadOnlyList<LeaderboardBoard> GetBoards() => Boards.Keys.Select(GetBoard).ToArray();

        /// <summary>Forgets what was read, so the next use reads the file again.</summary>
        public void Reload() => _boards = null;

        private static LeaderboardEntry[] Rank(List<LeaderboardEntry> entries)
        {
            if (entries == null)
            {
                return Array.Empty<LeaderboardEntry>();
            }
            LeaderboardEntry[] ranked = entries
                .OrderByDescending(e => e.Score)
                .ThenBy(e => e.Time)
                .Select(e => new LeaderboardEntry { PlayerId = e.PlayerId, PlayerName = e.PlayerName, Score = e.Score, Time = e.Time })
                .ToArray();
            for (int i = 0; i < ranked.Length; i++)
            {
                ranked[i].Rank = i > 0 && ranked[i].Score == ranked[i - 1].Score ? ranked[i - 1].Rank : i + 1;
            }
            return ranked;
        }

        private void Save()
        {
            var file = new ScoresFile { Version = FormatVersion, Boards = Boards };
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)));
            AtomicFile.WriteAllText(Path, JsonSerializer.Serialize(file, s_options) + "\n");
        }

        private Dictionary<string, List<LeaderboardEntry>> Load()
        {
            var boards = new Dictionary<string, List<LeaderboardEntry>>(StringComparer.Ordinal);
            if (!File.Exists(Path))
            {
                return boards;
            }
            string problem;
            try
            {
                ScoresFile file = JsonSerializer.Deserialize<ScoresFile>(File.ReadAllText(Path), s_options);
                if (file == null)
                {
                    problem = "it is empty";
                }
                else if (file.Version > FormatVersion)
                {
                    problem = $"it has format version {file.Version}, this build reads up to {FormatVersion}";
                }
                else
                {
                    foreach ((string id, List<LeaderboardEntry> entries) in file.Boards ?? new())
                    {
                        if (string.IsNullOrEmpty(id))
                        {
                            continue;
                        }
                        boards[id] = Merge(entries);
                    }
                    return boards;
                }
            }
            catch (JsonException ex)
            {
                problem = ex.Message;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A file that exists but cannot be read is not replaced: the scores stay in memory this run.
                CLog.Warning($"cannot read the leaderboards file {Path}: {ex.Message}");
                return boards;
            }
            string aside = PlatformFiles.KeepAside(Path);
            CLog.Warning($"the leaderboards file {Path} is not valid ({problem}); the leaderboards start empty"
                + (aside == null ? "" : $", the old file is kept as {aside}"));
            return boards;
        }

        /// <summary>One entry per player (the best one), whatever a hand-edited file holds.</summary>
        private static List<LeaderboardEntry> Merge(List<LeaderboardEntry> entries)
        {
            var best = new List<LeaderboardEntry>();
            foreach (LeaderboardEntry e in entries ?? new())
            {
                if (e == null || string.IsNullOrEmpty(e.PlayerId))
                {
                    continue;
                }
                int i = best.FindIndex(b => b.PlayerId == e.PlayerId);
                if (i < 0)
                {
                    best.Add(e);
                }
                else if (e.Score > best[i].Score)
                {
                    best[i] = e;
                }
            }
            return best;
        }

        private sealed class ScoresFile
        {
            public int Version { get; set; }

            public Dictionary<string, List<LeaderboardEntry>> Boards { get; set; }
        }
    }
}
