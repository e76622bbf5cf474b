using System.Numerics;
using System.Reflection;
using Brindlewick.App;
using Brindlewick.Content;
using Brindlewick.Tools.ResServer;
using CSF;
using Engine;
using Engine.Desktop;
using Engine.Logging;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UserInput;
using TestSupport;
using BundlerOptions = Brindlewick.Tools.Bundler.BuildOptions;
using BundlerProgram = Brindlewick.Tools.Bundler.Program;
using Vector2 = System.Numerics.Vector2;

namespace Screens.Tests;

/// <summary>
/// Plays the sample game in a real 540 x 960 window after the real start-up: the content is built by the
/// bundler into a temporary server folder served by the resource server, the app's start-up scene runs in
/// development mode with its version check (the script from sample/game/Product/ILR) on a fresh data folder, downloads, loads the
/// script and hands over. The test then drives the game with the mouse: the lobby and its language switch,
/// the world map (drag with parallax, zoom and its spring-back, a move to a level, a zoom onto a level), and a
/// board level played to its end with the score posted. Screenshots: game-lobby.png, game-map.png,
/// game-board.png (and game-lobby-ja.png, game-map-level.png, game-board-result.png).
/// </summary>
[Collection("Desktop")]
public sealed class GameScreensTests
{
    private const int ScreenHeight = 960;
    private const string Title = "game screens test";
    private const string Script = "HotFix_Marrowfen.";

    /// <summary>The application version of the run and of the server folder (the test host's own would differ).</summary>
    private const string AppVersion = "1.0.0";

