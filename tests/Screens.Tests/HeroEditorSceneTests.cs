/*
 * Checks that dragging a slider in the hero editor moves the right model view and that saving
 * writes the same offset to disk. The test builds a throwaway project, makes it the current
 * directory and runs the scene until HeroDriver ends the window's loop. HeroDriver is a state
 * machine on Step: Update waits for the previous xdotool action to settle, does one step and
 * starts the next action. It stores what it sees in public fields, and the test asserts on them
 * after Run returns, together with the saved table.
 */
using System.Text;
using Brindlewick.App.Scenes;
using CSF;
using Engine;
using Engine.Animation;
using Engine.Desktop;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;
using HeroModelEditor;
using TestSupport;
using BundlerOptions = Brindlewick.Tools.Bundler.BuildOptions;
using BundlerProgram = Brindlewick.Tools.Bundler.Program;

namespace Screens.Tests;

/// <summary>
/// The hero editor in a real window on a copy of the sample project whose bundles the content build exports: the first
/// hero loads at the five places, slot 0's X slider is dragged through the window (xdotool) and "Save" clicked, and the
/// table holds the dragged offset. Screenshot: heroeditor-slider.png (after the drag).
/// </summary>
[Collection("Desktop")]
public sealed class HeroEditorSceneTests
{
    private const string Title = "hero editor test";

    [DisplayFact(RequiredTool = "xdotool")]
    public void DraggingASliderMovesTheHeroesOfItsSlotAndTheSaveWritesTheOffset()
    {
        string shot = Screenshots.Fresh("heroeditor-slider.png");
        string root = Path.Combine(Path.GetTempPath(), "bw-heroeditor-" + Guid.NewGuid().ToString("N"));
        string project = Path.Combine(root, "Client");
        string heroes = Path.Combine(project, HeroModelTable.SkeletonFolder);
        Directory.CreateDirectory(heroes);
        // Takes the JSON files at the top level of the folder, not those of subfolders. File.Copy
        // without an overwrite flag throws on an existing target, so the target folder has to be
        // new, which the Guid in its name ensures.
        foreach (string file in Directory.GetFiles(Path.Combine(DevelopmentWorkspaceRoot(), HeroModelTable.SkeletonFolder), "*.json"))
        {
            File.Copy(file, Path.Combine(heroes, Path.GetFileName(file)));
        }
        ExportBundles(root);

        string workingDir = Directory.GetCurrentDirectory();
        ShellState.Reset();
        try
        {
            AppSetting.Settings = new ShellSettings { PlatformName = BundlerOptions.DefaultPlatform };
            // The current directory belongs to the whole process, so it is put back in the finally
            // block. The bundles lie in root/Product, beside this Client folder.
            Directory.SetCurrentDirectory(project);
            using var host = new EngineHost();
            host.Scenes.Register("heroeditor", scene => HeroEditorScene.Create(scene, new Brindlewick.App.AppOptions()));
            host.Scenes.Load("heroeditor");
            using var window = new DesktopHost(host, new DesktopOptions { Title = Title, VSync = false });
            HeroDriver driver = new SceneObject("driver").AddComponent<HeroDriver>();
            driver.Window = window;
            driver.Shot = shot;
            window.Run();

            // Failure is checked first, so a stopped driver reports its own message instead of a
            // vaguer mismatch in the values below.
            Assert.True(driver.Failure == null, driver.Failure);
            Assert.True(driver.Finished, $"the driver ran its steps (step {driver.Step})");
            Assert.Equal(new[] { "Archer", "Mage", "Priest", "Swordsman" }, driver.Models);
            Assert.True(driver.ViewsValid, "every view shows the first hero's skeleton");
            Assert.True(driver.DraggedX > 60, $"the drag moved slot 0's X to the right ({driver.DraggedX})");
            Assert.Equal(driver.DraggedX, driver.View0X);
            // Slot 1 must stay put: this catches a slider that moves more than its own slot.
            Assert.Equal(0, driver.View1X);
            Assert.Equal(WarHeroEditScript.SavedText, driver.Status);
            Assert.DoesNotContain(host.MemoryLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);

            string table = File.ReadAllText(Path.Combine(project, HeroModelSettingFile.RelativePath), Encoding.UTF8);
            // Compares the whole file, final line feed included. Only the first X may differ: a
            // drag to 90 must give [[90,-330],[0,-300],[0,-270]].
            Assert.Equal($"[{{\"Model\":\"Archer\",\"Pos\":[[{driver.DraggedX},-330],[0,-300],[0,-270]]}}]\n", table);
        }
        finally
        {
            // Leaves the project folder before deleting it, as some systems refuse to delete a
            // current directory.
            Directory.SetCurrentDirectory(workingDir);
            ShellState.Reset();
            Directory.Delete(root, true);
        }
    }

