using Engine.Maths;

namespace Engine.Services;

/// <summary>
/// The display: size in pixels, density, orientation, cut-outs and safe area. A static view of the
/// current host's <see cref="ScreenState"/>; pixels with the origin at the bottom left, y up.
/// </summary>
public static class Screen
{
    /// <summary>The state behind this view.</summary>
    public static ScreenState State =>
        (EngineHost.Current ?? throw new InvalidOperationException("the screen needs an engine host")).Service<ScreenState>();

    /// <summary>Width in pixels.</summary>
    public static int Width => State.Width;

    /// <summary>Height in pixels.</summary>
    public static int Height => State.Height;

    /// <summary>Dots per inch of the display.</summary>
    public static float Dpi
    {
        get => State.Dpi;
        set => State.Dpi = value;
    }

    /// <summary>Which way up the screen is held.</summary>
    public static ScreenOrientation Orientation
    {
        get => State.Orientation;
        set => State.Orientation = value;
    }

    /// <summary>The part of the screen free of cut-outs.</summary>
    public static Rect SafeArea => State.SafeArea;

    /// <summary>The cut-out rectangles in pixels, top first.</summary>
    public static Rect[] Cutouts => State.Cutouts;

    /// <summary>Raised after the size or the cut-outs changed.</summary>
    public static event Action SizeChanged
    {
        add => State.SizeChanged += value;
        remove => State.SizeChanged -= value;
    }

    /// <summary>Called by the host when its drawable area changes size.</summary>
    public static void SetSize(int width, int height) => State.SetSize(width, height);

    /// <summary>Simulates full-width cut-outs at the top and (when above 0) at the bottom.</summary>
    public static void SetSimulatedCutouts(int topHeight, int bottomHeight = 0) => State.SetSimulatedCutouts(topHeight, bottomHeight);
}
