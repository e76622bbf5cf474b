/*
 * Draws the whole control gallery in a window and checks both its look and its reaction to input.
 * A driver measures where the controls are, takes a screenshot, feeds mouse events into the
 * engine's input on a fixed timetable and takes a second screenshot. The measured rectangles are
 * the link between the two halves: the driver aims its clicks with them, and the test turns them
 * into pixel positions in the pictures. Probing starts only after the window loop has ended.
 */
using System.Numerics;
using Brindlewick.App;
using Brindlewick.App.Scenes;
using Engine;
using Engine.Desktop;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Typography;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UserInput;
using TestSupport;

namespace Screens.Tests;

/// <summary>
/// Opens the UI gallery in a real window, screenshots it as it opens and again after a toggle was
/// switched, a button clicked, a pad swiped and the dropdown opened with injected mouse input, and probes the pixels.
/// </summary>
[Collection("Desktop")]
public sealed class UiGalleryTests
{
    /// <summary>
    /// Needed to turn the y of a screen rectangle, counted from the bottom, into an image row
    /// counted from the top.
    /// </summary>
    private const int ScreenHeight = 960;

    /// <summary>
    /// Expected colours of an empty track or frame and of an active control; the probes compare
    /// against them with a tolerance per channel.
    /// </summary>
    private static readonly (int R, int G, int B) Inset = (0x11, 0x14, 0x1A);
    private static readonly (int R, int G, int B) Accent = (0x4C, 0x8D, 0xFF);

    [DisplayFact]
    public void TheGalleryDrawsEveryControlAndReactsToPointerInput()
    {
        string opened = Screenshots.Fresh("uigallery.png");
        string afterInput = Screenshots.Fresh("uigallery-interaction.png");

        using var host = new EngineHost();
        AppScenes.RegisterAll(host.Scenes, new AppOptions());
        host.Scenes.Load("uigallery");
        using var window = new DesktopHost(host, new DesktopOptions { Title = "uigallery test", VSync = false });
        GalleryDriver driver = new SceneObject("driver").AddComponent<GalleryDriver>();
        driver.Window = window;
        driver.Stop = window.Exit;
        driver.Opened = opened;
        driver.AfterInput = afterInput;
        window.Run();

        Assert.True(driver.Finished, "the driver ran its steps before the time limit");
        // Checked before the pixels, so a machine without the fonts gets this message and not a
        // puzzling failure in the language lines.
        Assert.False(host.Service<FontLibrary>().CjkWarningLogged, "CJK fonts were found (install fonts-noto-cjk)");
        Assert.DoesNotContain(host.MemoryLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);

        Png png = Png.Load(opened);
        // The fixed coordinates further down, such as those of the overlay button, hold only at
        // this size.
        Assert.Equal((540, 960), (png.Width, png.Height));
        ProbeControls(png, driver.Probes);
        ProbeAfterInput(Png.Load(afterInput), driver);
        // The comparison with stored pictures comes last, so a broken control is first reported by
        // the probe that names it. The renderer's name is passed along with each picture.
        ReferenceScreenshots.AssertMatches(opened, "uigallery", window.RendererName);
        ReferenceScreenshots.AssertMatches(afterInput, "uigallery-interaction", window.RendererName);
    }

