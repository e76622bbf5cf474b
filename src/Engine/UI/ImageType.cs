namespace Engine.UI;

/// <summary>How an <see cref="Image"/> draws its sprite into its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>The sprite repeated at its native size (borderless sprites; bordered ones draw sliced).</summary>
    Tiled,

    /// <summary>A part of the sprite, by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>.</summary>
    Filled,
}
