/*
 * Runs the sample game from startup to the board once per screen shape and checks the layout it
 * ends up with. A class fixture builds and serves the content once, and each case then creates its
 * own engine host, window and data folder against that server. Inside the window a driver
 * component walks through lobby, map, level and board, storing measurements and screenshot paths
 * in its fields, and the test method asserts on them after the window loop returns. The current
 * directory and the shell state are shared by the whole process, so they are put back when a case
 * ends, passed or failed.
 */
using System.Numerics;
using Brindlewick.App;
using Brindlewick.Tools.ResServer;
using CSF;
using Engine;
using Engine.Desktop;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Services;
using Engine.UI;
using Engine.UserInput;
using TestSupport;
using Vector2 = System.Numerics.Vector2;

namespace Screens.Tests;

/// <summary>
/// The sample game at the screen shapes it supports: a 9:16 phone (540 x 960 and 720 x 1280), a tall phone
/// (540 x 1170) and a landscape window (960 x 540). The canvas adapts to each (CanvasAdaptive on the UI canvas), the
/// lobby's art keeps its proportions, the world map stays inside its bounds at its first view and zoomed onto a
/// level, and the board is whole and square. Screenshots: ratio-lobby-WxH.png, ratio-map-WxH.png,
/// ratio-map-level-WxH.png, ratio-board-WxH.png.
/// </summary>
[Collection("Desktop")]
public sealed class ScreenRatioTests : IClassFixture<ScreenRatioTests.Content>
{
    private readonly Content _content;

