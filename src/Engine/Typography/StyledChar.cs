using Engine.Maths;

namespace Engine.Typography;

/// <summary>A character of the text with its style after rich text tags were applied.</summary>
internal struct StyledChar
{
    public int Codepoint;

    /// <summary>Index of the character's first UTF-16 unit in the source string.</summary>
    public int SourceIndex;

    /// <summary>1, or 2 for a surrogate pair.</summary>
    public int SourceLength;

    public Color32 Color;
    public bool Bold;
    public bool Italic;

    /// <summary>Size in local units.</summary>
    public float Size;
}
