using System.Numerics;
using Engine.Maths;

namespace Engine.Assets;

/// <summary>A rectangle of a texture with a pivot and nine-slice borders.</summary>
public sealed class Sprite : Asset
{
    public Sprite(string name, Texture texture, Rect rect, Vector2? pivot = null, Vector4 border = default, float pixelsPerUnit = 100f)
        : base(name)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture Texture { get; }

    /// <summary>The sprite's texels in the texture, in pixels, origin bottom-left.</summary>
    public Rect Rect { get; }

    /// <summary>Pivot as fractions of the sprite's size.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The tag of the sprite atlas this sprite is packed in, if any.</summary>
    public string AtlasTag { get; set; }

    /// <summary>UV rectangle of the sprite in its texture (origin bottom-left).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    public Vector2 Size => new(Rect.Width, Rect.Height);
}
