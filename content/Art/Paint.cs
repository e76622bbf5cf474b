using System.Globalization;
using System.Numerics;

namespace Brindlewick.Content;

/// <summary>
/// The colour a shape is filled with at each point: a plain colour or a linear or radial gradient.
/// Colours are straight-alpha RGBA in 0..1 held in a <see cref="Vector4"/>.
/// </summary>
public abstract class Paint
{
    /// <summary>The colour at <paramref name="p"/> (image space, pixels).</summary>
    public abstract Vector4 At(Vector2 p);

    /// <summary>A colour from "#RRGGBB" or "#RRGGBBAA", times <paramref name="alpha"/>.</summary>
    public static Vector4 Hex(string html, float alpha = 1f)
    {
        string h = html.TrimStart('#');
        if (h.Length != 6 && h.Length != 8)
        {
            throw new FormatException($"\"{html}\" is not #RRGGBB or #RRGGBBAA");
        }
        float C(int i) => int.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Vector4(C(0), C(2), C(4), (h.Length == 8 ? C(6) : 1f) * alpha);
    }

    /// <summary>A colour mixed towards white (<paramref name="amount"/> above 0) or black (below 0).</summary>
    public static Vector4 Shade(Vector4 color, float amount)
    {
        Vector3 rgb = new(color.X, color.Y, color.Z);
        rgb = amount >= 0 ? Vector3.Lerp(rgb, Vector3.One, amount) : Vector3.Lerp(rgb, Vector3.Zero, -amount);
        return new Vector4(rgb, color.W);
    }

    public static Vector4 WithAlpha(Vector4 color, float alpha) => new(color.X, color.Y, color.Z, alpha);

    public static Paint Solid(Vector4 color) => new SolidPaint(color);

    public static Paint Solid(string html, float alpha = 1f) => new SolidPaint(Hex(html, alpha));

    /// <summary>A gradient along the line from <paramref name="from"/> to <paramref name="to"/>; stops are (position 0..1, colour).</summary>
    public static Paint Linear(Vector2 from, Vector2 to, params (float At, Vector4 Color)[] stops) => new LinearPaint(from, to, Sorted(stops));

    /// <summary>Two-colour linear gradient.</summary>
    public static Paint Linear(Vector2 from, Vector2 to, Vector4 start, Vector4 end) => Linear(from, to, (0f, start), (1f, end));

    /// <summary>A gradient by distance from <paramref name="center"/>, position 1 at <paramref name="radius"/>.</summary>
    public static Paint Radial(Vector2 center, float radius, params (float At, Vector4 Color)[] stops) => new RadialPaint(center, radius, Sorted(stops));

    private static (float At, Vector4 Color)[] Sorted((float At, Vector4 Color)[] stops)
    {
        if (stops.Length == 0)
        {
            throw new ArgumentException("a gradient needs at least one stop", nameof(stops));
        }
        return stops.OrderBy(s => s.At).ToArray();
    }

    private static Vector4 Sample((float At, Vector4 Color)[] stops, float t)
    {
        if (t <= stops[0].At)
        {
            return stops[0].Color;
        }
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].At)
            {
                float span = stops[i].At - stops[i - 1].At;
                float f = span <= 0 ? 1f : (t - stops[i - 1].At) / span;
                // Smooth the blend so that gradients show no visible bands at their stops.
                f = f * f * (3f - 2f * f);
                return Vector4.Lerp(stops[i - 1].Color, stops[i].Color, f);
            }
        }
        return stops[^1].Color;
    }

    private sealed class SolidPaint(Vector4 color) : Paint
    {
        public override Vector4 At(Vector2 p) => color;
    }

    private sealed class LinearPaint(Vector2 from, Vector2 to, (float At, Vector4 Color)[] stops) : Paint
    {
        private readonly Vector2 _axis = (to - from) / MathF.Max((to - from).LengthSquared(), 1e-6f);

        public override Vector4 At(Vector2 p) => Sample(stops, Vector2.Dot(p - from, _axis));
    }

    private sealed class RadialPaint(Vector2 center, float radius, (float At, Vector4 Color)[] stops) : Paint
    {
        public override Vector4 At(Vector2 p) => Sample(stops, Vector2.Distance(p, center) / MathF.Max(radius, 1e-6f));
    }
}