    private static string DevelopmentWorkspaceRoot() => Brindlewick.App.DevelopmentWorkspace.Find(RepoRoot.Path);

    /// <summary>The content build, exporting the bundles as the development workspace has them: root/Product/AssetBundles/&lt;platform&gt;/.</summary>
    private static void ExportBundles(string root)
    {
        var log = new StringWriter();
        // Output and errors go to the same writer, which is shown only when the build returns
        // something other than 0.
        int built = BundlerProgram.RunBuild(new BundlerOptions
        {
            Root = RepoRoot.Path,
            OutDir = Path.Combine(root, "out"),
            ExportDir = Path.Combine(root, "Product", "AssetBundles"),
            PackagedDir = Path.Combine(root, "packaged"),
            ServerDir = Path.Combine(root, "server"),
            PreviewDir = "",
            SkeletonSourceDir = "",
            Quiet = true,
        }, log, log);
        Assert.True(built == 0, "the content build failed: " + log);
    }

    private sealed class HeroDriver : ClickDriver
    {
        public HeroDriver() => TimeLimit = 60f;

        private WarHeroEditScript _screen;

        public string Shot;
        public string[] Models;
        public bool ViewsValid;
        public int DraggedX;
        /// <summary>
        /// NaN marks a view position that was never read. It equals no real offset, so a skipped
        /// step cannot pass the comparisons with DraggedX and 0.
        /// </summary>
        public float View0X = float.NaN;
        public float View1X = float.NaN;
        public string Status;

        /// <summary>
        /// Turns a fraction of the target's rectangle (u from the left, v from the bottom) into a
        /// click position. Rectangles count Y upwards and clicks count it downwards, so Y is
        /// mirrored: 0 becomes 959. The 960 has to match the window's height, which the test does
        /// not set itself.
        /// </summary>
        private static (int X, int Y) Pixel(SceneObject target, float u, float v)
        {
            var r = Screenshots.ScreenRect(target);
            return ((int)(r.XMin + r.Width * u), 960 - 1 - (int)(r.YMin + r.Height * v));
        }

        protected override void Update()
        {
            float t = Time.UnscaledTime;
            if (StoppedAt(t))
            {
                return;
            }
            if (!Settled(t))
            {
                return;
            }
            _screen ??= SceneObject.Find(HeroEditorScene.CanvasName).GetComponent<WarHeroEditScript>();
            switch (Step)
            {
                // While the model change is running or the first second is not over, no case
                // matches; Step stays 0 and the next Update tries again.
                case 0 when _screen.ModelChange.IsCompleted && t > 1f:
                    Models = _screen.ddlModel.Options.Select(o => o.Text).ToArray();
                    ViewsValid = _screen.modelList.Length == 5 && _screen.modelList.All(v => v.IsValid);
                    // Slot 0's X slider: from its handle (the middle) a sixth of the way to the right.
                    Slider x = _screen.sliderList[0];
                    (int x0, int y0) = Pixel(x.SceneObject, 0.5f, 0.5f);
                    (int x1, _) = Pixel(x.SceneObject, 0.68f, 0.5f);
                    Start(WindowClick.Drag(Title, x0, y0, x1, y0));
                    break;
                case 1:
                    // Read before "Save" is clicked, so the table is later compared with what the
                    // drag alone produced.
                    DraggedX = _screen.mConfig.Pos[0][0];
                    View0X = _screen.modelList[0].RectTransform.AnchoredPosition.X;
                    View1X = _screen.modelList[1].RectTransform.AnchoredPosition.X;
                    Window.RequestScreenshot(Shot);
                    (int sx, int sy) = Pixel(_screen.btnSave.SceneObject, 0.5f, 0.5f);
                    Start(WindowClick.At(Title, sx, sy));
                    break;
                case 2:
                    Status = _screen.txtStatus.Value;
                    Finished = true;
                    Window.Exit();
                    break;
            }
        }

        /// <summary>
        /// Step moves on as soon as the action is sent; the Settled check in Update keeps the next
        /// case from running too early.
        /// </summary>
        private void Start(WindowClick click)
        {
            Send(click);
            Step++;
        }
    }
}
