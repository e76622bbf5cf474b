namespace Engine.Typography;

/// <summary>Vertical metrics of a face at one pixel size, y up: ascent above the baseline, descent below it (negative).</summary>
public readonly struct FontVerticalMetrics
{
    public FontVerticalMetrics(float ascent, float descent, float lineGap)
    {
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
    }

    public float Ascent { get; }

    /// <summary>Distance from the baseline down to the lowest descender, as a negative number.</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>Baseline-to-baseline distance for single line spacing.</summary>
    public float LineHeight => Ascent - Descent + LineGap;
}