    /// <summary>
    /// Works on the first screenshot, taken before any input, with the rectangles measured just
    /// before it. Points are given as fractions of a rectangle, which keeps them valid if a control
    /// moves.
    /// </summary>
    private static void ProbeControls(Png png, Dictionary<string, Rect> at)
    {
        // Buttons: the listener button is accent blue; the greyed one is grey outside its label (icon included).
        png.AssertPixel(png.At(at["listener"], 0.08f, 0.5f), Accent, 24, "listener button face");
        // Several points, so that a greyed face with a coloured icon or edge still fails.
        // Neighbouring channels may differ by 2, and red must exceed 60 so that plain black does
        // not count as grey.
        foreach ((float u, float v) in new[] { (0.06f, 0.5f), (0.2f, 0.5f), (0.16f, 0.4f), (0.5f, 0.1f), (0.93f, 0.5f) })
        {
            (int x, int y) = png.At(at["grey"], u, v);
            var c = png.At(x, y);
            Assert.True(Math.Abs(c.R - c.G) <= 2 && Math.Abs(c.G - c.B) <= 2 && c.R > 60,
                $"greyed button at ({u}, {v}) = pixel ({x}, {y}) is {c}, expected grey");
        }
        Assert.True(png.InkCount(at["grey"], 200) > 40, "greyed button label drawn");
        Assert.True(png.InkCount(at["plain"], 200) > 80, "plain button label drawn");

        // Toggle group: Medium is on (accent pill), Low and High are off (the inset track shows).
        png.AssertPixel(png.At(at["toggleMedium"], 0.12f, 0.5f), Accent, 24, "Medium toggle on");
        png.AssertPixel(png.At(at["toggleLow"], 0.12f, 0.5f), Inset, 6, "Low toggle off");
        png.AssertPixel(png.At(at["toggleHigh"], 0.88f, 0.5f), Inset, 6, "High toggle off");

        // Dropdown caption, input field text, slider fill / track / handle.
        Assert.True(png.InkCount(at["caption"], 180) > 60, "dropdown caption drawn");
        Assert.True(png.InkCount(at["inputText"], 180) > 80, "input field text drawn");
        // The two points lie on either side of the slider's value: 25 % must be filled and 92 %
        // must not be.
        png.AssertPixel(png.At(at["slider"], 0.25f, 0.5f), (0xFF, 0xB5, 0x47), 20, "slider fill up to the value");
        png.AssertPixel(png.At(at["slider"], 0.92f, 0.5f), Inset, 8, "slider track past the value");
        (int hx, int hy) = png.At(at["handle"], 0.5f, 0.5f);
        Assert.True(png.At(hx, hy).R > 200, $"slider handle drawn at ({hx}, {hy}): {png.At(hx, hy)}");
        Assert.True(png.InkCount(at["sliderValue"], 150) > 20, "slider value label drawn");

        // Scroll view: the fifth row is cut by the viewport's bottom edge and nothing of the list shows below it.
        Rect viewport = at["viewport"];
        Rect fifth = at["row5"];
        // Y grows upwards, so YMin is the bottom edge. The checks below prove clipping only while
        // the row really crosses that edge.
        Assert.True(fifth.YMin < viewport.YMin && fifth.YMax > viewport.YMin, $"row 5 {fifth} straddles the viewport's bottom {viewport}");
        Assert.True(png.InkCount(at["row1"], 180) > 80, "the first row's label drawn");
        // Row 5 cut down to its visible part, starting one pixel inside the viewport.
        Rect fifthInside = Rect.MinMax(fifth.XMin, viewport.YMin + 1, fifth.XMax, fifth.YMax);
        Assert.True(png.InkCount(fifthInside, 120) > 30, "the visible part of row 5 drawn");
        // The 9 pixels directly below the viewport. Any part of a row leaking past the clip would
        // count as ink here, so the count must be exactly zero.
        Rect strip = Rect.MinMax(viewport.XMin, viewport.YMin - 9, viewport.XMax, viewport.YMin);
        Assert.Equal(0, png.InkCount(strip, 80));
        png.AssertPixel(png.At(strip, 0.5f, 0.9f), Inset, 6, "the scroll view's frame inset just below the viewport");

        // Images: a blue gem (simple), the sliced frame's edge, the radial fill up to 70 % clockwise from the top.
        var gem = png.At(png.At(at["gem"], 0.5f, 0.45f).X, png.At(at["gem"], 0.5f, 0.45f).Y);
        Assert.True(gem.B > 150 && gem.B > gem.R + 60, $"gem drawn: {gem}");
        (int fx, int fy) = png.At(at["sliced"], 0.006f, 0.5f);
        var frameEdge = png.At(fx, fy);
        Assert.True(frameEdge.R > 150 && frameEdge.B < 120, $"sliced frame edge drawn amber at ({fx}, {fy}): {frameEdge}");
        Rect ring = at["radial"];
        // The ring is sampled on a circle of 55/128 of its width: 55 pixels from the centre for a
        // 128 pixel image.
        float ringRadius = ring.Width * 55f / 128f;
        // The rightmost point is 25 % of the way round and the leftmost 75 %, so a fill of 70 %
        // covers the first and stops just short of the second.
        var right = png.At((int)(ring.Center.X + ringRadius), ScreenHeight - 1 - (int)ring.Center.Y);
        var left = png.At((int)(ring.Center.X - ringRadius), ScreenHeight - 1 - (int)ring.Center.Y);
        Assert.True(right.G > 150, $"radial fill at a quarter turn: {right}");
        Assert.True(left.G < 60, $"no radial fill at three quarters: {left}");

        // Trigger pads and their labels.
        Assert.True(png.InkCount(at["longPress"], 180) > 100, "long-press pad drawn with its label");
        Assert.True(png.InkCount(at["swipe"], 180) > 100, "swipe pad drawn with its label");

        // The five languages: each line has ink, and the two Chinese lines differ (资 / 資 ...).
        foreach (string language in UiGalleryScene.LanguageLines.Select(l => l.Language))
        {
            int ink = png.InkCount(at["lang_" + language], 160);
            Assert.True(ink > 150, $"the {language} line is drawn ({ink} inked pixels)");
        }
        // Compares the pattern and not the number of inked pixels, as two different lines could
        // have equal counts.
        Assert.NotEqual(png.InkMask(at["lang_zh-cn"], 160), png.InkMask(at["lang_zh-tw"], 160));

        // The IMGUI overlay button at the top-right (screen pixels from the top-left), in its blue theme.
        var imgui = png.At(540 - 14 - 6, 14 + 6);
        Assert.True(imgui.B > imgui.R + 30 && imgui.B > 60, $"IMGUI button drawn: {imgui}");
        // The same button as a rectangle counted from the bottom: x from 394 to 526 and y from 910
        // to 946, which is 14 to 50 pixels below the top.
        Assert.True(png.InkCount(Rect.MinMax(540 - 14 - 132, 960 - 14 - 36, 540 - 14, 960 - 14), 200) > 60, "IMGUI button label drawn");
    }

