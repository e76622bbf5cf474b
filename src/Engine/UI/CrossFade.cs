using Engine.Loop;
using Engine.Maths;

namespace Engine.UI;

/// <summary>A running cross-fade of a graphic's renderer colour.</summary>
internal sealed class CrossFade
{
    public Color From;
    public Color To;
    public float Duration;
    public bool IgnoreTimeScale;
    public bool UseRgb;
    public bool UseAlpha;
    public float Elapsed;

    /// <summary>Moves the fade on by one frame; true when it finished.</summary>
    public bool Advance(Graphic graphic)
    {
        Elapsed += IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float t = Duration <= 0 ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);
        Color c = Color.Lerp(From, To, t);
        Color current = graphic.RendererColor;
        graphic.RendererColor = new Color(
            UseRgb ? c.R : current.R,
            UseRgb ? c.G : current.G,
            UseRgb ? c.B : current.B,
            UseAlpha ? c.A : current.A);
        return t >= 1f;
    }
}
