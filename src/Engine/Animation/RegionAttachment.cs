using System.Numerics;
using Engine.Assets;
using Engine.Maths;

namespace Engine.Animation;

/// <summary>
/// A picture a slot can show: a sprite of the skeleton's atlas drawn as a rectangle of
/// <see cref="Width"/> x <see cref="Height"/> skeleton units, centred at (<see cref="X"/>, <see cref="Y"/>)
/// in the space of the slot's bone, rotated and scaled there.
/// </summary>
public sealed class RegionAttachment
{
    // Corner offsets in bone space: bottom-left, top-left, top-right, bottom-right (x, y pairs).
    private readonly float[] _offsets = new float[8];

    internal RegionAttachment(string name, Sprite sprite)
    {
        Name = name;
        Sprite = sprite;
    }

    public string Name { get; }

    public Sprite Sprite { get; }

    public float X { get; internal set; }

    public float Y { get; internal set; }

    public float Rotation { get; internal set; }

    public float ScaleX { get; internal set; } = 1f;

    public float ScaleY { get; internal set; } = 1f;

    public float Width { get; internal set; }

    public float Height { get; internal set; }

    public Color Color { get; internal set; } = Color.White;

    internal ReadOnlySpan<float> Offsets => _offsets;

    /// <summary>The four corners in bone space, bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2 Corner(int index) => new(_offsets[index * 2], _offsets[index * 2 + 1]);

    /// <summary>Computes the corner offsets from the placement; the loader calls it once the values are set.</summary>
    internal void UpdateOffsets()
    {
        float halfW = Width * 0.5f * ScaleX;
        float halfH = Height * 0.5f * ScaleY;
        float radians = Rotation * MathF.PI / 180f;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        Set(0, -halfW, -halfH, cos, sin);
        Set(1, -halfW, halfH, cos, sin);
        Set(2, halfW, halfH, cos, sin);
        Set(3, halfW, -halfH, cos, sin);
    }

    private void Set(int corner, float x, float y, float cos, float sin)
    {
        _offsets[corner * 2] = X + x * cos - y * sin;
        _offsets[corner * 2 + 1] = Y + x * sin + y * cos;
    }

    public override string ToString() => Name;
}
