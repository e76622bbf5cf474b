using Engine.Maths;

namespace Engine.UI.Controls;

/// <summary>The tint of each selection state, a multiplier applied to all of them, and the fade time.</summary>
[Serializable]
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color SelectedColor;
    public Color DisabledColor;

    /// <summary>Multiplies every state colour (1 leaves them as they are).</summary>
    public float ColorMultiplier;

    /// <summary>Seconds (unscaled) a change of state takes to fade in.</summary>
    public float FadeDuration;

    /// <summary>White when normal, slightly darker when highlighted or selected, darker when pressed, half transparent grey when disabled.</summary>
    public static ColorBlock Default => new()
    {
        NormalColor = new Color(1f, 1f, 1f, 1f),
        HighlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        PressedColor = new Color(0.7843137f, 0.7843137f, 0.7843137f, 1f),
        SelectedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        DisabledColor = new Color(0.7843137f, 0.7843137f, 0.7843137f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };

    /// <summary>The tint of a state, before the multiplier.</summary>
    public readonly Color ColorOf(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    public readonly bool Equals(ColorBlock other) =>
        NormalColor == other.NormalColor && HighlightedColor == other.HighlightedColor && PressedColor == other.PressedColor &&
        SelectedColor == other.SelectedColor && DisabledColor == other.DisabledColor &&
        ColorMultiplier == other.ColorMultiplier && FadeDuration == other.FadeDuration;

    public override readonly bool Equals(object obj) => obj is ColorBlock other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor, ColorMultiplier, FadeDuration);

    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);

    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}
