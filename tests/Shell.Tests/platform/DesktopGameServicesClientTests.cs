/*
 * Exercises the desktop game services client against real files, with GoogleSDKLogin on top where
 * a test needs a sign-in. Tests point a host's data path at one shared temporary folder, so a
 * second host on that folder plays the part of a later run and must find the same player and
 * scores. Sign-in and score results arrive on a later frame, so tests step a frame before reading
 * them. xUnit builds a new instance per test, which gives each its own folder, and Dispose deletes
 * it.
 */
using System.Text.Json;
using CSF;
using Engine.Logging;
using Engine.Services;

namespace Shell.Tests.platform;

[Collection("Shell")]
public sealed class DesktopGameServicesClientTests : IDisposable
{
    private readonly string _shared = Path.Combine(Path.GetTempPath(), "bw-gs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only once something was written to it, so its absence is accepted;
        // other failures to delete still surface.
        try
        {
            Directory.Delete(_shared, true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private ShellTestHost HostOn(string dataFolder)
    {
        var t = new ShellTestHost();
        // Set before a client is made, or the client could take its files from the host's own data
        // folder.
        t.Config.PersistentDataPath = dataFolder;
        return t;
    }

    /// <summary>
    /// The success callback captures the id during the stepped frame. A failed sign-in stops at the
    /// assertion, so callers do not get a null id.
    /// </summary>
    private static string SignIn(DesktopGameServicesClient client, ShellTestHost t)
    {
        var login = new GoogleSDKLogin(client);
        string id = null;
        login._googleLoginSuccessCallBack = p => id = p;
        login.Init();
        login.Login();
        t.Headless.Frames(1);
        Assert.True(login.IsLogin());
        return id;
    }

    [Fact]
    public void TheLocalPlayerIdIsMadeOnceAndIsTheSameForALaterHostOnTheSameDataFolder()
    {
        string first;
        string playerFile = Path.Combine(_shared, PlatformFiles.FolderName, PlatformFiles.PlayerFile);
        using (ShellTestHost t = HostOn(_shared))
        {
            first = SignIn(new DesktopGameServicesClient(), t);
        }
        Assert.Matches("^local-[0-9a-f]{16}$", first);
        string stored = File.ReadAllText(playerFile);
        Assert.Equal(first, JsonDocument.Parse(stored).RootElement.GetProperty("id").GetString());

        using (ShellTestHost t = HostOn(_shared))
        {
            Assert.Equal(first, SignIn(new DesktopGameServicesClient(), t));
        }
        // Comparing the whole text shows that the second sign-in left the file's content as it
        // was, not only the id.
        Assert.Equal(stored, File.ReadAllText(playerFile));

        // Another data folder is another player.
        using (var other = new ShellTestHost())
        {
            Assert.NotEqual(first, SignIn(new DesktopGameServicesClient(), other));
        }
    }

    [Fact]
    public void ABrokenPlayerFileIsKeptAsideAndReplacedWithAWarning()
    {
        using ShellTestHost t = HostOn(_shared);
        string folder = Path.Combine(_shared, PlatformFiles.FolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PlatformFiles.PlayerFile), "{ not json");

        var client = new DesktopGameServicesClient();
        // Asking for the player is enough to make the client deal with the broken file; no sign-in
        // is needed.
        string id = client.Player.Id;

        Assert.Matches("^local-", id);
        Assert.Contains(t.Lines(LogLevel.Warning), l => l.Contains("is not valid") && l.Contains("kept as"));
        string aside = Assert.Single(Directory.GetFiles(folder, PlatformFiles.PlayerFile + ".broken-*"));
        Assert.Equal("{ not json", File.ReadAllText(aside));
        // A second client has to read the same id back, which proves that the replacement reached
        // the disk.
        Assert.Equal(id, new DesktopGameServicesClient().Player.Id);
    }

    [Fact]
    public void SignInFailsWhenThePlayerFileSaysSo()
    {
        using ShellTestHost t = HostOn(_shared);
        string folder = Path.Combine(_shared, PlatformFiles.FolderName);
        Directory.CreateDirectory(folder);
        // The file alone drives the failure here: signInFails is read from it and nothing is
        // switched on the client.
        File.WriteAllText(Path.Combine(folder, PlatformFiles.PlayerFile), """{ "id": "g-tester", "name": "Tess", "signInFails": true }""");
        var login = new GoogleSDKLogin(new DesktopGameServicesClient());
        int failures = 0;
        login._googleLoginFailedCallBack = () => failures++;

        login.Login();
        t.Headless.Frames(1);

        Assert.Equal(1, failures);
        Assert.False(login.IsLogin());
    }

    [Fact]
    public void ScoresReachTheLeaderboardsFileAndALaterHostSeesTheBestOfEachBoard()
    {
        using (ShellTestHost t = HostOn(_shared))
        {
            var client = new DesktopGameServicesClient();
            SignIn(client, t);
            var login = new GoogleSDKLogin(client);
            // The helper signed in through its own bridge. This new GoogleSDKLogin keeps its own
            // login state, so it must log in as well or PostScore would refuse.
            login.Login();
            t.Headless.Frames(1);
            // Weekly gets 30, then a higher 50, then a lower 20, so only 50 may remain as its
            // best.
            foreach ((int score, string board) in new[] { (30, "weekly"), (50, "weekly"), (20, "weekly"), (7, "all-time") })
            {
                login.PostScore(score, board);
            }
            t.Headless.Frames(1);
            // All four answer True, the 20 included: a report that does not beat the best still
            // succeeds.
            Assert.Equal(4, t.Lines(LogLevel.Info).Count(l => l == "Google SDK:上传分数 True"));
        }

        string file = Path.Combine(_shared, PlatformFiles.FolderName, PlatformFiles.LeaderboardsFile);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file), Engine.Services.AtomicFile.TempPrefix + "*"));
        using (ShellTestHost t = HostOn(_shared))
        {
            var client = new DesktopGameServicesClient();
            Assert.Equal(new Dictionary<string, long> { ["weekly"] = 50, ["all-time"] = 7 }, client.BestScores);
            // Boards keep the order of their first report; sorting by name would put all-time
            // first.
            Assert.Equal(new[] { "weekly", "all-time" }, client.Scores.BoardIds);
        }
    }

    [Fact]
    public void ScoreReportsFailWithoutASignInAndKeepNothing()
    {
        using ShellTestHost t = HostOn(_shared);
        var client = new DesktopGameServicesClient();
        var results = new List<bool>();

        // Three refusals follow: before the sign-in, signed in with an empty board id, and after
        // the sign-out.
        client.ReportScore(10, "weekly", results.Add);
        SignIn(client, t);
        client.ReportScore(10, "", results.Add);
        client.SignOut();
        client.ReportScore(10, "weekly", results.Add);
        t.Headless.Frames(1);

        Assert.Equal(new[] { false, false, false }, results);
        Assert.Empty(client.BestScores);
        Assert.False(File.Exists(Path.Combine(_shared, PlatformFiles.FolderName, PlatformFiles.LeaderboardsFile)));
    }
}
