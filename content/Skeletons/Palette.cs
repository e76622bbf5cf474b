using System.Numerics;

namespace Brindlewick.Content;

/// <summary>The four tones a painted part is shaded with, derived from one base colour: light, base, dark and the outline.</summary>
public readonly struct Palette
{
    public Palette(string baseColor, float outline = -0.72f)
    {
        Base = Paint.Hex(baseColor);
        Light = Paint.Shade(Base, 0.45f);
        Dark = Paint.Shade(Base, -0.38f);
        Line = Paint.Shade(Base, outline);
    }

    public Vector4 Base { get; }

    public Vector4 Light { get; }

    public Vector4 Dark { get; }

    public Vector4 Line { get; }

    /// <summary>The palette of this base colour shaded by <paramref name="amount"/> (towards black below 0), kept to whole colour steps.</summary>
    public Palette Shade(float amount) => new(HumanoidRig.Hex(Paint.Shade(Base, amount)));

    public static implicit operator Palette(string baseColor) => new(baseColor);
}