    [DisplayFact]
    public async Task TheGameRunsFromTheStartUpThroughTheLobbyTheWorldMapAndABoardLevel()
    {
        string root = Path.Combine(Path.GetTempPath(), "bw-game-" + Guid.NewGuid().ToString("N"));
        string serverDir = Path.Combine(root, "server");
        string workingDir = Directory.GetCurrentDirectory();
        await using ResServerHost server = await ServeContent(root);

        var driver = default(GameDriver);
        EngineHost host = null;
        ShellState.Reset();
        try
        {
            AppSetting.Settings = new ShellSettings { ServerOverride = server.BaseAddress.ToString(), PlatformName = "Linux" };
            VersionCheckMgr.AutoConfirmDownload = true;
            Directory.SetCurrentDirectory(DevelopmentWorkspace.Find(RepoRoot.Path) ?? throw new InvalidOperationException("no development workspace"));
            host = new EngineHost();
            ApplicationConfig config = host.Service<ApplicationConfig>();
            config.IsEditor = true;
            config.Version = AppVersion;
            config.PersistentDataPath = Path.Combine(root, "data");
            config.StreamingAssetsPath = Path.Combine(root, "packaged");
            // The same signed-in player on every run, so the lobby looks the same to its reference screenshot.
            string player = Path.Combine(PlatformFiles.DefaultFolder, PlatformFiles.PlayerFile);
            Directory.CreateDirectory(Path.GetDirectoryName(player));
            File.WriteAllText(player, "{ \"id\": \"local-5eed5eed5eed5eed\", \"name\": \"Screen Tester\" }\n");
            // A player who cleared two levels: three golden level badges on the map.
            Preferences.SetInt("Marrowfen_Unlocked", 3);
            Engine.Data.BuiltinResources.AssetResolver = Engine.Bundles.BundleAssetResolver.Instance;
            AppScenes.RegisterAll(host.Scenes, new AppOptions { Editor = true, EditorVerCheck = true });
            host.Scenes.Load(AppScenes.Startup);
            using var window = new DesktopHost(host, new DesktopOptions { Title = Title, VSync = false });
            driver = new SceneObject("GameDriver").AddComponent<GameDriver>();
            driver.Window = window;
            driver.ServerVersionFile = Path.Combine(serverDir, "v" + config.Version, "Version.txt");
            window.Run();

            Assert.True(driver.Failure == null, "the game driver failed: " + driver.Failure + "\n" + Errors(host));
            Assert.True(driver.Finished, "the driver ran its steps before the time limit\n" + Errors(host));
            Assert.DoesNotContain(host.MemoryLog.Entries, e => e.Message.Contains("[ILR Error]", StringComparison.Ordinal)
                || e.Message.Contains("game step failed", StringComparison.Ordinal)
                || e.Message.StartsWith(MainThreadContext.UnhandledPrefix, StringComparison.Ordinal));
            if (Mgr.ILR.appdomain.Delegates.Shapes.Count > 0)
            {
                // Once the host registers its contract, the sample game must keep to it.
                Assert.DoesNotContain(host.MemoryLog.Entries, e => e.Message.StartsWith("script contract:", StringComparison.Ordinal));
            }
            driver.Verify();
            // The halo behind the lobby's gem pulses on real time, and the frame a screenshot catches moves its glow by a step.
            ScreenshotAllowance halo = ScreenshotAllowance.Because("the lobby's halo pulses on real time", channelTolerance: 1);
            ReferenceScreenshots.AssertMatches(driver.Shots[0], "game-lobby", window.RendererName, halo);
            ReferenceScreenshots.AssertMatches(driver.Shots[1], "game-lobby-ja", window.RendererName, halo);
        }
        finally
        {
            Directory.SetCurrentDirectory(workingDir);
            host?.Dispose();
            ShellState.Reset();
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>Builds the game's content into <paramref name="root"/> (server folder "server", packaged folder "packaged") and serves it.</summary>
    internal static async Task<ResServerHost> ServeContent(string root)
    {
        string serverDir = Path.Combine(root, "server");
        Directory.CreateDirectory(serverDir);
        ResServerHost server = await ResServerHost.StartAsync(serverDir, 0);
        var bundlerLog = new StringWriter();
        int built = BundlerProgram.RunBuild(new BundlerOptions
        {
            Root = RepoRoot.Path,
            OutDir = Path.Combine(root, "out"),
            ExportDir = Path.Combine(root, "export"),
            PackagedDir = Path.Combine(root, "packaged"),
            ServerDir = serverDir,
            PreviewDir = "",
            ResUrl = server.BaseAddress + "res/{platform}/",
            AppVersion = AppVersion,
            Quiet = true,
        }, bundlerLog, bundlerLog);
        if (built != 0)
        {
            await server.DisposeAsync();
            Assert.Fail("the content build failed: " + bundlerLog);
        }
        return server;
    }

    [Fact]
    public async Task ExitWhenStartedEndsTheAppWith0OnceTheScriptStartEntryRan()
    {
        string root = Path.Combine(Path.GetTempPath(), "bw-started-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using ResServerHost server = await ServeContent(root);
            string appDir = RepoRoot.BuildOutput("App");
            var start = new System.Diagnostics.ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = appDir,
            };
            foreach (string arg in new[] { Path.Combine(appDir, "brindlewick.dll"), "--headless", "--yes", "--exit-when", "started",
                "--server", server.BaseAddress.ToString(), "--data-dir", Path.Combine(root, "data"), "--platform", "Linux" })
            {
                start.ArgumentList.Add(arg);
            }
            using var app = System.Diagnostics.Process.Start(start);
            Task<string> output = app.StandardOutput.ReadToEndAsync();
            Task<string> errors = app.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(90));
            try
            {
                await app.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                app.Kill(entireProcessTree: true);
                throw;
            }
            string log = await output + await errors;
            Assert.True(app.ExitCode == 0, $"exit code {app.ExitCode}:\n{log}");
            // The script was loaded (its debug switch is set while it is set up) before the app left.
            int loaded = log.IndexOf("是否启用调试", StringComparison.Ordinal);
            int exiting = log.IndexOf("the game script's start entry has run: exiting (--exit-when started)", StringComparison.Ordinal);
            Assert.True(loaded >= 0 && exiting > loaded, log);
        }
        finally
        {
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string Errors(EngineHost host) =>
        string.Join("\n", host.MemoryLog.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).TakeLast(30));

    /// <summary>Screen rectangle (origin bottom-left) of a UI object.</summary>
    private static Rect ScreenRect(SceneObject go) => Screenshots.ScreenRect(go);

    private static bool Golden((int R, int G, int B) c) => c.R > 190 && c.G > 120 && c.B < c.R - 60;

    /// <summary>
    /// Drives the game on the main thread, awaiting frames and conditions, records what it saw and takes the
    /// screenshots; <see cref="Verify"/> checks the records and the pixels afterwards.
    /// </summary>
    private sealed class GameDriver : AsyncDriver
    {
        private readonly Dictionary<string, Rect> _rects = new();

        public GameDriver() => TimeLimit = 150f;

        public string ServerVersionFile;

        // What the steps saw.
        public string TitleEnglish, TitleJapanese, PlayJapanese, TitleBack;
        public Vector2 ContentBeforeDrag, ContentAfterDrag;
        public int MapWalkers;
        public float MapWalkersMoved;
        public Vector2 VistaBeforeDrag, VistaAfterDrag, NearBeforeDrag, NearAfterDrag;
        public float ScaleAfterZoomIn, ScaleSprungIn, ScaleAfterZoomOut, ScaleSprungOut, CorrectedReported;
        public bool MovedIntoView;
        public Rect MovedNode, VisualArea;
        public float MovedOffBounds, MapBottomAfterMove, ViewportBottom;
        public bool LookAtActive, PanelShown;
        public float LookAtScale;
        public Vector2 LookAtNodeCenter;
        public float PanelTop;
        public int ScoreAfterSwipe, MovesAfterSwipe, MovesAtStart, ActivePieces, ParkedPieces;
        public string ScoreText;
        public int FinalScore;
        public bool ResultShown, BoardFinished;
        public long PostedScore = -1;
        public string ShownLeaderboard;
        public int RemoteUpdatesSeen;
        public bool TipsShown;
        public string[] Shots;
        public int XdoExitCode = -1;
        public float XdoContentWhileHeld = float.NaN, XdoContentAfter = float.NaN;
        public bool EscapeBoardToMap, EscapeMapToLobby, QuitClosedByEscape, QuitClosedByStay, StillRunning;
        public string MapTitleJapanese, QuitQuestion;

        protected override void Start()
        {
            Shots = new[]
            {
                Screenshots.Fresh("game-lobby.png"), Screenshots.Fresh("game-lobby-ja.png"), Screenshots.Fresh("game-map.png"), Screenshots.Fresh("game-map-level.png"),
                Screenshots.Fresh("game-board.png"), Screenshots.Fresh("game-board-result.png"), Screenshots.Fresh("game-leaderboard.png"),
                Screenshots.Fresh("game-quit-question.png"),
            };
            base.Start();
        }

        protected override async Task Steps()
        {
            // The start-up: update, bundles, UI root, script, then the lobby once the update screen faded out.
            await UntilScriptStarted();
            await Until(() => Screen() == "Lobby" && !Switching(), "the lobby");
            await Until(() => !SceneObject.Find("VersionCheckUI").IsAlive() && (bool)Prop(Static("Game", "Services"), "IsSignedIn"), "the update screen closed and the player signed in");
            await new WaitSeconds(0.3f);

            SceneObject lobby = SceneObject.Find("LobbyUI");
            Remember("title", lobby, "Title");
            Remember("menu", lobby, "Menu");
            Remember("play", lobby, "Menu/BtnPlay");
            Remember("player", lobby, "Menu/Player");
            Remember("lang2", lobby, "LangBar/Lang_2");
            Remember("lang3", lobby, "LangBar/Lang_3");
            TitleEnglish = TextOf(lobby, "Title");
            await Shot(Shots[0]);

            // The language switch: every text of the lobby follows.
            await Click(Find(lobby, "LangBar/Lang_3"));
            await Frames(3);
            // The clicked button's tint fades on real time: let it settle before the screenshot.
            await new WaitSeconds(0.3f);
            TitleJapanese = TextOf(lobby, "Title");
            PlayJapanese = TextOf(lobby, "Menu/BtnPlay/Label");
            await Shot(Shots[1]);
            await Click(Find(lobby, "LangBar/Lang_2"));
            await Frames(3);
            TitleBack = TextOf(lobby, "Title");

            // The leaderboard of the game services opens over the lobby; its close button brings the lobby back.
            await Click(Find(lobby, "Menu/BtnRank"));
            await Until(() => SceneObject.Find(LeaderboardScreen.ObjectName).IsAlive(), "the leaderboard screen");
            ShownLeaderboard = (PlatformServices.GameServices as DesktopGameServicesClient)?.ShownLeaderboard;
            LeaderboardScreen leaderboard = SceneObject.Find(LeaderboardScreen.ObjectName).GetComponent<LeaderboardScreen>();
            await Frames(3);
            await Shot(Shots[6]);
            await Click(leaderboard.CloseButton.SceneObject);
            await Until(() => !leaderboard.IsOpen, "the leaderboard screen to close");
            await Frames(3);

            // The world map.
            await Click(Find(lobby, "Menu/BtnPlay"));
            await Until(() => Screen() == "Map" && !Switching(), "the world map");
            await new WaitSeconds(0.8f);
            SceneObject map = SceneObject.Find("WorldMapUI");
            MapScrollRect scroll = map.GetComponentsInChildren<MapScrollRect>()[0];
            RectTransform content = scroll.Content;
            // The villagers walking the trail (their walks start once the walker character has loaded).
            await Until(() => content.Find("Walkers") != null, "the map's walkers");
            Transform[] walkers = content.Find("Walkers").Children.Where(c => c.Name.StartsWith("Walker_", StringComparison.Ordinal)).ToArray();
            MapWalkers = walkers.Length;
            Vector3[] walkersAt = walkers.Select(w => w.LocalPosition).ToArray();
            ContentBeforeDrag = content.AnchoredPosition;
            VistaBeforeDrag = scroll.Vista.AnchoredPosition;
            NearBeforeDrag = scroll.CloseShot.AnchoredPosition;
            await Drag(new Vector2(270, 700), new Vector2(270, 540));
            await new WaitSeconds(1.2f);
            ContentAfterDrag = content.AnchoredPosition;
            MapWalkersMoved = walkers.Select((w, i) => Vector3.Distance(w.LocalPosition, walkersAt[i])).DefaultIfEmpty(0f).Min();
            VistaAfterDrag = scroll.Vista.AnchoredPosition;
            NearAfterDrag = scroll.CloseShot.AnchoredPosition;
            if (DisplayFactAttribute.OnPath("xdotool"))
            {
                // The same with the real mouse through the window: the map follows while the button is held.
                Vector2 dragFrom = new(270, 660), dragTo = new(270, 420);
                Func<bool> held = () => Input.GetMouseButton(0);
                float during = float.NaN;
                var watcher = Watch(() =>
                {
                    if (held() && Vector2.Distance(Input.MousePosition, dragTo) < 30f)
                    {
                        during = content.AnchoredPosition.Y;
                    }
                });
                XdoExitCode = await Xdo(
                    $"xdotool mousemove --window $id --sync {(int)dragFrom.X} {ScreenHeight - 1 - (int)dragFrom.Y} && sleep 0.1 && xdotool mousedown 1 && sleep 0.1"
                    + string.Concat(Enumerable.Range(1, 8).Select(i => $" && xdotool mousemove --window $id --sync {(int)dragTo.X} {ScreenHeight - 1 - (int)(dragFrom.Y + (dragTo.Y - dragFrom.Y) * i / 8)} && sleep 0.04"))
                    + " && sleep 0.3 && xdotool mouseup 1");
                watcher.Stop = true;
                await new WaitSeconds(1.2f);
                XdoContentWhileHeld = during;
                XdoContentAfter = content.AnchoredPosition.Y;
            }
            for (int level = 1; level <= 10; level++)
            {
                Remember("level" + level, map, "Scroll/Viewport/Content/Levels/Level_" + level);
            }
            Remember("viewport", map, "Scroll/Viewport");
            Remember("topbar", map, "TopBar");
            await Shot(Shots[2]);

            // Zoom with the wheel past the largest scale: the view springs back to it; then past the smallest.
            Input.Feed.MouseMove(new Vector2(270, 480));
            await Frames(1);
            Input.Feed.Scroll(new Vector2(0, 3));
            await Frames(1);
            Input.Feed.Scroll(new Vector2(0, 3));
            await Frames(1);
            ScaleAfterZoomIn = content.LocalScale.X;
            await Until(() => !scroll.IsInitScale, "the zoom correction after zooming in");
            ScaleSprungIn = content.LocalScale.X;
            CorrectedReported = (float)Prop(Static("Game", "Map"), "LastCorrectedScale");
            Input.Feed.Scroll(new Vector2(0, -8));
            await Frames(1);
            ScaleAfterZoomOut = content.LocalScale.X;
            await Until(() => !scroll.IsInitScale && content.LocalScale.X >= scroll.MinScale, "the zoom correction after zooming out");
            ScaleSprungOut = content.LocalScale.X;
            await new WaitSeconds(0.8f);

            // A move that brings a level node into the visible area.
            RectTransform second = (RectTransform)content.Find("Levels/Level_2");
            bool moved = false;
            scroll.MoveToTarget(second, () => moved = true);
            await Until(() => moved, "the move to level 2");
            await new WaitSeconds(0.5f);
            MovedIntoView = true;
            MovedNode = ScreenRect(second.SceneObject);
            VisualArea = ScreenRect(scroll.visualArea.SceneObject);
            MovedOffBounds = scroll.BoundsCorrection(content.Position, content.LocalScale.X).Length();
            MapBottomAfterMove = ScreenRect(content.SceneObject).YMin;
            ViewportBottom = ScreenRect(scroll.Viewport.SceneObject).YMin;

            // Tapping an unlocked level zooms onto it and opens its panel.
            SceneObject third = content.Find("Levels/Level_3").SceneObject;
            await Click(third);
            await new WaitSeconds(1.5f);
            LookAtActive = scroll.IsLookAt;
            LookAtScale = content.LocalScale.X;
            LookAtNodeCenter = ScreenRect(third).Center;
            SceneObject panel = Find(map, "LevelPanel");
            PanelShown = panel.ActiveInHierarchy;
            Remember("panel", map, "LevelPanel");
            PanelTop = _rects["panel"].YMax;
            Remember("panelPlay", map, "LevelPanel/BtnPlay");
            await Shot(Shots[3]);

            // The board of level 3: one swipe with the mouse that makes a line.
            await Click(Find(map, "LevelPanel/BtnPlay"));
            await Until(() => Screen() == "Board" && !Switching(), "the board");
            await new WaitSeconds(1.0f);
            object board = Static("Game", "Board");
            MovesAtStart = (int)Prop(board, "MovesLeft");
            SceneObject boardUi = SceneObject.Find("BoardUI");
            (Vector2 from, Vector2 to) = SwipeOf(board);
            await Swipe(from, to);
            await Until(() => !(bool)Prop(board, "IsBusy") && (int)Prop(board, "Score") > 0, "the swipe's lines cleared");
            await new WaitSeconds(0.4f);
            ScoreAfterSwipe = (int)Prop(board, "Score");
            MovesAfterSwipe = (int)Prop(board, "MovesLeft");
            ScoreText = TextOf(boardUi, "ScoreBox/Value");
            ActivePieces = Find(boardUi, "Board/Pieces").Transform.Children.Count(c => c.SceneObject.ActiveSelf);
            ParkedPieces = PoolMgr.Create().GetPool("Gem").availableObjStack.Count;
            Remember("board", boardUi, "Board");
            Remember("pieces", boardUi, "Board/Pieces");
            Remember("score", boardUi, "ScoreBox");
            Remember("moves", boardUi, "MovesBox");
            await Shot(Shots[4]);

            // Play the level to its end through the game's own swipe entry; the score goes to the leaderboard.
            MethodInfo swipe = board.GetType().GetMethod("Swipe");
            for (int guard = 0; guard < 40 && !(bool)Prop(board, "IsFinished"); guard++)
            {
                (int r, int c, Vector2Int d) = MoveOf(board);
                await (Task)swipe.Invoke(board, new object[] { r, c, d });
                await Frames(2);
            }
            await new WaitSeconds(0.8f);
            BoardFinished = (bool)Prop(board, "IsFinished");
            FinalScore = (int)Prop(board, "Score");
            ResultShown = Find(boardUi, "ResultPanel").ActiveInHierarchy;
            var services = (DesktopGameServicesClient)PlatformServices.GameServices;
            PostedScore = services.BestScores.TryGetValue("marrowfen_best_level_score", out long best) ? best : -1;
            Remember("result", boardUi, "ResultPanel/Panel");
            await Shot(Shots[5]);

            // Focus regained with a forced update waiting on the server: the player is told.
            string record = (await File.ReadAllTextAsync(ServerVersionFile)).Replace("\"IsForcedUpdate\": false", "\"IsForcedUpdate\": true")
                .Replace("\"ResVersion\": 2", "\"ResVersion\": 3");
            await File.WriteAllTextAsync(ServerVersionFile, record);
            // Published as the Bundler publishes: signed with the developer's key, which the editor mode trusts.
            ScriptKeyPair keys = ScriptSigner.LoadOrCreateKeyPair(ScriptSigner.DefaultKeyFolder);
            await File.WriteAllTextAsync(ServerVersionFile + ScriptFileNames.SignatureSuffix, ScriptSigner.Sign(keys.PrivateKeyPem, System.Text.Encoding.UTF8.GetBytes(record)));
            Mgr.ILR.CallHotFix("OnFocus", Array.Empty<object>());
            await Until(() => (int)Static("Game", "RemoteUpdatesSeen") > 0, "the remote update check");
            await Until(() => SceneObject.Find("TipsUI").IsAlive(), "the update notice", 5f);
            TipsShown = true;
            RemoteUpdatesSeen = (int)Static("Game", "RemoteUpdatesSeen");
            await Until(() => !SceneObject.Find("TipsUI").IsAlive(), "the update notice to go", 8f);

            // Escape goes back one screen: from the board to the map, from the map to the lobby.
            await Escape();
            await Until(() => Screen() == "Map" && !Switching(), "the map after Escape on the board");
            EscapeBoardToMap = true;
            await Escape();
            await Until(() => Screen() == "Lobby" && !Switching(), "the lobby after Escape on the map");
            EscapeMapToLobby = true;

            // The language changes in the lobby while the map is hidden; the map shows its texts in it when it opens.
            await Click(Find(lobby, "LangBar/Lang_3"));
            await Frames(3);
            await Click(Find(lobby, "Menu/BtnPlay"));
            await Until(() => Screen() == "Map" && !Switching(), "the world map in Japanese");
            await Frames(2);
            MapTitleJapanese = TextOf(map, "TopBar/Title");
            await Escape();
            await Until(() => Screen() == "Lobby" && !Switching(), "the lobby again");
            await Click(Find(lobby, "LangBar/Lang_2"));
            await Frames(3);

            // Escape in the lobby asks before quitting; Escape again, or keep playing, takes the question away.
            bool quitAsked = false;
            Application.QuitRequested += () => quitAsked = true;
            await Escape();
            await Until(() => SceneObject.Find("QuitUI") is SceneObject q && q.ActiveInHierarchy, "the quit question");
            await new WaitSeconds(0.6f);
            SceneObject quitUi = SceneObject.Find("QuitUI");
            QuitQuestion = TextOf(quitUi, "Panel/Question");
            await Shot(Shots[7]);
            await Escape();
            QuitClosedByEscape = !quitUi.ActiveInHierarchy;
            await Escape();
            await Until(() => quitUi.ActiveInHierarchy, "the quit question again");
            await new WaitSeconds(0.6f);
            await Click(Find(quitUi, "Panel/BtnStay"));
            QuitClosedByStay = !quitUi.ActiveInHierarchy && Screen() == "Lobby";
            StillRunning = !quitAsked;
        }

        private static async Task Escape()
        {
            Input.Feed.KeyPress(KeyCode.Escape);
            await Frames(3);
        }

        /// <summary>Runs an xdotool command line against the test's window ($id) and waits for it.</summary>
        private static async Task<int> Xdo(string commands)
        {
            WindowClick script = WindowClick.Script(Title, commands);
            await Wait.Until(() => script.Done);
            return script.ExitCode;
        }

        /// <summary>Calls <paramref name="check"/> every frame until stopped.</summary>
        private static FrameWatcher Watch(Action check)
        {
            var watcher = new FrameWatcher();
            async void Loop()
            {
                while (!watcher.Stop)
                {
                    check();
                    await Wait.NextFrame();
                }
            }
            Loop();
            return watcher;
        }

        private sealed class FrameWatcher
        {
            public bool Stop;
        }

        /// <summary>Checks what the steps recorded and probes the screenshots.</summary>
        public void Verify()
        {
            // Lobby: texts through the script's table, in the chosen language, and back.
            Assert.Equal("Marrowfen", TitleEnglish);
            Assert.Equal("マロウフェン", TitleJapanese);
            Assert.Equal("プレイ", PlayJapanese);
            Assert.Equal("Marrowfen", TitleBack);
            Assert.Equal("marrowfen_best_level_score", ShownLeaderboard);
            Png lobby = Png.Load(Shots[0]);
            Assert.True(lobby.InkCount(_rects["title"], Golden) > 800, "the gold title is drawn");
            var play = lobby.ColourAt(_rects["play"], 0.15f, 0.5f);
            Assert.True(Golden(play), $"the golden play button: {play}");
            var menu = lobby.ColourAt(_rects["menu"], 0.05f, 0.5f);
            Assert.True(menu.B > menu.R && menu.B > 50, $"the deep blue menu panel: {menu}");
            Assert.True(lobby.InkCount(_rects["player"], c => c.R > 180 && c.G > 180 && c.B > 200) > 150, "the signed-in player line is drawn");
            var chosen = lobby.ColourAt(_rects["lang2"], 0.12f, 0.5f);
            var other = lobby.ColourAt(_rects["lang3"], 0.12f, 0.5f);
            Assert.True(chosen.R > other.R + 40, $"the chosen language button is bright ({chosen}), the others dimmed ({other})");
            Png japanese = Png.Load(Shots[1]);
            Assert.True(japanese.InkCount(_rects["title"], Golden) > 800, "the Japanese title is drawn");

            // Map: a one-finger drag down the screen moves the map down (towards the later levels); the far layer
            // moves at 0.15 and the near layer at 1.65 times the map's distance, in the same direction.
            float dy = ContentAfterDrag.Y - ContentBeforeDrag.Y;
            Assert.True(dy < -200, $"the map moved with the drag: {ContentBeforeDrag} -> {ContentAfterDrag}");
            Assert.Equal(3, MapWalkers);
            Assert.True(MapWalkersMoved > 20f, $"every walker walks along the trail ({MapWalkersMoved} map units at least)");
            float vista = VistaAfterDrag.Y - VistaBeforeDrag.Y;
            float near = NearAfterDrag.Y - NearBeforeDrag.Y;
            float scrolled = Math.Abs(ContentAfterDrag.Y) - Math.Abs(ContentBeforeDrag.Y);
            Assert.Equal(-0.15f * scrolled, vista, 1f);
            Assert.Equal(-1.65f * scrolled, near, 1f);
            Png map = Png.Load(Shots[2]);
            int golden = 0;
            int grey = 0;
            for (int level = 1; level <= 10; level++)
            {
                Rect node = _rects["level" + level];
                if (node.YMin < 40 || node.YMax > ScreenHeight - 120)
                {
                    continue;
                }
                var ring = map.ColourAt(node, 0.5f, 0.86f);
                if (level <= 3)
                {
                    Assert.True(Golden(ring), $"level {level} (unlocked) has a golden badge: {ring}");
                    golden++;
                }
                else
                {
                    Assert.True(Math.Abs(ring.R - ring.B) < 40 && ring.R > 90, $"level {level} (locked) has a grey badge: {ring}");
                    grey++;
                }
            }
            Assert.True(golden + grey >= 3, $"level badges on screen ({golden} unlocked, {grey} locked)");
            Rect viewport = _rects["viewport"];
            Assert.True(map.InkCount(viewport, c => c.G > c.R + 30 && c.G > 110 && c.B < 170) > 20000, "the map's grass is drawn");
            Assert.True(map.InkCount(viewport, c => c.B > c.R + 50 && c.B > 90 && c.G < 200) > 8000, "the far layer's water shows around the islands");
            Assert.True(map.InkCount(viewport, c => c.R > 225 && c.G > 225 && c.B > 235) > 1500, "near-layer clouds drift in front of the map");

            // Zoom: beyond the largest scale it springs back to exactly that scale, below the smallest likewise.
            Assert.True(ScaleAfterZoomIn > 1.8f + 0.05f, $"zoomed past the largest scale: {ScaleAfterZoomIn}");
            Assert.Equal(1.8f, ScaleSprungIn, 3);
            Assert.Equal(1.8f, CorrectedReported, 3);
            Assert.True(ScaleAfterZoomOut < 0.95f, $"zoomed below the smallest scale: {ScaleAfterZoomOut}");
            Assert.Equal(1f, ScaleSprungOut, 3);

            // The move brought level 2 into the visible area as far as the map's bounds allow; the look-at zoomed level 3 to the screen's centre.
            Assert.True(MovedIntoView);
            Assert.True(MovedOffBounds < 1.5f, $"the map stayed inside its bounds (off by {MovedOffBounds})");
            // The view keeps the box from the node's pivot (its centre) up by one node size inside the area, unless
            // the map's bottom edge already rests on the view's.
            bool inside = MovedNode.Center.Y >= VisualArea.YMin - 1 && MovedNode.YMax + MovedNode.Height / 2 <= VisualArea.YMax + 1;
            Assert.True((inside || Math.Abs(MapBottomAfterMove - ViewportBottom) < 1.5f) && MovedNode.YMin >= ViewportBottom
                && MovedNode.Center.X >= VisualArea.XMin - 1, $"level 2 {MovedNode} in the visible area {VisualArea} or the map at its bottom ({MapBottomAfterMove} on {ViewportBottom})");
            Assert.True(LookAtActive, "the look-at is active");
            Assert.Equal(1.8f, LookAtScale, 2);
            Assert.True(PanelShown, "the level panel opened");
            Assert.True(LookAtNodeCenter.Y > PanelTop && LookAtNodeCenter.Y >= VisualArea.YMin - 1 && LookAtNodeCenter.Y <= VisualArea.YMax
                && LookAtNodeCenter.X > 0 && LookAtNodeCenter.X < 540, $"the tapped level {LookAtNodeCenter} is in view above the panel (top {PanelTop})");
            Png zoomed = Png.Load(Shots[3]);
            var panelPlay = zoomed.ColourAt(_rects["panelPlay"], 0.15f, 0.5f);
            Assert.True(Golden(panelPlay), $"the panel's play button: {panelPlay}");

            // Board: the swipe cost one move and scored; the score label shows it; 36 gems out, the rest parked.
            Assert.Equal(MovesAtStart - 1, MovesAfterSwipe);
            Assert.True(ScoreAfterSwipe >= 60, $"a line of three scores at least 60: {ScoreAfterSwipe}");
            Assert.Equal(ScoreAfterSwipe.ToString(System.Globalization.CultureInfo.InvariantCulture), ScoreText);
            Assert.Equal(36, ActivePieces);
            Assert.Equal(48 - 36, ParkedPieces);
            Png board = Png.Load(Shots[4]);
            Rect pieces = _rects["pieces"];
            for (int r = 0; r < 6; r++)
            {
                for (int c = 0; c < 6; c++)
                {
                    Rect cell = Rect.MinMax(pieces.XMin + c * pieces.Width / 6, pieces.YMin + r * pieces.Height / 6,
                        pieces.XMin + (c + 1) * pieces.Width / 6, pieces.YMin + (r + 1) * pieces.Height / 6);
                    int colourful = board.InkCount(cell, p => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) > 90);
                    Assert.True(colourful > 300, $"a gem is drawn in cell ({r}, {c}): {colourful} colourful pixels");
                }
            }
            Assert.True(board.InkCount(_rects["score"], p => p.R > 220 && p.G > 220 && p.B > 220) > 100, "the score value is drawn");
            var frame = board.ColourAt(_rects["board"], 0.5f, 0.992f);
            Assert.True(Golden(frame), $"the board's golden frame: {frame}");

            // The level's end: the result panel and the score on the leaderboard.
            Assert.True(BoardFinished, "the level ended");
            Assert.True(ResultShown, "the result panel shows");
            Assert.Equal(FinalScore, PostedScore);
            Png result = Png.Load(Shots[5]);
            var resultPanel = result.ColourAt(_rects["result"], 0.05f, 0.5f);
            Assert.True(resultPanel.B > resultPanel.R && resultPanel.B > 40, $"the result panel: {resultPanel}");

            // Focus: the remote check found the forced update and told the player.
            Assert.Equal(1, RemoteUpdatesSeen);
            Assert.True(TipsShown, "the update notice shows");

            // The real mouse through the window moved the map while its button was held.
            if (DisplayFactAttribute.OnPath("xdotool"))
            {
                Assert.Equal(0, XdoExitCode);
                Assert.True(XdoContentWhileHeld < ContentAfterDrag.Y - 300, $"the map followed the held mouse: {ContentAfterDrag.Y} -> {XdoContentWhileHeld}");
                Assert.True(XdoContentAfter < ContentAfterDrag.Y - 300, $"the map stays moved: {ContentAfterDrag.Y} -> {XdoContentAfter}");
            }

            // Escape, the language of a screen shown again, and the question before quitting.
            Assert.True(EscapeBoardToMap && EscapeMapToLobby, "Escape went back from the board to the map and from the map to the lobby");
            Assert.Equal("ワールドマップ", MapTitleJapanese);
            Assert.Equal("Quit the game?", QuitQuestion);
            Assert.True(QuitClosedByEscape, "Escape takes the quit question away");
            Assert.True(QuitClosedByStay, "keep playing takes the quit question away");
            Assert.True(StillRunning, "the game did not quit");
        }

        private static object Static(string type, string property) =>
            Mgr.ILR.appdomain.FindType(Script + type).GetProperty(property).GetValue(null);

        private static object Prop(object instance, string property) => instance.GetType().GetProperty(property).GetValue(instance);

        private static string Screen() => (string)Static("Game", "CurrentScreen");

        private static bool Switching() => (bool)Static("Game", "IsSwitching");

        /// <summary>A swap that makes a line, as a cell and the swipe direction the trigger would report.</summary>
        private static (int Row, int Column, Vector2Int Direction) MoveOf(object board)
        {
            object model = Prop(board, "Model");
            object[] args = { null, null };
            Assert.True((bool)model.GetType().GetMethod("FindMove").Invoke(model, args), "the board has a move");
            int r1 = (int)Prop(args[0], "Row"), c1 = (int)Prop(args[0], "Column");
            int r2 = (int)Prop(args[1], "Row"), c2 = (int)Prop(args[1], "Column");
            // Up on the board is (0, -1) from the swipe trigger.
            return (r1, c1, new Vector2Int(c2 - c1, -(r2 - r1)));
        }

        /// <summary>The screen points of a swipe that makes a line.</summary>
        private static (Vector2 From, Vector2 To) SwipeOf(object board)
        {
            (int r, int c, Vector2Int d) = MoveOf(board);
            var piece = (SceneObject)board.GetType().GetMethod("PieceAt").Invoke(board, new object[] { r, c });
            Vector2 from = ScreenRect(piece).Center;
            return (from, from + new Vector2(d.X, -d.Y) * 60f);
        }

        private void Remember(string key, SceneObject root, string path) => _rects[key] = ScreenRect(Find(root, path));

        private static SceneObject Find(SceneObject root, string path) =>
            root.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"no {path} under {root.Name}");

        private static string TextOf(SceneObject root, string path) => Find(root, path).GetComponent<Text>().Value;

        private async Task Shot(string path)
        {
            Window.RequestScreenshot(path);
            await Until(() => File.Exists(path), "the screenshot " + Path.GetFileName(path));
            await Frames(1);
        }

        /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames, holds still <paramref name="hold"/> frames (so the release leaves no fling) and lets go.</summary>
        private static async Task Drag(Vector2 from, Vector2 to, int steps = 10, int hold = 6)
        {
            Input.Feed.MouseMove(from);
            await Frames(2);
            Input.Feed.MouseButton(0, true);
            await Frames(2);
            for (int i = 1; i <= steps; i++)
            {
                Input.Feed.MouseMove(Vector2.Lerp(from, to, i / (float)steps));
                await Frames(1);
            }
            await Frames(hold);
            Input.Feed.MouseButton(0, false);
            await Frames(2);
        }

        /// <summary>A quick swipe: four steps, let go at once.</summary>
        private static Task Swipe(Vector2 from, Vector2 to) => Drag(from, to, steps: 4, hold: 0);
    }
}
