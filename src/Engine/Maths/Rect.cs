/*
 * Stores a corner and a size, and computes edges, corners and centre from them on each read, so
 * changing X moves XMax while Width stays. Sizes are not validated, and the overlap tests assume
 * they are not negative.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Maths;

/// <summary>An axis-aligned rectangle given by its minimum corner and its size (y grows upwards).</summary>
public struct Rect : IEquatable<Rect>
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public static Rect Zero => default;

    /// <summary>
    /// Corners are not reordered: (2, 3, 10, 8) gives width 8 and height 5, but a maximum below its
    /// minimum gives a negative size.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Position => new(X, Y);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public readonly Vector2 Min => new(XMin, YMin);
    public readonly Vector2 Max => new(XMax, YMax);

    /// <summary>True when the point lies inside, edges on the minimum side included.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    /// <summary>
    /// Strict comparisons mean rectangles that only share an edge do not overlap: x ranges 0..10
    /// and 10..15 fail because 10 &lt; 10 is false.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>The overlap of two rectangles; zero-sized when they do not overlap.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        // The overlap starts at the larger minimum and ends at the smaller maximum on each axis.
        float x0 = Math.Max(a.XMin, b.XMin);
        float y0 = Math.Max(a.YMin, b.YMin);
        float x1 = Math.Min(a.XMax, b.XMax);
        float y1 = Math.Min(a.YMax, b.YMax);
        // Without this test, x ranges 0..10 and 20..30 would give x0 = 20, x1 = 10 and a width of
        // -10.
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : MinMax(x0, y0, x1, y1);
    }

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    /// <summary>
    /// Exact float comparison without tolerance, so rectangles differing only by rounding are
    /// unequal.
    /// </summary>
    public readonly bool Equals(Rect other) =>
        X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    public override readonly bool Equals(object obj) => obj is Rect r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(x:{0}, y:{1}, width:{2}, height:{3})", X, Y, Width, Height);
}
