/*
 * Drives the leaderboard screen from end to end: scores go in through the store and the login
 * bridge, ShowLeaderboard builds the screen, and the tests read back labels, rectangles, draw
 * commands and reactions to input. SignedIn prepares the same boards each time, and the other
 * helpers turn the object tree into plain values to compare. A frame is stepped after each
 * ShowLeaderboard before the screen is inspected. The client's Screen property holds the open
 * screen and is null again once it closes.
 */
using System.Numerics;
using CSF;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using TestSupport;

namespace Shell.Tests.platform;

[Collection("Shell")]
public sealed class LeaderboardScreenTests
{
    private static readonly DateTimeOffset T0 = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>A signed-in desktop client whose boards hold the local player's scores and two other players'.</summary>
    private static (GoogleSDKLogin Login, DesktopGameServicesClient Client) SignedIn(ShellTestHost t)
    {
        var client = new DesktopGameServicesClient();
        client.Player.Name = "Me";
        // Rivals are written straight into the store, since PostScore takes no player and reports
        // for the one signed in.
        client.Scores.Report("weekly", "rival-1", "Ada", 900, T0);
        client.Scores.Report("weekly", "rival-2", "Bo", 120, T0);
        client.Scores.Report("daily", "rival-1", "Ada", 5, T0);
        var login = new GoogleSDKLogin(client);
        login.Init();
        login.Login();
        t.Headless.Frames(1);
        // 1500 comes before 300, so the lower score must not replace the best: weekly ranks Me
        // 1500, Ada 900, Bo 120.
        login.PostScore(1500, "weekly");
        login.PostScore(300, "weekly");
        t.Headless.Frames(1);
        return (login, client);
    }

    /// <summary>Each row of a section as "rank|name|score", read from the row's labels.</summary>
    private static string[] Rows(SceneObject screen, string board)
    {
        // Single throws when the board has no section or has two, so an empty result from this
        // helper means a section without rows and not a missing one.
        Transform section = screen.GetComponentsInChildren<RectTransform>(true)
            .Single(r => r.SceneObject.Name == LeaderboardScreen.SectionPrefix + board);
        // Labels are found by object name, not by position, and Single makes a row with a missing
        // or doubled label fail.
        return section.SceneObject.GetComponentsInChildren<RectTransform>(true)
            .Where(r => r.SceneObject.Name.StartsWith(LeaderboardScreen.RowPrefix, StringComparison.Ordinal))
            .Select(r => string.Join("|", new[] { LeaderboardScreen.RankLabel, LeaderboardScreen.NameLabel, LeaderboardScreen.ScoreLabel }
                .Select(n => r.SceneObject.GetComponentsInChildren<Text>(true).Single(x => x.SceneObject.Name == n).Value)))
            .ToArray();
    }

    private static string[] Texts(SceneObject screen) =>
        screen.GetComponentsInChildren<Text>(true).Select(x => x.Value).ToArray();

    [Fact]
    public void TheEmptyIdShowsEveryBoardWithRankedRowsOnAnOverlayAboveEverything()
    {
        using var t = new ShellTestHost();
        var (login, client) = SignedIn(t);

        login.ShowLeaderboard("");
        t.Headless.Frames(1);

        LeaderboardScreen screen = client.Screen;
        Assert.NotNull(screen);
        Assert.Equal("Leaderboards", screen.Title);
        Canvas canvas = screen.SceneObject.GetComponent<Canvas>();
        Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.RenderMode);
        Assert.Equal(LeaderboardScreen.OverlaySortingOrder, canvas.SortingOrder);
        // Scores are shown with a thousands separator, so 1500 reads as 1,500.
        Assert.Equal(new[] { "1|Me|1,500", "2|Ada|900", "3|Bo|120" }, Rows(screen.SceneObject, "weekly"));
        Assert.Equal(new[] { "1|Ada|5" }, Rows(screen.SceneObject, "daily"));
        // Boards without a name in the settings are headed by their id made readable.
        Assert.Contains("Weekly", Texts(screen.SceneObject));
        Assert.Contains("Daily", Texts(screen.SceneObject));
        Assert.Contains("2 leaderboards", Texts(screen.SceneObject));

        // Sections follow each other down the list, rows stack inside their section, none overlapping.
        Rect[] rects = new[] { "Board weekly/Heading", "Board weekly/Row 1", "Board weekly/Row 2", "Board weekly/Row 3", "Board daily/Heading", "Board daily/Row 1" }
            .Select(path => Screenshots.ScreenRect(screen.Transform.Find("Panel/List/Content/" + path).SceneObject)).ToArray();
        // Screen y grows upwards here: an item lies below the one before it when its top, YMax, is
        // no higher than that one's YMin. The gap between the two must stay under 20.
        for (int i = 1; i < rects.Length; i++)
        {
            Assert.True(rects[i].YMax <= rects[i - 1].YMin, $"{rects[i]} lies below {rects[i - 1]}");
            Assert.True(rects[i - 1].YMin - rects[i].YMax < 20, $"{rects[i]} follows {rects[i - 1]} closely");
        }
        // Everything after the first heading, the daily heading included, must be as wide as the
        // first weekly row, compared to one decimal place.
        Assert.All(rects.Skip(1), r => Assert.Equal(rects[1].Width, r.Width, 1));

