using System.Text.Json.Serialization;

namespace CSF
{
    /// <summary>One player's best score on a leaderboard, as kept in the leaderboards file.</summary>
    public sealed class LeaderboardEntry
    {
        public string PlayerId { get; set; }

        public string PlayerName { get; set; }

        public long Score { get; set; }

        /// <summary>When the best score was reported (UTC); the earlier of two equal scores ranks first.</summary>
        public DateTimeOffset Time { get; set; }

        /// <summary>The entry's place on its board (1 = best; equal scores share a place); set when a board is ranked, not stored.</summary>
        [JsonIgnore]
        public int Rank { get; internal set; }
    }
}
