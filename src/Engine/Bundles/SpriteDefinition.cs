using System.Numerics;
using Engine.Maths;

namespace Engine.Bundles;

/// <summary>How a sprite of a bundle is cut from a texture: what <see cref="BundleWriter"/> stores for sprites and atlases.</summary>
public sealed class SpriteDefinition
{
    public SpriteDefinition(string name, string texture, Rect rect)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Texture = texture;
        Rect = rect;
    }

    public string Name { get; }

    /// <summary>The texture asset's name; in this bundle unless <see cref="TextureBundle"/> names another.</summary>
    public string Texture { get; set; }

    /// <summary>The bundle holding <see cref="Texture"/> when it is not the sprite's own bundle (it must be a dependency).</summary>
    public string TextureBundle { get; set; }

    /// <summary>Texels of the sprite, in pixels, origin bottom-left.</summary>
    public Rect Rect { get; set; }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    public float PixelsPerUnit { get; set; } = 100f;
}