        // Drawn into the frame, after (above) anything else.
        DrawList list = RenderPipeline.Current.List;
        Assert.Contains(list.Commands, c => c.Source == LeaderboardScreen.ObjectName);
        Assert.Equal(LeaderboardScreen.ObjectName, list.Commands[^1].Source);
    }

    [Fact]
    public void AnIdShowsThatBoardAloneAndAnUnknownOneSaysItHasNoScores()
    {
        using var t = new ShellTestHost();
        var (login, client) = SignedIn(t);

        login.ShowLeaderboard("daily");
        t.Headless.Frames(1);
        // Kept in a variable so that this object can still be checked after the next
        // ShowLeaderboard has replaced the screen.
        SceneObject daily = client.Screen.SceneObject;
        Assert.Equal("Daily", client.Screen.Title);
        Assert.Equal(new[] { "1|Ada|5" }, Rows(daily, "daily"));
        // Me has scores on weekly only, so the name would show up here only if that board leaked
        // in.
        Assert.DoesNotContain("Me", Texts(daily));

        login.ShowLeaderboard("monthly");
        t.Headless.Frames(1);
        Assert.True(daily.IsDestroyed);
        Assert.Equal("monthly", client.ShownLeaderboard);
        // Rows still needs the section to exist, so an unknown board has to get a section of its
        // own, with a message in place of rows.
        Assert.Empty(Rows(client.Screen.SceneObject, "monthly"));
        Assert.Contains("No scores yet", Texts(client.Screen.SceneObject));
        Assert.Single(SceneObjectsNamed(t, LeaderboardScreen.ObjectName));
    }

    [Fact]
    public void TheCloseButtonClosesTheScreenWhenClicked()
    {
        using var t = new ShellTestHost();
        var (login, client) = SignedIn(t);
        login.ShowLeaderboard("weekly");
        t.Headless.Frames(1);
        LeaderboardScreen screen = client.Screen;
        // A count, not a flag, so a screen that raised Closed twice would fail.
        int closed = 0;
        screen.Closed += () => closed++;

        var input = new InputDriver(t.Headless);
        input.PressAt(InputDriver.CentreOf(screen.CloseButton.SceneObject));
        input.Release();
        // Lets the click take effect and the draw list be built again, as the last assertion reads
        // the list of the current frame.
        input.Frames();

        Assert.Equal(1, closed);
        Assert.True(screen.SceneObject.IsDestroyed);
        Assert.Null(client.Screen);
        Assert.DoesNotContain(RenderPipeline.Current.List.Commands, c => c.Source == LeaderboardScreen.ObjectName);
    }

    [Fact]
    public void EscapeClosesTheScreen()
    {
        using var t = new ShellTestHost();
        var (login, client) = SignedIn(t);
        login.ShowLeaderboard("");
        t.Headless.Frames(1);

        // The test steps no frame of its own after Key, so the screen must be gone by the time
        // that call returns.
        new InputDriver(t.Headless).Key(Engine.UserInput.KeyCode.Escape);

        Assert.Null(client.Screen);
    }

    [Fact]
    public void TheScreenSpeaksThePlayersLanguageAndNamesTheBoardAsTheSettingsDo()
    {
        using var t = new ShellTestHost();
        // A board's names are listed by language position: preference 3, set below, picks the
        // fourth entry, 今週.
        AppSetting.Settings = new ShellSettings
        {
            Leaderboards = { ["weekly"] = new[] { "每周", "每週", "This week", "今週", "이번 주" } },
        };
        var (login, client) = SignedIn(t);
        Engine.Services.Preferences.SetInt(LeaderboardTexts.LanguagePreference, 3);

        login.ShowLeaderboard("weekly");
        t.Headless.Frames(1);
        SceneObject screen = client.Screen.SceneObject;
        Assert.Equal("今週", client.Screen.Title);
        string[] texts = Texts(screen);
        foreach (string japanese in new[] { "今週", "ハイスコア", "プレイヤー", "スコア", "閉じる" })
        {
            Assert.Contains(japanese, texts);
        }
        // Each label must carry the language tag, also those that hold only a number or a player's
        // name.
        Assert.All(screen.GetComponentsInChildren<Text>(true), x => Assert.Equal("ja", x.Language));
        // One name for the player, the one the game services know.
        Assert.Equal(new[] { "1|Me|1,500", "2|Ada|900", "3|Bo|120" }, Rows(screen, "weekly"));
        Assert.Equal("Me", login.LocalPlayerName());

        // 9 lies beyond the five languages, so the screen falls back to English. The settings hold
        // no name for monthly, so its heading is made from the id.
        Engine.Services.Preferences.SetInt(LeaderboardTexts.LanguagePreference, 9);
        login.ShowLeaderboard("monthly");
        t.Headless.Frames(1);
        Assert.Equal("Monthly", client.Screen.Title);
        Assert.Contains("Close", Texts(client.Screen.SceneObject));
    }

    /// <summary>
    /// Destroyed roots are skipped, so a replaced screen is not counted even if its scene still
    /// lists it.
    /// </summary>
    private static IEnumerable<SceneObject> SceneObjectsNamed(ShellTestHost t, string name) =>
        t.Host.Scenes.LoadedScenes.SelectMany(s => s.RootObjects).Where(o => o.Name == name && !o.IsDestroyed);
}
