using System.Numerics;

namespace Brindlewick.Content;

/// <summary>
/// Paints the element halos shown under monsters ("effect_0" to "effect_4"): a glowing ring with soft
/// rays in the element's colour — fire, water, wood, light and dark.
/// </summary>
public static class HaloPainter
{
    /// <summary>Number of elements.</summary>
    public const int ElementCount = 5;

    private static readonly string[] Inner = { "#ffd27a", "#9fe6ff", "#c8ff9a", "#fff6b0", "#e3b8ff" };
    private static readonly string[] Outer = { "#ff4a1c", "#2a7dff", "#2fbf3a", "#ffc21a", "#8a2be2" };

    /// <summary>The colour of an element (0 to 4).</summary>
    public static System.Numerics.Vector4 ElementColor(int element) => Paint.Hex(Outer[Check(element)]);

    /// <summary>The light colour of an element (0 to 4).</summary>
    public static System.Numerics.Vector4 ElementLight(int element) => Paint.Hex(Inner[Check(element)]);

    public static ArtImage Halo(int element, int size = 160)
    {
        Check(element);
        var image = new ArtImage(size, size);
        float s = size;
        Vector2 c = image.Center;
        float r = s * 0.46f;
        Vector4 outer = Paint.Hex(Outer[element]);
        Vector4 inner = Paint.Hex(Inner[element]);
        image.Fill(Shape.Star(c, r, r * 0.55f, 16, MathF.PI / 16), Paint.Radial(c, r,
            (0f, Paint.WithAlpha(inner, 0f)), (0.55f, Paint.WithAlpha(inner, 0f)), (0.8f, Paint.WithAlpha(inner, 0.35f)), (1f, Paint.WithAlpha(outer, 0f))), s * 0.05f);
        image.Fill(Shape.Circle(c, r), Paint.Radial(c, r,
            (0f, Paint.WithAlpha(outer, 0f)), (0.5f, Paint.WithAlpha(outer, 0f)), (0.72f, Paint.WithAlpha(outer, 0.85f)),
            (0.8f, Paint.WithAlpha(inner, 0.95f)), (0.88f, Paint.WithAlpha(outer, 0.6f)), (1f, Paint.WithAlpha(outer, 0f))), 1f, 1f, ArtBlend.Add);
        for (int i = 0; i < 6; i++)
        {
            float a = 2f * MathF.PI * (i + 0.3f * (element + 1)) / 6f;
            Vector2 at = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.8f;
            image.Fill(Shape.Star(at, s * 0.045f, s * 0.009f, 4), Paint.Solid(Paint.Hex("#ffffff", 0.9f)));
        }
        return image;
    }

    private static int Check(int element) =>
        element is >= 0 and < ElementCount ? element : throw new ArgumentOutOfRangeException(nameof(element), element, $"elements are 0 to {ElementCount - 1}");
}
