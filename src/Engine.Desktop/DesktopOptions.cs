using Engine.Maths;

namespace Engine.Desktop;

/// <summary>How the desktop window is set up: size, title, frame limit, screenshot, clear colour, vertical sync.</summary>
public sealed class DesktopOptions
{
    /// <summary>Width of the drawing area in pixels (portrait 540 x 960 by default).</summary>
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public string Title { get; set; } = "Brindlewick";

    /// <summary>Whether the user may resize the window; the engine's screen size follows.</summary>
    public bool Resizable { get; set; } = true;

    /// <summary>Frames to run before the window closes by itself; 0 runs until closed.</summary>
    public int MaxFrames { get; set; }

    /// <summary>Where to write a PNG of the back buffer; null for none.</summary>
    public string ScreenshotPath { get; set; }

    /// <summary>
    /// The frame (1 = the first) after whose drawing the screenshot is taken; 0 means the last
    /// frame when <see cref="MaxFrames"/> is set.
    /// </summary>
    public int ScreenshotFrame { get; set; }

    /// <summary>What the window shows where nothing is drawn.</summary>
    public Color ClearColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>Whether presenting waits for the display's refresh.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>
    /// Most frames a second the window presents: 0 (the default) for the display's rate, kept by vertical sync, or
    /// 60 when vertical sync is off or not honoured (as under Xvfb); a positive number for at most that many; a
    /// negative one for no cap. An idle window therefore does not keep the machine busy drawing.
    /// </summary>
    public int FrameCap { get; set; }
}
