namespace CSF
{
    /// <summary>A leaderboard with its entries ranked: highest score first, the earlier report first among equal scores.</summary>
    public sealed class LeaderboardBoard
    {
        public LeaderboardBoard(string id, IReadOnlyList<LeaderboardEntry> ranked)
        {
            Id = id ?? throw new ArgumentNullException(nameof(id));
            Entries = ranked ?? Array.Empty<LeaderboardEntry>();
        }

        /// <summary>The leaderboard id the game reports to.</summary>
        public string Id { get; }

        /// <summary>The entries in rank order, with <see cref="LeaderboardEntry.Rank"/> set.</summary>
        public IReadOnlyList<LeaderboardEntry> Entries { get; }
    }
}
