using System.Globalization;

namespace Engine.Maths;

/// <summary>A colour with float red, green, blue and alpha channels in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Yellow => new(1, 0.92156863f, 0.015686275f, 1);
    public static Color Grey => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>Luminance-weighted grey value of the colour.</summary>
    public readonly float Grayscale => 0.299f * R + 0.587f * G + 0.114f * B;

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator *(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A * f);

    public static bool operator ==(Color a, Color b) => a.Equals(b);

    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>The colour of hex text "RRGGBB" or "RRGGBBAA" (a leading '#' is allowed), as the UI is written down.</summary>
    /// <exception cref="FormatException">The text is not six or eight hex digits.</exception>
    public static Color FromHex(string hex) => TryParseHtml(hex, out Color color)
        ? color
        : throw new FormatException($"\"{hex}\" is not a colour: write RRGGBB or RRGGBBAA in hex digits");

    /// <summary>The colour of hex text "RRGGBB" with the given alpha.</summary>
    public static Color FromHex(string hex, float alpha) => FromHex(hex).WithAlpha(alpha);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the leading '#' is optional).</summary>
    public static bool TryParseHtml(string text, out Color color) => TryParseHtml(text.AsSpan(), out color);

    /// <summary>Like <see cref="TryParseHtml(string, out Color)"/>, for text inside a longer string (no copy is made).</summary>
    public static bool TryParseHtml(ReadOnlySpan<char> text, out Color color)
    {
        color = White;
        if (text.IsEmpty)
        {
            return false;
        }
        ReadOnlySpan<char> hex = text[0] == '#' ? text[1..] : text;
        if ((hex.Length != 6 && hex.Length != 8) ||
            !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint value))
        {
            return false;
        }
        if (hex.Length == 6)
        {
            value = (value << 8) | 0xFF;
        }
        color = new Color32((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", R, G, B, A);
}
