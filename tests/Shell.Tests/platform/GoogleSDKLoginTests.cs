/*
 * Checks GoogleSDKLogin as a bridge to an IGameServicesClient: which client calls it makes, in
 * what order, and how the answers change its login state and reach the callbacks. Most tests use
 * RecordingClient, which writes calls down as text and holds the result callbacks, so the test
 * decides when and how a sign-in or score ends. The usual path is Create, then SignIn, then
 * clearing Calls so that only the operation under test is compared. One test runs the bridge on
 * the desktop client, where answers need a frame, and the last one swaps the client in
 * PlatformServices.
 */
using CSF;
using Engine.Logging;

namespace Shell.Tests.platform;

[Collection("Shell")]
public sealed class GoogleSDKLoginTests
{
    /// <summary>Records every call; sign-in and score results are given by the test when it chooses.</summary>
    private sealed class RecordingClient : IGameServicesClient
    {
        /// <summary>
        /// Holds calls as text with their arguments, in call order, so one comparison checks both
        /// sequence and values.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Null until Authenticate runs, and replaced by the next Authenticate, so a test can
        /// answer only the latest request and must call Login first.
        /// </summary>
        public Action<bool> PendingAuthentication;
        public Action<bool> PendingScore;
        public GameServicesConfig Config;

        public string LocalPlayerId { get; set; } = "";

        public void Initialize(GameServicesConfig config)
        {
            Config = config;
            Calls.Add("Initialize");
        }

        public void SetDebugLogEnabled(bool enabled) => Calls.Add("SetDebugLogEnabled " + enabled);

        public void Activate() => Calls.Add("Activate");

        public void Authenticate(Action<bool> callback)
        {
            Calls.Add("Authenticate");
            PendingAuthentication = callback;
        }

        public void SignOut() => Calls.Add("SignOut");

        public void ReportScore(long score, string leaderboardId, Action<bool> callback)
        {
            Calls.Add($"ReportScore {score} {leaderboardId}");
            PendingScore = callback;
        }

        public void ShowLeaderboardUI() => Calls.Add("ShowLeaderboardUI");

        /// <summary>
        /// Records the id after the method name, so a test can tell this overload from the one that
        /// opens all boards.
        /// </summary>
        public void ShowLeaderboardUI(string leaderboardId) => Calls.Add("ShowLeaderboardUI " + leaderboardId);

        public void SetGravityForPopups(GameServicesGravity gravity) => Calls.Add("SetGravityForPopups " + gravity);
    }

    /// <summary>
    /// Both callbacks write to one list, so a test can also check the order of successes and
    /// failures across several logins.
    /// </summary>
    private static (GoogleSDKLogin Login, RecordingClient Client, List<string> Callbacks) Create()
    {
        var client = new RecordingClient();
        var login = new GoogleSDKLogin(client);
        var callbacks = new List<string>();
        login._googleLoginSuccessCallBack = id => callbacks.Add("success " + id);
        login._googleLoginFailedCallBack = () => callbacks.Add("failed");
        return (login, client, callbacks);
    }

    /// <summary>
    /// The id is set between the request and the answer, because the bridge reports the id the
    /// client holds when the sign-in succeeds.
    /// </summary>
    private static void SignIn(GoogleSDKLogin login, RecordingClient client, string id = "P-1")
    {
        login.Login();
        client.LocalPlayerId = id;
        client.PendingAuthentication(true);
    }

    [Fact]
    public void InitConfiguresInitialisesTurnsDebugOnAndActivatesInThatOrder()
    {
        using var t = new ShellTestHost();
        var (login, client, _) = Create();

        login.Init();

        Assert.Equal(new[] { "Initialize", "SetDebugLogEnabled True", "Activate" }, client.Calls);
        Assert.True(client.Config.RequestServerAuthCode);
        Assert.False(client.Config.ForceRefresh);
        Assert.True(client.Config.RequestIdToken);
    }

    [Fact]
    public void ASuccessfulLoginPlacesPopUpsAtTheBottomThenReportsThePlayerId()
    {
        using var t = new ShellTestHost();
        var (login, client, callbacks) = Create();

        login.Login();
        Assert.Contains(GoogleSDKLogin.StartLoginLog, t.Lines(LogLevel.Info));
        // Login only starts the request; the state and the callbacks must stay untouched until the
        // client answers.
        Assert.False(login.IsLogin());
        Assert.Empty(callbacks);

        client.LocalPlayerId = "P-42";
        client.PendingAuthentication(true);

        Assert.True(login.IsLogin());
        Assert.Equal(new[] { "Authenticate", "SetGravityForPopups Bottom" }, client.Calls);
        Assert.Equal(new[] { "success P-42" }, callbacks);
    }

    [Fact]
    public void AFailedLoginAfterASuccessfulOneLogsOutAndCallsTheFailureCallback()
    {
        using var t = new ShellTestHost();
        var (login, client, callbacks) = Create();
        // Signs in first so that the failed login has a state to take away. The PostScore further
        // down then shows that the bridge itself refuses, as no ReportScore reaches the client.
        SignIn(login, client);

        login.Login();
        client.PendingAuthentication(false);

        Assert.False(login.IsLogin());
        Assert.Equal(new[] { "success P-1", "failed" }, callbacks);
        login.PostScore(5, "board");
        Assert.DoesNotContain(client.Calls, c => c.StartsWith("ReportScore"));
    }

