using System.Numerics;

namespace Brindlewick.Content;

/// <summary>One sprite of an <see cref="AtlasSource"/>: its picture, nine-slice border and origin.</summary>
public sealed class AtlasSprite
{
    internal AtlasSprite(string name, Func<ArtImage> picture, Vector4 border, bool standalone, string origin)
    {
        Name = name;
        Picture = picture;
        Border = border;
        Standalone = standalone;
        Origin = origin;
    }

    public string Name { get; }

    /// <summary>Paints (or decodes) the picture; called once per build.</summary>
    public Func<ArtImage> Picture { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Whether the sprite is also a bundle asset of its own, so templates can refer to it.</summary>
    public bool Standalone { get; }

    public string Origin { get; }
}
