/*
 * Tests the tree menu with real mouse clicks sent to its window by an outside tool. The test
 * method loads the configuration tables, builds the menu scene from them and starts a driver,
 * which works as a small state machine: it sends a click, waits for it to settle, reads the menu's
 * state and sends the next. Results stay in the driver's fields until the window closes and the
 * test asserts on them. The language manager is static, so it is set before the scene loads, and
 * the shell state is reset before and after.
 */
using Brindlewick.App;
using Brindlewick.App.Scenes;
using CSF;
using Engine;
using Engine.Desktop;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.UI;
using MapEditor;
using TestSupport;
using TreeMenuSpace;

namespace Screens.Tests;

/// <summary>
/// Opens the tree menu of the sample project's dungeon in a real window and clicks through it with xdotool: a level's
/// arrow closes its stages, a level's row (depth 2) selects nothing, a stage's row selects it and the status reports its
/// id. Screenshots: treemenu.png (as it opens), treemenu-selected.png (a level closed, a stage selected).
/// </summary>
[Collection("Desktop")]
public sealed class TreeMenuSceneTests
{
    /// <summary>
    /// Given both to the window and to each click, which finds its target window by this title.
    /// </summary>
    private const string Title = "tree menu test";

    [DisplayFact(RequiredTool = "xdotool")]
    public void ArrowsCloseSubtreesAndAStageRowReportsItsId()
    {
        string opened = Screenshots.Fresh("treemenu.png");
        string selected = Screenshots.Fresh("treemenu-selected.png");
        ShellState.Reset();
        try
        {
            var tables = new ConfigMgr(DevelopmentWorkspace.Find(RepoRoot.Path));
            tables.Initialize();
            // Broken tables fail here with their own issues, before a window opens and the fault
            // shows up as a missing row.
            Assert.DoesNotContain(tables.Issues, i => i.Severity == ConfigIssueSeverity.Error);
            using var host = new EngineHost();
            LangMgr.I = new LangMgr(tables);
            host.Scenes.Register("treemenu", _ => TreeMenuScene.Build(TreeMenuScene.Tree(tables), "Client"));
            host.Scenes.Load("treemenu");
            using var window = new DesktopHost(host, new DesktopOptions { Title = Title, VSync = false });
            TreeDriver driver = new SceneObject("driver").AddComponent<TreeDriver>();
            driver.Window = window;
            driver.Opened = opened;
            driver.Selected = selected;
            driver.Tables = tables;
            window.Run();

            // Failure comes before Finished because its text tells what went wrong, while Finished
            // can only name the step that was reached.
            Assert.True(driver.Failure == null, driver.Failure);
            Assert.True(driver.Finished, $"the driver ran its steps (step {driver.Step})");
            Assert.True(driver.ClosedMovedTheNextLevelUp, "closing level 1 moves level 2 up to its place");
            // Zero means nothing selected. The field starts at -1, so a step that never ran cannot
            // pass for an empty selection.
            Assert.Equal(0, driver.IdAfterLevelClick);
            Assert.Equal(driver.ExpectedStageId, driver.IdAfterStageClick);
            // Only the part before the first separator is compared; whatever the status adds after
            // it is free to change.
            Assert.Equal("Selected stage " + driver.ExpectedStageId, driver.StatusText.Split(" · ")[0]);
            Assert.Equal(Color.Red, driver.StageTextColour);
            // The whole log message must be the id, written without culture-specific formatting.
            Assert.Contains(host.MemoryLog.Entries, e => e.Message == driver.ExpectedStageId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        finally
        {
            ShellState.Reset();
        }

        Png png = Png.Load(selected);
        // No size is passed in the window options, so this is the default one, on which the
        // driver's click coordinates also rely.
        Assert.Equal((540, 960), (png.Width, png.Height));
    }

    private sealed class TreeDriver : ClickDriver
    {
        private float _at;
        private TreeMenu _menu;
        /// <summary>
        /// Picked once in the first step and kept, so later steps compare and click the same rows
        /// after the tree has changed.
        /// </summary>
        private NodeUI _level1, _level2, _stage;

        public string Opened;
        public string Selected;
        public ConfigMgr Tables;
        public bool ClosedMovedTheNextLevelUp;
        public int IdAfterLevelClick = -1;
        public int IdAfterStageClick = -1;
        public int ExpectedStageId;
        public string StatusText;
        public Color StageTextColour;

        /// <summary>Clicks the middle of a row's rectangle, or its arrow.</summary>
        private static WindowClick Click(SceneObject target, float u = 0.5f)
        {
            Rect r = Screenshots.ScreenRect(target);
            // Screen rectangles count y from the bottom and the tool counts from the top, hence
            // the flip: a row centred at y 900 is clicked at 59. The fraction u picks the point
            // along the width; vertically it is the middle.
            int x = (int)(r.XMin + r.Width * u), y = 960 - 1 - (int)r.Center.Y;
            return WindowClick.At(Title, x, y);
        }

        /// <summary>
        /// Looked up again on each read, so it gives the selection at that moment.
        /// </summary>
        private int Reported => SceneObject.Find(TreeMenuScene.CanvasName).GetComponent<TreeMenuView>().SelectedId;

        protected override void Update()
        {
            float t = Time.UnscaledTime;
            // When the base driver reports a stop, no further click is sent.
            if (StoppedAt(t))
            {
                return;
            }
            // Each case has a guard, so a frame whose condition is not yet met does nothing and
            // the same step is tried again in the next one. At most one step runs per frame.
            switch (Step)
            {
                case 0 when t > 0.8f:
                    _menu = SceneObject.Find(TreeMenuScene.CanvasName).GetComponent<TreeMenu>();
                    // Depth 2 holds the levels; the tables must supply at least two, or the
                    // indexing below throws.
                    NodeUI[] levels = _menu.nodeUIs.Where(r => r.Data.LevelX == 2).ToArray();
                    (_level1, _level2) = (levels[0], levels[1]);
                    // The stage must lie outside the first level, because closing that level hides
                    // its own stages and the later click would miss. First throws if no such row
                    // exists.
                    _stage = _menu.nodeUIs.First(r => r.Data.LevelX == 3 && r.Data.LevelY > 0 && r.Data != _level1.Data.NodeDatas[0] && !_level1.Data.NodeDatas.Contains(r.Data));
                    ExpectedStageId = _stage.Data.id;
                    Window.RequestScreenshot(Opened);
                    // Sent after the screenshot request, so the first picture is asked for while
                    // the tree is still fully open.
                    Send(Click(_level1.btnArrow.SceneObject));
                    Step++;
                    break;
                case 1 when Settled(t, 0.3f):
                    // LevelY is the row's place in the list. With the first level at 1, the second
                    // must read 2 once the stages between them are gone.
                    ClosedMovedTheNextLevelUp = !_level1.Data.NodeIsOpen && _level2.Data.LevelY == _level1.Data.LevelY + 1;
                    Send(Click(_level2.SceneObject, 0.6f));
                    Step++;
                    break;
                case 2 when Settled(t, 0.3f):
                    // Read before the stage is clicked, since that click replaces the selection.
                    IdAfterLevelClick = Reported;
                    Send(Click(_stage.SceneObject, 0.6f));
                    Step++;
                    break;
                case 3 when Settled(t, 0.3f):
                    IdAfterStageClick = Reported;
                    StatusText = SceneObject.Find(TreeMenuScene.CanvasName).Transform.Find(TreeMenuScene.StatusName).SceneObject.GetComponent<Text>().Value;
                    StageTextColour = _stage.textName.Color;
                    Window.RequestScreenshot(Selected);
                    // Remembers when the shot was requested; the last step waits 0.3 s from here
                    // so the picture can be written before the window closes.
                    _at = t;
                    Step++;
                    break;
                case 4 when t > _at + 0.3f:
                    Finished = true;
                    Window.Exit();
                    break;
            }
        }
    }
}