    /// <summary>
    /// Uses the positions measured before the input, which still hold because the clicks change the
    /// toggles' state and not their place.
    /// </summary>
    private static void ProbeAfterInput(Png png, GalleryDriver driver)
    {
        Dictionary<string, Rect> at = driver.Probes;
        png.AssertPixel(png.At(at["toggleLow"], 0.12f, 0.5f), Accent, 24, "Low toggle switched on");
        png.AssertPixel(png.At(at["toggleMedium"], 0.12f, 0.5f), Inset, 6, "Medium toggle switched off");
        // One click gives two reports, and their order counts: the group turns the old choice off
        // before the new one reports itself on.
        Assert.Equal(new[] { "Medium off", "Low on" }, driver.ToggleReports);
        Assert.Equal("EventListener: click (1)", driver.ButtonStatus);
        // The pointer was moved up by 30 in coordinates that grow upwards, while the reported
        // direction counts y downwards, hence -1.
        Assert.Equal("Swipe: up (0, -1)", driver.TriggerStatus);
        Assert.Equal("Reset from IMGUI", driver.StatusAfterImgui);
        Assert.True(driver.DropdownOpened, "the dropdown list opened");

        // The popup list lies below the dropdown face and shows its five option labels.
        Rect list = driver.ListRect;
        // The list's top edge may overlap the bottom edge of the dropdown by one pixel at most.
        Assert.True(list.YMax <= at["dropdown"].YMin + 1, $"list {list} below the dropdown {at["dropdown"]}");
        png.AssertPixel(png.At(list, 0.96f, 0.5f), (0x23, 0x2A, 0x36), 8, "popup list fill");
        Assert.True(png.InkCount(list, 180) > 300, "popup list option labels drawn");
    }

    /// <summary>
    /// Drives the gallery on real (unscaled) time, one step per frame at most: measures where the controls are, takes the first
    /// screenshot, clicks Low, the listener button and the dropdown, takes the second, closes the window.
    /// </summary>
    private sealed class GalleryDriver : TimedSteps
    {
        public DesktopHost Window;
        public string Opened;
        public string AfterInput;
        /// <summary>
        /// Filled once by Measure, keyed by short names that the probe methods and Press share; an
        /// unknown key throws.
        /// </summary>
        public readonly Dictionary<string, Rect> Probes = new();
        public readonly List<string> ToggleReports = new();
        public string ButtonStatus;
        public string TriggerStatus;
        public string StatusAfterImgui;
        public bool DropdownOpened;
        public Rect ListRect;