    public ScreenRatioTests(Content content)
    {
        _content = content;
    }

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    [InlineData(720, 1280)]
    [InlineData(960, 540)]
    public void TheGameKeepsItsArtInProportionAndItsMapInBoundsAtEveryScreenShape(int width, int height)
    {
        // A new folder for each case, so data saved by the game at one screen shape cannot change
        // how it starts at the next.
        string root = Path.Combine(Path.GetTempPath(), "bw-ratio-" + Guid.NewGuid().ToString("N"));
        string workingDir = Directory.GetCurrentDirectory();
        // Declared outside the try so that the finally block can dispose it, and null until then
        // in case the set-up throws before the host exists.
        EngineHost host = null;
        ShellState.Reset();
        try
        {
            AppSetting.Settings = new ShellSettings { ServerOverride = _content.Server.BaseAddress.ToString(), PlatformName = "Linux" };
            // The driver has no step that answers a download prompt, so the confirmation has to
            // come from here.
            VersionCheckMgr.AutoConfirmDownload = true;
            // The current directory belongs to the process, not to this test, which is why the old
            // one was kept above and is restored in the finally block.
            Directory.SetCurrentDirectory(DevelopmentWorkspace.Find(RepoRoot.Path));
            host = new EngineHost();
            ApplicationConfig config = host.Service<ApplicationConfig>();
            config.IsEditor = true;
            config.Version = Content.AppVersion;
            config.PersistentDataPath = Path.Combine(root, "data");
            config.StreamingAssetsPath = Path.Combine(_content.Root, "packaged");
            // The size is set before the startup scene loads and equals the window's size below,
            // so the first layout already has the shape under test.
            Screen.SetSize(width, height);
            Engine.Data.BuiltinResources.AssetResolver = Engine.Bundles.BundleAssetResolver.Instance;
            AppScenes.RegisterAll(host.Scenes, new AppOptions { Editor = true, EditorVerCheck = true });
            host.Scenes.Load(AppScenes.Startup);
            // Scoped to the try block, so the window is disposed before the finally block disposes
            // the host it draws.
            using var window = new DesktopHost(host, new DesktopOptions { Title = "screen ratio test", Width = width, Height = height, VSync = false });
            var driver = new SceneObject("RatioDriver").AddComponent<RatioDriver>();
            driver.Window = window;
            driver.Size = $"{width}x{height}";
            window.Run();

            // Checked first: after a failed step the later measurements still hold their default
            // values, and their asserts would only hide the real cause.
            Assert.True(driver.Failure == null, "the driver failed: " + driver.Failure);
            Assert.Equal((width, height), (Screen.Width, Screen.Height));
            // The aspects are 0.5625 for both 9:16 phones, about 0.46 for the tall phone and about
            // 1.78 for landscape. The comparison is strict, so an aspect equal to the reference
            // expects the canvas to match its height.
            Assert.True(driver.MatchWidth == (width / (float)height < CanvasAdaptive.ReferenceAspect), $"the canvas matches {(driver.MatchWidth ? "its width" : "its height")}");
            // The lobby's sky keeps its 16:9 and covers the screen; the emblem stays square.
            Assert.Equal(16f / 9f, driver.SkyAspect, 2);
            Assert.True(driver.SkyCovers, $"the sky {driver.Sky} covers the screen");
            Assert.Equal(1f, driver.EmblemAspect, 2);
            // The world map covers its view at the first view and zoomed onto a level: nothing beyond its edges shows.
            Assert.True(driver.FirstViewOff.Length() < 1.5f, $"the map's first view is off its bounds by {driver.FirstViewOff}");
            // The offset is the correction the scroll view would still apply, so its length is
            // zero for a map exactly in bounds; 1.5 is the slack allowed.
            Assert.True(driver.LevelViewOff.Length() < 1.5f, $"the map zoomed onto a level is off its bounds by {driver.LevelViewOff}");
            Assert.True(driver.LevelScale > 1.7f, $"zoomed onto the level: {driver.LevelScale}");
            // The board is whole on the screen and square.
            Rect board = driver.Board;
            // The rectangle is in screen pixels, so at 540 x 960 its right edge may reach 540 and
            // its upper edge 960, with no tolerance.
            Assert.True(board.XMin >= 0 && board.YMin >= 0 && board.XMax <= width && board.YMax <= height, $"the board {board} is on the screen");
            Assert.Equal(board.Width, board.Height, 1);
            Assert.Equal(9f / 16f, driver.BoardBackdropAspect, 2);
            foreach (string shot in driver.Shots)
            {
                // Loading also proves that each file is a readable image, and the size shows that
                // the window really had the requested shape.
                Png png = Png.Load(shot);
                Assert.Equal((width, height), (png.Width, png.Height));
            }
        }
        finally
        {
            Directory.SetCurrentDirectory(workingDir);
            // Disposed before the folder is deleted, because the host's persistent data path lies
            // inside it.
            host?.Dispose();
            ShellState.Reset();
            try
            {
                // Cleaning up must not decide the result: a folder that was never created throws
                // DirectoryNotFoundException, which is an IOException and is swallowed like a file
                // still in use.
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The game's content, built and served once for the test's screen shapes.</summary>
    public sealed class Content : IAsyncLifetime
    {
        public const string AppVersion = "1.0.0";

        /// <summary>
        /// Lives as long as the fixture and is separate from the folders of the cases; its
        /// "packaged" subfolder serves each case as streaming assets.
        /// </summary>
        public string Root { get; } = Path.Combine(Path.GetTempPath(), "bw-ratio-content-" + Guid.NewGuid().ToString("N"));

        public ResServerHost Server { get; private set; }

        /// <summary>
        /// xUnit awaits this before the first case runs, so the test method can read Server without
        /// a null check.
        /// </summary>
        public async Task InitializeAsync() => Server = await GameScreensTests.ServeContent(Root);

        public async Task DisposeAsync()
        {
            // Server is still null if building the content threw. Otherwise it is stopped first,
            // since it serves from the folder deleted below.
            if (Server != null)
            {
                await Server.DisposeAsync();
            }
            try
            {
                Directory.Delete(Root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private sealed class RatioDriver : AsyncDriver
    {
        /// <summary>
        /// Namespace prefix for looking up script types by full name; ScreenName joins it to
        /// "Game".
        /// </summary>
        private const string Script = "HotFix_Marrowfen.";

        public string Size;
        public List<string> Shots = new();
        public bool MatchWidth;
        public float SkyAspect, EmblemAspect;
        public Rect Sky;
        public bool SkyCovers;
        public Vector3 FirstViewOff, LevelViewOff;
        public float LevelScale;
        public Rect Board;
        public float BoardBackdropAspect;

        protected override async Task Steps()
        {
            await UntilScriptStarted();
            await Until(() => ScreenName() == "Lobby" && !SceneObject.Find("VersionCheckUI").IsAlive(), "the lobby");
            await new WaitSeconds(0.5f);
            // A match value of exactly 0 stands for matching the width; any other value counts as
            // height in the test's comparison.
            MatchWidth = Mgr.UI.canvasAdaptive.canvas.MatchWidthOrHeight == 0f;
            SceneObject lobby = SceneObject.Find("LobbyUI");
            Sky = Screenshots.ScreenRect(lobby.Transform.Find("Bg").SceneObject);
            SkyAspect = Sky.Width / Sky.Height;
            // Half a pixel of rounding is allowed on each side: on a 540 pixel wide screen the sky
            // must start at 0.5 or less and end at 539.5 or more.
            SkyCovers = Sky.XMin <= 0.5f && Sky.YMin <= 0.5f && Sky.XMax >= Screen.Width - 0.5f && Sky.YMax >= Screen.Height - 0.5f;
            Rect emblem = Screenshots.ScreenRect(lobby.Transform.Find("Emblem").SceneObject);
            EmblemAspect = emblem.Width / emblem.Height;
            await Shot("lobby");

            await Click(lobby.Transform.Find("Menu/BtnPlay").SceneObject);
            await Until(() => ScreenName() == "Map", "the world map");
            await new WaitSeconds(1.2f);
            SceneObject map = SceneObject.Find("WorldMapUI");
            MapScrollRect scroll = map.GetComponentsInChildren<MapScrollRect>()[0];
            // Asks the scroll view how far its content would have to move at its present position
            // and scale, rather than working out the map's edges a second time here.
            FirstViewOff = scroll.BoundsCorrection(scroll.Content.Position, scroll.Content.LocalScale.X);
            await Shot("map");

            await Click(scroll.Content.Find("Levels/Level_1").SceneObject);
            // The zoom has to end before scale and position are read, or the values would belong
            // to a view still in motion.
            await new WaitSeconds(1.6f);
            LevelScale = scroll.Content.LocalScale.X;
            LevelViewOff = scroll.BoundsCorrection(scroll.Content.Position, scroll.Content.LocalScale.X);
            await Shot("map-level");

            await Click(map.Transform.Find("LevelPanel/BtnPlay").SceneObject);
            await Until(() => ScreenName() == "Board", "the board");
            await new WaitSeconds(1f);
            Board = Screenshots.ScreenRect(SceneObject.Find("BoardUI").Transform.Find("Board").SceneObject);
            Rect backdrop = Screenshots.ScreenRect(SceneObject.Find("BoardUI").Transform.Find("Bg").SceneObject);
            BoardBackdropAspect = backdrop.Width / backdrop.Height;
            await Shot("board");
        }

        /// <summary>
        /// The scripts are reached by reflection, through the application domain that loaded them;
        /// the null argument reads a static property.
        /// </summary>
        private static string ScreenName() =>
            (string)Mgr.ILR.appdomain.FindType(Script + "Game").GetProperty("CurrentScreen").GetValue(null);

        /// <summary>
        /// Waits for the file itself, since the request only asks for a picture. That works only if
        /// no file of the same name existed beforehand. The next step may then change the screen
        /// without spoiling the shot.
        /// </summary>
        private async Task Shot(string name)
        {
            string path = Screenshots.Fresh($"ratio-{name}-{Size}.png");
            Window.RequestScreenshot(path);
            await Until(() => File.Exists(path), "the screenshot " + name);
            Shots.Add(path);
        }
    }
}
