namespace Engine.Typography;

/// <summary>Base style of a text; rich text tags can add bold or italic to parts of it.</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