        /// <summary>
        /// Times are listed in ascending order, and each press has its release as a separate later
        /// step, so the engine sees the button go down and up in different frames.
        /// </summary>
        protected override void Start()
        {
            // Must come first: Press reads the rectangles, and the toggle listeners have to be
            // attached before the first click.
            At(0.5f, Measure);
            At(0.6f, () => Window.RequestScreenshot(Opened));
            At(0.8f, () => Press("toggleLow"));
            At(0.9f, Release);
            At(1.0f, () => Press("listener"));
            At(1.1f, Release);
            // Read now because the overlay button writes to this same label later on.
            At(1.15f, () => ButtonStatus = Find(UiGalleryScene.ButtonStatusName).GetComponent<Engine.UI.Text>().Value);
            At(1.2f, () => Press("swipe"));
            // Moves while the button is held, which makes the gesture a swipe and not a click.
            At(1.25f, () => Input.Feed.MouseMove(Probes["swipe"].Center + new Vector2(0, 30)));
            At(1.3f, Release);
            At(1.35f, () => TriggerStatus = Find(UiGalleryScene.TriggerStatusName).GetComponent<Engine.UI.Text>().Value);
            At(1.4f, () => Press("caption"));
            At(1.5f, Release);
            // Waits 0.6 s after the release, so that the list has opened before it is measured and
            // photographed.
            At(2.1f, () =>
            {
                Dropdown dropdown = Find(UiGalleryScene.DropdownName).GetComponent<Dropdown>();
                DropdownOpened = dropdown.IsExpanded;
                SceneObject list = Find("Dropdown List");
                if (list != null)
                {
                    ListRect = ScreenRect(list);
                }
                // Requested while the list is open and before the overlay button is pressed, so
                // the picture holds only the earlier interactions.
                Window.RequestScreenshot(AfterInput);
            });
            At(2.3f, () =>
            {
                // The IMGUI button: 132 x 36 pixels, 14 from the top-right corner.
                Input.Feed.MouseMove(new Vector2(540 - 14 - 66, 960 - 1 - (14 + 18)));
                Input.Feed.MouseButton(0, true);
            });
            At(2.4f, Release);
            At(2.5f, () => StatusAfterImgui = Find(UiGalleryScene.ButtonStatusName).GetComponent<Engine.UI.Text>().Value);
            FinishAt(2.6f);
        }

        private void Measure()
        {
            Probes["listener"] = Rect(UiGalleryScene.ListenerButtonName);
            Probes["grey"] = Rect(UiGalleryScene.GreyButtonName);
            Probes["plain"] = Rect(UiGalleryScene.PlainButtonName);
            foreach (string name in new[] { "Low", "Medium", "High" })
            {
                Probes["toggle" + name] = Rect(UiGalleryScene.ToggleNamePrefix + name);
                Toggle toggle = Find(UiGalleryScene.ToggleNamePrefix + name).GetComponent<Toggle>();
                // Attached after the gallery has set its initial values, so the list holds only
                // changes caused by the input.
                toggle.OnValueChanged.AddListener(on => ToggleReports.Add($"{name} {(on ? "on" : "off")}"));
            }
            SceneObject dropdown = Find(UiGalleryScene.DropdownName);
            Probes["dropdown"] = ScreenRect(dropdown);
            Probes["caption"] = ScreenRect(dropdown.Transform.Find("Caption").SceneObject);
            Probes["inputText"] = ScreenRect(Find(UiGalleryScene.InputFieldName).Transform.Find("Text").SceneObject);
            SceneObject slider = Find(UiGalleryScene.SliderName);
            Probes["slider"] = ScreenRect(slider.Transform.Find("Track").SceneObject);
            Probes["handle"] = ScreenRect(slider.Transform.Find("HandleArea/Handle").SceneObject);
            Probes["sliderValue"] = Rect(UiGalleryScene.SliderValueName);
            SceneObject scroll = Find(UiGalleryScene.ScrollViewName);
            Probes["viewport"] = ScreenRect(scroll.Transform.Find("Viewport").SceneObject);
            Probes["row1"] = ScreenRect(scroll.Transform.Find("Viewport/Content/Row 01").SceneObject);
            Probes["row5"] = ScreenRect(scroll.Transform.Find("Viewport/Content/Row 05").SceneObject);
            Probes["gem"] = Rect(UiGalleryScene.SimpleImageName);
            Probes["sliced"] = Rect(UiGalleryScene.SlicedImageName);
            Probes["radial"] = Rect(UiGalleryScene.RadialImageName);
            Probes["longPress"] = Rect(UiGalleryScene.LongPressPadName);
            Probes["swipe"] = Rect(UiGalleryScene.SwipePadName);
            foreach (string language in UiGalleryScene.LanguageLines.Select(l => l.Language))
            {
                Probes["lang_" + language] = Rect(UiGalleryScene.LanguageLinePrefix + language);
            }
        }

        /// <summary>
        /// Moves to the centre before pressing, so the press lands on the control and not where the
        /// pointer was last.
        /// </summary>
        private void Press(string probe)
        {
            Input.Feed.MouseMove(Probes[probe].Center);
            Input.Feed.MouseButton(0, true);
        }

        private static void Release() => Input.Feed.MouseButton(0, false);

        /// <summary>
        /// Throws with the object's name instead of returning null, so a renamed control is
        /// reported directly and not as a null reference further on.
        /// </summary>
        private static SceneObject Find(string name) =>
            SceneObject.Find(name) ?? throw new InvalidOperationException($"the gallery has no active \"{name}\"");

        private static Rect Rect(string name) => ScreenRect(Find(name));

        private static Rect ScreenRect(SceneObject go) => Screenshots.ScreenRect(go);
    }
}
