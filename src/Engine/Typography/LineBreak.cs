namespace Engine.Typography;

/// <summary>How good a place between two characters is for a line break.</summary>
internal enum LineBreak
{
    /// <summary>A line must not break here.</summary>
    None,

    /// <summary>Only when the line has no preferred place: between two characters of one Japanese phrase.</summary>
    Fallback,

    /// <summary>A word or phrase boundary.</summary>
    Preferred,
}
