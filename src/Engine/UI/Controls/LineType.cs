namespace Engine.UI.Controls;

/// <summary>How an <see cref="InputField"/> treats Return and line breaks.</summary>
public enum LineType
{
    /// <summary>One line; Return submits.</summary>
    SingleLine,

    /// <summary>Wrapped lines without line breaks; Return submits.</summary>
    MultiLineSubmit,

    /// <summary>Several lines; Return inserts a line break.</summary>
    MultiLineNewline,
}
