/*
 * Checks the leaderboard store directly, without a client or a screen: which reports count as a
 * new best, how a board ranks its entries, and what survives in the JSON file. Run feeds in
 * compact report strings and Ranking turns a board into a line such as "1.b=30 2.c=20", so a whole
 * scenario fits one data row. Persistence is checked by opening a second store on the same path,
 * which must rebuild the boards from the file alone. Each test has its own temporary folder,
 * deleted in Dispose.
 */
using System.Text.Json;
using CSF;
using Engine.Logging;
using Engine.Services;

namespace Shell.Tests.platform;

[Collection("Shell")]
public sealed class LeaderboardStoreTests : IDisposable
{
    private static readonly DateTimeOffset T0 = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bw-lb-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The "sub" folder does not exist at first, so tests that do not create it also check that the
    /// store makes the missing directories.
    /// </summary>
    private string FilePath => Path.Combine(_folder, "sub", PlatformFiles.LeaderboardsFile);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>Reports "board:player:score" in order (one minute apart); returns what each report answered.</summary>
    private static bool[] Run(LeaderboardStore store, string reports) =>
        reports.Split(' ').Select((r, i) =>
        {
            string[] p = r.Split(':');
            // The name is the id in upper case and the minute is the report's index, so a stored
            // entry reveals which report it came from.
            return store.Report(p[0], p[1], p[1].ToUpperInvariant(), long.Parse(p[2]), T0.AddMinutes(i));
        }).ToArray();

    private static string Ranking(LeaderboardBoard board) =>
        string.Join(" ", board.Entries.Select(e => $"{e.Rank}.{e.PlayerId}={e.Score}"));

    /// <summary>
    /// Only a strictly higher score answers true: 30, 20, 40 gives T, F, T, and a repeated 30 gives
    /// F. In the tie case "late" is on the board first with 50 but reaches 60 a minute after
    /// "early", so it is listed second: the time of the best score decides.
    /// </summary>
    [Theory]
    [InlineData("b:p:30 b:p:20 b:p:40", "TFT", "1.p=40")]
    [InlineData("b:p:30 b:p:30", "TF", "1.p=30")]
    [InlineData("b:p:-5 b:p:-9", "TF", "1.p=-5")]
    [InlineData("b:a:10 b:b:30 b:c:20", "TTT", "1.b=30 2.c=20 3.a=10")]
    // Equal scores share a place; the earlier report is listed first, and the next place is skipped.
    [InlineData("b:late:50 b:a:10 b:early:60 b:late:60", "TTTT", "1.early=60 1.late=60 3.a=10")]
    [InlineData("b:p:9223372036854775807 b:q:2147483647", "TT", "1.p=9223372036854775807 2.q=2147483647")]
    public void EachPlayerKeepsTheBestScorePerBoardAndTheBoardRanksThem(string reports, string answers, string ranking)
    {
        using var t = new ShellTestHost();
        var store = new LeaderboardStore(FilePath);

        bool[] answered = Run(store, reports);

        Assert.Equal(answers, new string(answered.Select(a => a ? 'T' : 'F').ToArray()));
        Assert.Equal(ranking, Ranking(store.GetBoard("b")));
        // The same after a round trip through the file.
        Assert.Equal(ranking, Ranking(new LeaderboardStore(FilePath).GetBoard("b")));
    }

