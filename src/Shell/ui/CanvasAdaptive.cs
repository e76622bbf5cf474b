using CSF;
using Engine.Maths;
using Engine.Objects;
using Engine.Services;
using Engine.UI;

/// <summary>
/// Sits on the UI canvas: at creation it chooses whether the canvas scales with the screen's
/// width or height and measures the display cut-outs into a top and a bottom inset.
/// </summary>
/// <remarks>
/// The cut-outs are measured in screen pixels (at most <see cref="MaxCutoutsHeight"/>) and the insets are given
/// in canvas units: the pixels divided by the canvas's scale factor, so that the UI clears the cut-outs on any
/// screen size (on the 1080-pixel-wide reference screen a pixel is a canvas unit). When the screen changes size
/// (a desktop window being resized) the canvas adapts again from the inset set on the component, and the UI
/// manager's layer nodes are padded anew.
/// </remarks>
public sealed class CanvasAdaptive : Behaviour
{
    /// <summary>Screens narrower than 9:16 scale with their width.</summary>
    public const float ReferenceAspect = 0.5625f;

    /// <summary>The largest top cut-out, in screen pixels.</summary>
    public const int MaxCutoutsHeight = 100;

    public AspectRatioFitter aspect;
    public CanvasScaler canvas;
    public int CutoutsHeight;
    public int CutoutsBottonHeight;
    public float HightScale = 1f;

    private int _preset;
    private bool _measured;

    protected override void Awake()
    {
        canvas = GetComponent<CanvasScaler>();
        aspect = GetComponent<AspectRatioFitter>() ?? AddComponent<AspectRatioFitter>();
        _preset = CutoutsHeight;
        Measure();
    }

    protected override void OnEnable() => Screen.SizeChanged += OnScreenChanged;

    protected override void OnDisable() => Screen.SizeChanged -= OnScreenChanged;

    /// <summary>Chooses the canvas's scaling from the screen's aspect and measures the cut-outs into the insets.</summary>
    private void Measure()
    {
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
        int pixels = 0;
        foreach (Rect cutout in Screen.Cutouts)
        {
            pixels = Math.Max(pixels, (int)cutout.Height);
        }
        pixels = Math.Min(pixels, MaxCutoutsHeight);
        float scale = canvas != null ? canvas.ComputeScaleFactor(new Vector2Int(Screen.Width, Screen.Height)) : 1f;
        CutoutsHeight = Math.Max(Math.Min(_preset, MaxCutoutsHeight), (int)(pixels / (scale > 0f ? scale : 1f)));
        CutoutsBottonHeight = CutoutsHeight / 2;
        _measured = true;
    }

    private void OnScreenChanged()
    {
        if (!_measured)
        {
            return;
        }
        int top = CutoutsHeight;
        int bottom = CutoutsBottonHeight;
        Measure();
        if ((top != CutoutsHeight || bottom != CutoutsBottonHeight) && Mgr.UI.IsAlive() && Mgr.UI.canvasAdaptive == this)
        {
            Mgr.UI.SetNodePadding();
        }
    }
}
