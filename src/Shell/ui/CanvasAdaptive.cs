using Engine.Maths;
using Engine.Objects;
using Engine.Services;
using Engine.UI;

/// <summary>
/// Sits on the UI canvas: at creation it chooses whether the canvas scales with the screen's
/// width or height and measures the display cut-outs into a top and a bottom inset.
/// </summary>
public sealed class CanvasAdaptive : Behaviour
{
    /// <summary>Screens narrower than 9:16 scale with their width.</summary>
    public const float ReferenceAspect = 0.5625f;

    /// <summary>The largest top inset, in UI units.</summary>
    public const int MaxCutoutsHeight = 100;

    public AspectRatioFitter aspect;
    public CanvasScaler canvas;
    public int CutoutsHeight;
    public int CutoutsBottonHeight;
    public float HightScale = 1f;

    protected override void Awake()
    {
        canvas = GetComponent<CanvasScaler>();
        aspect = GetComponent<AspectRatioFitter>() ?? AddComponent<AspectRatioFitter>();
        float a = (float)Screen.Width / Screen.Height;
        if (a < ReferenceAspect)
        {
            if (canvas != null)
            {
                canvas.MatchWidthOrHeight = 0f;
            }
            aspect.AspectMode = AspectMode.WidthControlsHeight;
            HightScale = ReferenceAspect / a;
        }
        else
        {
            if (canvas != null)
            {
                canvas.MatchWidthOrHeight = 1f;
            }
            aspect.AspectMode = AspectMode.HeightControlsWidth;
            HightScale = 1f;
        }
        aspect.AspectRatio = a;
        foreach (Rect cutout in Screen.Cutouts)
        {
            CutoutsHeight = Math.Max(CutoutsHeight, (int)cutout.Height);
        }
        if (CutoutsHeight > MaxCutoutsHeight)
        {
            CutoutsHeight = MaxCutoutsHeight;
        }
        CutoutsBottonHeight = CutoutsHeight / 2;
    }
}
