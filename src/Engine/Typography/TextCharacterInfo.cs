using System.Numerics;

namespace Engine.Typography;

/// <summary>Where one UTF-16 unit of the source string sits: the caret position before it and its advance.</summary>
/// <remarks>Rich text tags take no room: their units report the position of the character that follows.</remarks>
public readonly struct TextCharacterInfo
{
    public TextCharacterInfo(Vector2 position, float advance, int line, bool isVisible)
    {
        Position = position;
        Advance = advance;
        Line = line;
        IsVisible = isVisible;
    }

    /// <summary>Left edge of the character on its line's baseline, in local space.</summary>
    public Vector2 Position { get; }

    /// <summary>Horizontal room the character takes (zero for tags, newlines and controls).</summary>
    public float Advance { get; }

    /// <summary>Index into <see cref="TextLayout.Lines"/>, or -1 when the character was truncated away.</summary>
    public int Line { get; }

    /// <summary>Whether the character produced a quad.</summary>
    public bool IsVisible { get; }
}
