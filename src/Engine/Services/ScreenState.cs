using Engine.Maths;

namespace Engine.Services;

/// <summary>
/// The display of one host: size in pixels, density, orientation and the cut-out (notch) areas with
/// the safe area they leave. Coordinates are pixels with the origin at the bottom left, y up.
/// </summary>
/// <remarks>The host sets the size; on desktop the cut-outs are simulated from settings.</remarks>
public sealed class ScreenState
{
    /// <summary>The size of a new host's screen: the game's portrait window.</summary>
    public const int DefaultWidth = 540;

    /// <inheritdoc cref="DefaultWidth"/>
    public const int DefaultHeight = 960;

    private ScreenOrientation? _orientation;

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; } = DefaultWidth;

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Dots per inch of the display.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>The orientation; unless set, landscape when wider than tall, else portrait.</summary>
    public ScreenOrientation Orientation
    {
        get => _orientation ?? (Width > Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);
        set => _orientation = value;
    }

    /// <summary>Height in pixels of the simulated cut-out along the top edge (0 for none).</summary>
    public int SimulatedTopCutout { get; private set; }

    /// <summary>Height in pixels of the simulated cut-out along the bottom edge (0 for none).</summary>
    public int SimulatedBottomCutout { get; private set; }

    /// <summary>The part of the screen free of cut-outs.</summary>
    public Rect SafeArea
    {
        get
        {
            int top = Math.Min(SimulatedTopCutout, Height);
            int bottom = Math.Min(SimulatedBottomCutout, Height - top);
            return new Rect(0, bottom, Width, Height - top - bottom);
        }
    }

    /// <summary>The cut-out rectangles, top first; empty when there are none.</summary>
    public Rect[] Cutouts
    {
        get
        {
            var list = new List<Rect>(2);
            int top = Math.Min(SimulatedTopCutout, Height);
            if (top > 0)
            {
                list.Add(new Rect(0, Height - top, Width, top));
            }
            int bottom = Math.Min(SimulatedBottomCutout, Height - top);
            if (bottom > 0)
            {
                list.Add(new Rect(0, 0, Width, bottom));
            }
            return list.ToArray();
        }
    }

    /// <summary>Raised after the size or the cut-outs (and so the safe area) changed.</summary>
    public event Action SizeChanged;

    /// <summary>Sets the size in pixels; both must be positive.</summary>
    public void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (width == Width && height == Height)
        {
            return;
        }
        Width = width;
        Height = height;
        SizeChanged?.Invoke();
    }

    /// <summary>
    /// Simulates a full-width cut-out of <paramref name="topHeight"/> pixels at the top and, when
    /// <paramref name="bottomHeight"/> is above 0, one at the bottom; the safe area shrinks by both.
    /// </summary>
    public void SetSimulatedCutouts(int topHeight, int bottomHeight = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(topHeight);
        ArgumentOutOfRangeException.ThrowIfNegative(bottomHeight);
        if (topHeight == SimulatedTopCutout && bottomHeight == SimulatedBottomCutout)
        {
            return;
        }
        SimulatedTopCutout = topHeight;
        SimulatedBottomCutout = bottomHeight;
        SizeChanged?.Invoke();
    }
}
