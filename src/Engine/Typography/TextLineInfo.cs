namespace Engine.Typography;

/// <summary>One laid-out line, in the local space of the text rectangle (y up).</summary>
public readonly struct TextLineInfo
{
    public TextLineInfo(int startCharIndex, float top, float height, float baseline, float left, float width)
    {
        StartCharIndex = startCharIndex;
        Top = top;
        Height = height;
        Baseline = baseline;
        Left = left;
        Width = width;
    }

    /// <summary>Index in the source string of the line's first character.</summary>
    public int StartCharIndex { get; }

    /// <summary>Y of the line's top edge.</summary>
    public float Top { get; }

    /// <summary>Ascent plus descent plus line gap (before line spacing).</summary>
    public float Height { get; }

    public float Baseline { get; }

    /// <summary>X where the line starts after alignment.</summary>
    public float Left { get; }

    /// <summary>Width of the line's characters, without trailing white space.</summary>
    public float Width { get; }
}