    [Fact]
    public void TheFileRoundTripsBoardsPlayersAndTimesAndKeepsBoardsApart()
    {
        using var t = new ShellTestHost();
        var store = new LeaderboardStore(FilePath);
        Run(store, "weekly:p:30 daily:p:5 weekly:q:31 daily:p:6");

        var again = new LeaderboardStore(FilePath);

        Assert.Equal(new[] { "weekly", "daily" }, again.BoardIds);
        Assert.Equal("1.q=31 2.p=30", Ranking(again.GetBoard("weekly")));
        Assert.Equal("1.p=6", Ranking(again.GetBoard("daily")));
        LeaderboardEntry p = again.GetBoard("daily").Entries[0];
        // The time belongs to the better report: daily:p:6 is the fourth one, hence three minutes
        // after T0, where the replaced 5 had one minute.
        Assert.Equal(("P", T0.AddMinutes(3)), (p.PlayerName, p.Time));
        Assert.Empty(again.GetBoard("unknown").Entries);
        // A player without a score gives null, which keeps "none" apart from a real score of zero.
        Assert.Null(again.BestScore("weekly", "nobody"));

        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.Equal(LeaderboardStore.FormatVersion, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(2, doc.RootElement.GetProperty("boards").GetProperty("weekly").GetArrayLength());
        // After four accepted reports only the leaderboards file may be in the folder, so a
        // leftover temporary file would fail here.
        Assert.Equal(new[] { PlatformFiles.LeaderboardsFile }, Directory.GetFiles(Path.GetDirectoryName(FilePath)).Select(Path.GetFileName));
    }

    [Fact]
    public void AHandEditedFileWithTwoEntriesOfOnePlayerCountsTheBetterOne()
    {
        using var t = new ShellTestHost();
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath));
        // The lower score stands first, so keeping the first entry would give 3 instead of 8. The
        // entry with an empty player id must be ignored, although its 99 is the highest.
        File.WriteAllText(FilePath, """
            { "version": 1, "boards": { "b": [
              { "playerId": "p", "playerName": "P", "score": 3, "time": "2025-01-01T00:00:00Z" },
              { "playerId": "p", "playerName": "P", "score": 8, "time": "2025-01-02T00:00:00Z" },
              { "playerId": "", "score": 99 } ] } }
            """);

        Assert.Equal("1.p=8", Ranking(new LeaderboardStore(FilePath).GetBoard("b")));
    }

    /// <summary>
    /// Three kinds of unreadable content: JSON that breaks off, a version the store does not
    /// accept, and valid JSON that holds no object.
    /// </summary>
    [Theory]
    [InlineData("{ \"version\": 1, \"boards\": ")]
    [InlineData("{ \"version\": 7, \"boards\": {} }")]
    [InlineData("null")]
    public void AnUnreadableFileIsKeptAsideAndTheBoardsStartEmpty(string content)
    {
        using var t = new ShellTestHost();
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath));
        File.WriteAllText(FilePath, content);
        var store = new LeaderboardStore(FilePath);

        Assert.Empty(store.BoardIds);
        // The store must stay usable after the failed read: this report writes a new file, while
        // the old content survives under the .broken- name.
        Assert.True(store.Report("b", "p", "P", 4, T0));

        Assert.Contains(t.Lines(LogLevel.Warning), l => l.Contains(FilePath) && l.Contains("not valid"));
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath), PlatformFiles.LeaderboardsFile + ".broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal("1.p=4", Ranking(new LeaderboardStore(FilePath).GetBoard("b")));
    }

    [Fact]
    public void AFailedWriteThrowsAndTheScoreIsWrittenWithTheNextChange()
    {
        using var t = new ShellTestHost();
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath));
        var store = new LeaderboardStore(FilePath);
        // A folder standing where the file goes makes the write fail.
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);

        Exception error = Record.Exception(() => store.Report("b", "p", "P", 4, T0));
        Assert.True(error is IOException or UnauthorizedAccessException, error?.ToString());
        // The score stays in memory although the write threw, so a caller must not take the
        // exception for a refused report.
        Assert.Equal(4, store.BestScore("b", "p"));

        Directory.Delete(FilePath);
        // Saving q writes p's pending score along with it, so the file ends up with both, 4 and 1.
        store.Report("b", "q", "Q", 1, T0);
        Assert.Equal("1.p=4 2.q=1", Ranking(new LeaderboardStore(FilePath).GetBoard("b")));
    }
}
