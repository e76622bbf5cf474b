using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Loop;
using Engine.Objects;
using MapEditor;
using MapEditor.Tests;
using TestSupport;
using Rect = Engine.Maths.Rect;

namespace Screens.Tests;

/// <summary>
/// The map editor in a real 1280 x 720 window on a copy of the sample project. A full wave of six monsters stands on
/// the desert scene; the mouse (xdotool, through the window) hovers a monster for its details; another is dragged
/// across the grid (a shot is taken mid-drag) and dropped; Ctrl+Z from the keyboard takes the move back; a click on
/// the symbol tab opens the board, which gets symbols in every state; closing the window with unsaved edits asks,
/// and a click on "不保存" closes it. Screenshots: mapeditor-monsters.png, mapeditor-details.png, mapeditor-drag.png,
/// mapeditor-symbols.png, mapeditor-close.png.
/// </summary>
[Collection("Desktop")]
public sealed class MapEditorScreensTests
{
    private const string Title = "地图编辑器";

    // 16:9 like the editor's own 1600 x 900, small enough for the test display (1280 x 1024): every point can be clicked.
    private const int Width = 1280;
    private const int Height = 720;

    [DisplayFact(RequiredTool = "xdotool")]
    public void ADesignerEditsWavesAndSymbolsThroughTheWindowAndIsAskedBeforeClosingWithUnsavedEdits()
    {
        CSF.ShellState.Reset();
        using var project = new EditorProject();
        byte[] before = File.ReadAllBytes(project.MapsPath);
        using var host = new EngineHost();
        EditorWorkspace.Start(host, project);
        using var window = new DesktopHost(host, new DesktopOptions { Title = Title, Width = Width, Height = Height, VSync = false });
        EditorDriver driver = new SceneObject("EditorDriver").AddComponent<EditorDriver>();
        driver.Window = window;
        Engine.Services.Application.QuitRequested += () =>
        {
            driver.ClosedAfterDiscard = driver.CloseAsked;
            window.ExitNow();
        };
        try
        {
            window.Run();
        }
        finally
        {
            CSF.ShellState.Reset();
        }

        string[] errors = host.MemoryLog.Entries.Where(e => e.Level >= Engine.Logging.LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.True(driver.Failure == null, "the driver failed: " + driver.Failure + "\n" + string.Join("\n", errors));
        Assert.True(driver.Finished, "the driver ran its steps before the time limit");
        Assert.Empty(errors);
        Assert.Equal(6, driver.WaveSize);
        Assert.True(driver.DetailsShown, "the details panel opened over the hovered monster");
        Assert.Equal((0, 10), (driver.PlaceBeforeDrag, driver.PlaceAfterDrop));
        Assert.Equal(0, driver.PlaceAfterUndo);
        Assert.False(driver.MonsterModeAfterTabClick);
        Assert.True(driver.CloseAsked, "closing with unsaved edits asked first");
        Assert.True(driver.ClosedAfterDiscard, "the window closed after 不保存");
        Assert.Equal(before, File.ReadAllBytes(project.MapsPath));

        Png monsters = Png.Load(Shot("mapeditor-monsters.png"));
        Assert.Equal((Width, Height), (monsters.Width, monsters.Height));
        foreach (Rect view in driver.MonsterRects)
        {
            Assert.True(Colourful(monsters, view) > 200, $"a monster is drawn in {view}");
        }
        Png details = Png.Load(Shot("mapeditor-details.png"));
        Assert.True(Differs(monsters, details, driver.DetailsRect) > 2000, "the details panel shows over the scene");
        Png drag = Png.Load(Shot("mapeditor-drag.png"));
        Assert.True(Differs(details, drag, driver.DragRect) > 500, "the dragged monster is drawn where the pointer took it");
        Png symbols = Png.Load(Shot("mapeditor-symbols.png"));
        Assert.True(Differs(monsters, symbols, driver.BoardRect) > 12000, "the board replaced the battle scene");
    }

    private static string Shot(string name) => Path.Combine(Screenshots.Folder, name);

    /// <summary>Pixels of the rectangle (screen, origin bottom-left) with a clear colour (not grey).</summary>
    private static int Colourful(Png png, Rect r) => png.Count(r, (x, y) =>
    {
        var c = png.At(x, y);
        return Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 60;
    });

    private static int Differs(Png a, Png b, Rect r) => a.Count(r, (x, y) =>
    {
        var p = a.At(x, y);
        var q = b.At(x, y);
        return Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60;
    });

    /// <summary>The designer's steps on real time, with xdotool for the pointer and the keys and X11 for the close request.</summary>
    private sealed class EditorDriver : Behaviour
    {
        private readonly Stopwatch _watch = Stopwatch.StartNew();
        private long _window;
        private bool _started;

        public DesktopHost Window;
        public bool Finished;
        public string Failure;
        public int WaveSize;
        public bool DetailsShown;
        public int PlaceBeforeDrag = -1;
        public int PlaceAfterDrop = -1;
        public int PlaceAfterUndo = -1;
        public bool MonsterModeAfterTabClick = true;
        public bool CloseAsked;
        public bool ClosedAfterDiscard;
        public readonly List<Rect> MonsterRects = new();
        public Rect DetailsRect;
        public Rect DragRect;
        public Rect BoardRect;

        protected override void Update()
        {
            if (!_started && UIRoot.I != null && UIRoot.I.MapSelect.ShownCount > 0)
            {
                _started = true;
                _ = Run();
            }
            if (_watch.Elapsed.TotalSeconds > 90)
            {
                Failure ??= "the steps took longer than 90 seconds";
                Window.ExitNow();
            }
        }

        private async Task Run()
        {
            try
            {
                await Steps();
                Finished = true;
            }
            catch (Exception ex)
            {
                Failure = ex.ToString();
                Window.ExitNow();
            }
        }

        private async Task Steps()
        {
            UIRoot ui = UIRoot.I;
            MapEditor.MapEditor editor = MapEditor.MapEditor.I;
            _window = X11Window.Find(Environment.ProcessId);
            Check(_window != 0, "the window is found by its title");
            await Xdotool($"windowfocus --sync {_window}");

            // A full wave on the desert scene: a dragon, a knight and four small monsters, made as the lists would.
            ui.MapSelect.Show((int)EMapType.FB, 20405);
            ui.WaveEdit.btnAdd.OnClick.Invoke();
            // Cells 2, 7, 12, 15, 0 and 5 in turn: the dragon goes to the back row, behind the others.
            foreach ((int id, int size) in new[] { (2040501, 2), (2040404, 2), (2040502, 1), (2040504, 3), (2040503, 1), (2040502, 2) })
            {
                ui.MonsterList.sizeGroups[size - 1].IsOn = true;
                ui.MonsterGrid.AddMonster(id);
            }
            WaveSize = ui.MonsterGrid.Data.Count;
            await Until(() => !ui.Map.IsLoading && ui.MonsterGrid.MonsterItemList.All(v => v == null || !v.IsHave || v.goModel.SkeletonData != null), "models and scene loaded");
            await Wait.Seconds(0.8f);
            await Xdotool($"mousemove --window {_window} --sync 5 5");
            await Wait.Seconds(0.3f);
            foreach (MonsterItem view in ui.MonsterGrid.MonsterItemList.Where(v => v != null && v.IsHave))
            {
                MonsterRects.Add(Screenshots.ScreenRect(view.goModel.SceneObject));
            }
            await Shot("mapeditor-monsters.png");

            // Hover the dragon: the details panel opens beside the grid.
            MonsterItem dragon = ui.MonsterGrid.MonsterItemList[15];
            await MoveTo(InputDriver.CentreOf(dragon.SceneObject));
            await Until(() => ui.MonsterTips.IsShown && ui.MonsterTips.goModel.SkeletonData != null, "the details panel opened");
            DetailsShown = ReferenceEquals(ui.MonsterTips.MonsterItem, dragon);
            DetailsRect = Screenshots.ScreenRect(ui.MonsterTips.SceneObject);
            await Wait.Seconds(0.3f);
            await Shot("mapeditor-details.png");

            // Drag the monster of cell 0 to cell 10 and take a shot while the button is still down.
            MonsterItem dragged = ui.MonsterGrid.MonsterItemList[0];
            MapMonster moved = dragged.Data;
            PlaceBeforeDrag = moved.place;
            Vector2 from = InputDriver.CentreOf(dragged.SceneObject);
            Vector2 to = EditorPointer.ScreenPoint(ui.MonsterGrid.DragArea, new Vector2(98 * (10 % 7 - 3), 98 * (10 / 7 - 1)));
            // The drag goes through the engine's input feed: under Xvfb the window's mouse position does not follow
            // XTest motion while a button is held (MonoGame reads it again only on release).
            Engine.UserInput.InputFeed feed = Engine.UserInput.Input.Feed;
            feed.MouseMove(from);
            await Wait.Frames(2);
            feed.MouseButton(0, true);
            await Wait.Frames(2);
            for (int i = 1; i <= 8; i++)
            {
                feed.MouseMove(Vector2.Lerp(from, to, i / 8f));
                await Wait.Frames(1);
            }
            await Wait.Seconds(0.2f);
            DragRect = Screenshots.ScreenRect(dragged.goModel.SceneObject);
            await Shot("mapeditor-drag.png");
            feed.MouseButton(0, false);
            await Wait.Frames(2);
            await Until(() => moved.place != PlaceBeforeDrag, "the drop moved the monster");
            PlaceAfterDrop = moved.place;

            // Ctrl+Z from the keyboard takes the move back.
            // Keys go to the window with the input focus: give it to the editor's window first.
            await Xdotool($"windowfocus --sync {_window}");
            await Xdotool("key ctrl+z");
            await Until(() => moved.place == PlaceBeforeDrag, "Ctrl+Z undid the move");
            PlaceAfterUndo = moved.place;

            // The symbol tab, clicked: the board, given symbols of every kind in every state.
            await Click(InputDriver.CentreOf(ui.Tabs[1].SceneObject));
            await Until(() => !editor.IsEditMonster, "the symbol tab switched the mode");
            MonsterModeAfterTabClick = editor.IsEditMonster;
            MapInitSettingUI board = ui.MapInitSetting;
            int cell = 0;
            foreach (SymbolItem kind in board.Palette)
            {
                for (int state = 0; state < 4 && cell < board.SymbolGrid.Length; state++, cell += 2)
                {
                    board.SelectSymbolType = kind.Config.type;
                    board.SelectState = state;
                    board.SelectStack = 1 + cell % 5;
                    board.OnCellClicked(cell);
                }
            }
            BoardRect = Screenshots.ScreenRect(board.GameZone.SceneObject);
            await Click(InputDriver.CentreOf(board.Palette[2].SceneObject));
            await Xdotool($"mousemove --window {_window} --sync 5 5");
            await Until(() => !ui.Tips.SceneObject.ActiveSelf, "the undo's message closed");
            await Shot("mapeditor-symbols.png");

            // Closing with unsaved edits asks; 不保存 closes.
            Check(X11Window.RequestClose(_window), "the close request was sent");
            await Until(() => ui.Confirm.IsOpen, "closing asked about the unsaved edits");
            CloseAsked = ui.Confirm.Question == OperateUI.UnsavedQuestion;
            await Wait.Seconds(0.4f);
            await Shot("mapeditor-close.png");
            // The answer closes the window: nothing of this method runs after it.
            Finished = true;
            await Click(InputDriver.CentreOf(ui.Confirm.btnChoices[1].SceneObject));
        }

        private Task MoveTo(Vector2 screen) => Xdotool($"mousemove --window {_window} --sync {(int)screen.X} {Height - 1 - (int)screen.Y}");

        // The window reads the mouse once a frame: the button stays down for a few frames.
        private async Task Click(Vector2 screen)
        {
            await MoveTo(screen);
            await Xdotool("mousedown 1");
            await Wait.Seconds(0.1f);
            await Xdotool("mouseup 1");
        }

        private async Task Shot(string name)
        {
            string path = Screenshots.Fresh(name);
            Window.RequestScreenshot(path);
            await Until(() => File.Exists(path), "the screenshot " + name + " was written");
        }

        private static async Task Xdotool(string arguments)
        {
            using var process = Process.Start(new ProcessStartInfo("/bin/sh", new[] { "-c", "xdotool " + arguments }) { RedirectStandardError = true })!;
            await Wait.Until(() => process.HasExited);
            await Wait.NextFrame();
            await Wait.NextFrame();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"xdotool {arguments} failed ({process.ExitCode}): {process.StandardError.ReadToEnd()}");
            }
        }

        private async Task Until(Func<bool> condition, string what)
        {
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                if (watch.Elapsed.TotalSeconds > 15)
                {
                    throw new TimeoutException("waited in vain: " + what);
                }
                await Wait.NextFrame();
            }
        }

        private static void Check(bool condition, string what)
        {
            if (!condition)
            {
                throw new InvalidOperationException("not so: " + what);
            }
        }
    }
}