    [Fact]
    public void LoginWithoutCallbacksStillChangesTheState()
    {
        using var t = new ShellTestHost();
        var client = new RecordingClient();
        // Built without Create, so both callbacks stay unset. The bridge has to skip them without
        // an exception or a warning and still update its state.
        var login = new GoogleSDKLogin(client);

        SignIn(login, client);
        Assert.True(login.IsLogin());
        login.Login();
        client.PendingAuthentication(false);
        Assert.False(login.IsLogin());
        Assert.DoesNotContain(t.Log, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("PostScore")]
    [InlineData("ShowLeaderboard")]
    [InlineData("PostScore after sign-out")]
    public void OperationsThatNeedALoginLogTheErrorAndCallNothing(string operation)
    {
        using var t = new ShellTestHost();
        var (login, client, _) = Create();
        // The sign-out case shares the PostScore branch below through its prefix, but first gains
        // a login and gives it up again.
        if (operation.EndsWith("sign-out"))
        {
            SignIn(login, client);
            login.SignOut();
            Assert.False(login.IsLogin());
        }
        // Drops the records of the sign-in and sign-out, so any call found at the end was made by
        // the refused operation.
        client.Calls.Clear();

        if (operation.StartsWith("PostScore"))
        {
            login.PostScore(10, "board");
        }
        else
        {
            login.ShowLeaderboard("");
        }

        Assert.Empty(client.Calls);
        Assert.Equal(new[] { GoogleSDKLogin.NotLoggedInLog }, t.Lines(LogLevel.Error));
        // Pins the text itself; comparing the log with the constant alone would pass whatever the
        // constant held.
        Assert.Equal("Google SDK:账号未登录", GoogleSDKLogin.NotLoggedInLog);
    }

    [Theory]
    [InlineData("", "ShowLeaderboardUI")]
    [InlineData(null, "ShowLeaderboardUI")]
    [InlineData("CgkI_weekly", "ShowLeaderboardUI CgkI_weekly")]
    public void ShowLeaderboardOpensAllBoardsForTheEmptyIdAndOneBoardOtherwise(string id, string expected)
    {
        using var t = new ShellTestHost();
        var (login, client, _) = Create();
        SignIn(login, client);
        client.Calls.Clear();

        login.ShowLeaderboard(id);

        Assert.Equal(new[] { expected }, client.Calls);
    }

    [Theory]
    [InlineData(true, "Google SDK:上传分数 True")]
    [InlineData(false, "Google SDK:上传分数 False")]
    public void PostScoreReportsTheWidenedScoreAndLogsTheResultWhenItArrives(bool success, string line)
    {
        using var t = new ShellTestHost();
        var (login, client, _) = Create();
        SignIn(login, client);
        client.Calls.Clear();

        // The largest int must reach the client's long parameter as the same number, 2147483647,
        // without wrapping.
        login.PostScore(int.MaxValue, "board");
        Assert.Equal(new[] { $"ReportScore {int.MaxValue} board" }, client.Calls);
        // The result line may appear only once the client has answered, which happens with
        // PendingScore below.
        Assert.DoesNotContain(t.Log, e => e.Message.StartsWith(GoogleSDKLogin.PostScoreLog, StringComparison.Ordinal));

        client.PendingScore(success);

        Assert.Contains(line, t.Lines(LogLevel.Info));
        // A refused score is logged at Info with False; it does not count as an error.
        Assert.Empty(t.Lines(LogLevel.Error));
    }

    [Fact]
    public void TheDesktopClientSignsInAsItsLocalPlayerOnALaterFrameAndCanBeMadeToFail()
    {
        using var t = new ShellTestHost();
        var client = new DesktopGameServicesClient();
        var login = new GoogleSDKLogin(client);
        var ids = new List<string>();
        int failures = 0;
        login._googleLoginSuccessCallBack = ids.Add;
        login._googleLoginFailedCallBack = () => failures++;
        login.Init();

        login.Login();
        // Nothing may arrive inside Login itself; the answer comes with the frame stepped next.
        Assert.Empty(ids);
        t.Headless.Frames(1);
        Assert.Equal(new[] { client.Player.Id }, ids);
        Assert.True(login.IsLogin());
        Assert.True(client.IsActive);
        Assert.Equal(GameServicesGravity.Bottom, client.PopupGravity);

        login.PostScore(30, "board");
        login.PostScore(20, "board");
        t.Headless.Frames(1);
        // 30 was posted before 20, so the best stays 30 while both reports are logged as
        // successful.
        Assert.Equal(30, client.BestScores["board"]);
        Assert.Equal(2, t.Lines(LogLevel.Info).Count(l => l == "Google SDK:上传分数 True"));
        login.ShowLeaderboard("");
        Assert.Equal("", client.ShownLeaderboard);

        client.FailAuthentication = true;
        login.Login();
        t.Headless.Frames(1);
        Assert.Equal(1, failures);
        Assert.False(login.IsLogin());
        // The failed second sign-in must also drop the player id that the first one set.
        Assert.Equal("", client.LocalPlayerId);
    }

    [Fact]
    public void ANewBridgeUsesThePlatformClient()
    {
        // The platform client is static, so the previous one is put back in the finally block even
        // when the assertion throws; otherwise later code could end up talking to this recorder.
        IGameServicesClient previous = PlatformServices.GameServices;
        var client = new RecordingClient();
        PlatformServices.GameServices = client;
        try
        {
            new GoogleSDKLogin().Login();
            Assert.Equal(new[] { "Authenticate" }, client.Calls);
        }
        finally
        {
            PlatformServices.GameServices = previous;
        }
    }
}
