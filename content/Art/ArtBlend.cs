namespace Brindlewick.Content;

/// <summary>How a fill is combined with the pixels under it.</summary>
public enum ArtBlend
{
    /// <summary>Ordinary "over" compositing.</summary>
    Over,

    /// <summary>Colours add up (glows and sparkles).</summary>
    Add,
}
