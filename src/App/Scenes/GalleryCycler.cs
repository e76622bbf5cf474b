using Engine.Animation;
using Engine.Loop;
using Engine.Objects;
using UIText = Engine.UI.Text;

namespace Brindlewick.App.Scenes;

/// <summary>
/// Keeps the animation gallery moving: the walker steps through its clips by its "Move" values, the horse
/// through run, fast run, a tumble and standing by its parameters, and the curve's dot sweeps along the curve.
/// </summary>
public sealed class GalleryCycler : Behaviour
{
    /// <summary>Seconds each clip is shown.</summary>
    public float ClipSeconds = 1.6f;

    public SpriteAnimator Walker;
    public UIText WalkerLabel;
    public SpriteAnimator Horse;
    public UIText HorseLabel;
    public CurvePlot Plot;
    public UIText PlotLabel;

    /// <summary>Seconds of one sweep of the curve's dot.</summary>
    public float SweepSeconds = 3f;

    private static readonly (string Name, int State, int Param, bool Tumble)[] HorseSteps =
    {
        ("run", 1, 0, false), ("fastrun", 1, 1, false), ("tumble", 1, 0, true), ("idle", 0, 0, false),
    };

    private float _elapsed;
    private int _step = -1;

    /// <summary>The walker's current "Move" value.</summary>
    public int Move { get; private set; }

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        int step = (int)(_elapsed / ClipSeconds);
        if (step != _step)
        {
            _step = step;
            int moves = Walker?.Controller?.Clips.Count ?? 1;
            Move = step % moves;
            Walker?.SetInteger("Move", Move);
            var horse = HorseSteps[step % HorseSteps.Length];
            if (Horse != null)
            {
                Horse.SetInteger("State", horse.State);
                Horse.SetInteger("Param", horse.Param);
                Horse.SetBool("IsTumble", horse.Tumble);
            }
            if (HorseLabel != null)
            {
                HorseLabel.Value = $"Horse  {horse.Name}";
            }
        }
        if (WalkerLabel != null && Walker?.CurrentState != null)
        {
            WalkerLabel.Value = $"Walker  {Walker.CurrentState.Clip.Name}  (Move {Move})";
        }
        if (Plot != null)
        {
            float t = Plot.TimeRange.X + (Plot.TimeRange.Y - Plot.TimeRange.X) * (_elapsed % SweepSeconds / SweepSeconds);
            Plot.Cursor = t;
            if (PlotLabel != null)
            {
                PlotLabel.Value = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"t {t:0.00}   value {Plot.Curve.Evaluate(t):0.000}");
            }
        }
    }
}
