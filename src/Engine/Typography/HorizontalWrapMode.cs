namespace Engine.Typography;

/// <summary>What happens to a line wider than the text rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Lines break at word boundaries (any character boundary in Chinese, Japanese and Korean text).</summary>
    Wrap,

    /// <summary>Lines only break at explicit newlines and may run past the rectangle.</summary>
    Overflow,
}
