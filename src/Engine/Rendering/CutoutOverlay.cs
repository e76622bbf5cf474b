using System.Numerics;
using Engine.Maths;
using Engine.Services;

namespace Engine.Rendering;

/// <summary>
/// Draws the screen's cut-outs (<see cref="Screen.Cutouts"/>, simulated on desktop) as black areas over
/// everything else, as a phone's notch hides what lies under it, so that a window shows what the UI must keep clear of.
/// </summary>
public sealed class CutoutOverlay : IDrawSource
{
    private static readonly Color32 Black = new(0, 0, 0, 255);
    private readonly UIVertex[] _quad = new UIVertex[4];

    /// <summary>After every canvas and the GUI overlay.</summary>
    public long DrawOrder => long.MaxValue;

    public void Emit(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        int height = list.ScreenSize.Y > 0 ? list.ScreenSize.Y : Screen.Height;
        foreach (Rect cutout in Screen.Cutouts)
        {
            // The cut-out is in screen pixels from the bottom left; the list's pixels run from the top left.
            float top = height - cutout.YMax;
            float bottom = height - cutout.YMin;
            _quad[0] = new UIVertex(new Vector3(cutout.XMin, bottom, 0), Black, Vector2.Zero);
            _quad[1] = new UIVertex(new Vector3(cutout.XMin, top, 0), Black, Vector2.Zero);
            _quad[2] = new UIVertex(new Vector3(cutout.XMax, top, 0), Black, Vector2.Zero);
            _quad[3] = new UIVertex(new Vector3(cutout.XMax, bottom, 0), Black, Vector2.Zero);
            list.AddQuads(null, null, null, _quad, nameof(CutoutOverlay));
        }
    }
}
