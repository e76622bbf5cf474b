namespace Engine.Typography;

/// <summary>What happens to lines below the bottom of the text rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Only lines that fit entirely inside the rectangle are drawn.</summary>
    Truncate,

    /// <summary>All lines are drawn, even past the rectangle.</summary>
    Overflow,
}
