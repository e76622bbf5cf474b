using System.Numerics;

namespace Brindlewick.Content;

/// <summary>
/// A 2D shape given by its signed distance: negative inside, positive outside, in pixels. The art
/// generator fills and strokes shapes with an anti-aliased edge one pixel wide.
/// </summary>
/// <remarks>Image space: x to the right, y downwards, origin at the top-left corner.</remarks>
public abstract class Shape
{
    /// <summary>Signed distance from <paramref name="p"/> to the outline (negative inside).</summary>
    public abstract float Distance(Vector2 p);

    /// <summary>Smallest and largest corner of a box that holds the whole shape.</summary>
    public abstract (Vector2 Min, Vector2 Max) Bounds { get; }

    public static Shape Circle(Vector2 center, float radius) => new CircleShape(center, radius);

    public static Shape Ellipse(Vector2 center, Vector2 radii) => new EllipseShape(center, radii);

    /// <summary>A box from its centre and half size with rounded corners.</summary>
    public static Shape Box(Vector2 center, Vector2 halfSize, float cornerRadius = 0f) => new BoxShape(center, halfSize, cornerRadius);

    /// <summary>A line segment thickened to <paramref name="radius"/>, with round ends.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float radius) => new CapsuleShape(a, b, radius);

    /// <summary>A closed polygon (any winding, may be concave).</summary>
    public static Shape Polygon(IEnumerable<Vector2> points) => new PolygonShape(points.ToArray());

    /// <summary>A regular polygon with its first corner at <paramref name="rotation"/> radians (0: straight up).</summary>
    public static Shape Regular(Vector2 center, float radius, int corners, float rotation = 0f) =>
        Polygon(RegularPoints(center, radius, corners, rotation));

    /// <summary>A star with <paramref name="points"/> tips, the first one straight up.</summary>
    public static Shape Star(Vector2 center, float outerRadius, float innerRadius, int points, float rotation = 0f)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            float a = rotation + MathF.PI * i / points;
            list.Add(center + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r);
        }
        return Polygon(list);
    }

    /// <summary>The corners of a regular polygon, clockwise on screen, the first at <paramref name="rotation"/> (0: up).</summary>
    public static Vector2[] RegularPoints(Vector2 center, float radius, int corners, float rotation = 0f)
    {
        var points = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            float a = rotation + 2f * MathF.PI * i / corners;
            points[i] = center + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
        }
        return points;
    }

    /// <summary>The shape grown by <paramref name="amount"/> pixels (shrunk when negative).</summary>
    public Shape Offset(float amount) => new OffsetShape(this, amount);

    /// <summary>The band of width <paramref name="width"/> centred on the outline.</summary>
    public Shape Outline(float width) => new OutlineShape(this, width / 2f);

    public Shape Union(Shape other) => new CombinedShape(this, other, 0);

    public Shape Intersect(Shape other) => new CombinedShape(this, other, 1);

    public Shape Subtract(Shape other) => new CombinedShape(this, other, 2);

    public Shape Translate(Vector2 by) => new MovedShape(this, by);

    private sealed class CircleShape(Vector2 center, float radius) : Shape
    {
        public override float Distance(Vector2 p) => Vector2.Distance(p, center) - radius;

        public override (Vector2 Min, Vector2 Max) Bounds => (center - new Vector2(radius), center + new Vector2(radius));
    }

    private sealed class EllipseShape(Vector2 center, Vector2 radii) : Shape
    {
        public override float Distance(Vector2 p)
        {
            // First-order distance estimate: exact on the axes, smooth and monotone elsewhere.
            Vector2 q = (p - center) / radii;
            float k = q.Length();
            if (k < 1e-6f)
            {
                return -MathF.Min(radii.X, radii.Y);
            }
            Vector2 gradient = (p - center) / (radii * radii);
            return (k - 1f) * k / gradient.Length();
        }

        public override (Vector2 Min, Vector2 Max) Bounds => (center - radii, center + radii);
    }

    private sealed class BoxShape(Vector2 center, Vector2 halfSize, float cornerRadius) : Shape
    {
        public override float Distance(Vector2 p)
        {
            float r = MathF.Min(cornerRadius, MathF.Min(halfSize.X, halfSize.Y));
            Vector2 q = Vector2.Abs(p - center) - halfSize + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        }

        public override (Vector2 Min, Vector2 Max) Bounds => (center - halfSize, center + halfSize);
    }

    private sealed class CapsuleShape(Vector2 a, Vector2 b, float radius) : Shape
    {
        public override float Distance(Vector2 p)
        {
            Vector2 pa = p - a;
            Vector2 ba = b - a;
            float h = ba.LengthSquared() < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(pa, ba) / ba.LengthSquared(), 0f, 1f);
            return (pa - ba * h).Length() - radius;
        }

        public override (Vector2 Min, Vector2 Max) Bounds => (Vector2.Min(a, b) - new Vector2(radius), Vector2.Max(a, b) + new Vector2(radius));
    }

    private sealed class PolygonShape : Shape
    {
        private readonly Vector2[] _points;
        private readonly (Vector2 Min, Vector2 Max) _bounds;

        public PolygonShape(Vector2[] points)
        {
            if (points.Length < 3)
            {
                throw new ArgumentException("a polygon needs at least three points", nameof(points));
            }
            _points = points;
            Vector2 min = points[0];
            Vector2 max = points[0];
            foreach (Vector2 p in points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            _bounds = (min, max);
        }

        public override (Vector2 Min, Vector2 Max) Bounds => _bounds;

        public override float Distance(Vector2 p)
        {
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
            {
                Vector2 a = _points[j];
                Vector2 b = _points[i];
                Vector2 e = b - a;
                Vector2 w = p - a;
                float lengthSquared = e.LengthSquared();
                float h = lengthSquared < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(w, e) / lengthSquared, 0f, 1f);
                best = MathF.Min(best, (w - e * h).LengthSquared());
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * e.X)
                {
                    inside = !inside;
                }
            }
            float d = MathF.Sqrt(best);
            return inside ? -d : d;
        }
    }

    private sealed class OffsetShape(Shape shape, float amount) : Shape
    {
        public override float Distance(Vector2 p) => shape.Distance(p) - amount;

        public override (Vector2 Min, Vector2 Max) Bounds => Grown(shape.Bounds, MathF.Max(amount, 0));
    }

    private sealed class OutlineShape(Shape shape, float halfWidth) : Shape
    {
        public override float Distance(Vector2 p) => MathF.Abs(shape.Distance(p)) - halfWidth;

        public override (Vector2 Min, Vector2 Max) Bounds => Grown(shape.Bounds, halfWidth);
    }

    private static (Vector2 Min, Vector2 Max) Grown((Vector2 Min, Vector2 Max) bounds, float by) => (bounds.Min - new Vector2(by), bounds.Max + new Vector2(by));

    private sealed class MovedShape(Shape shape, Vector2 by) : Shape
    {
        public override float Distance(Vector2 p) => shape.Distance(p - by);

        public override (Vector2 Min, Vector2 Max) Bounds
        {
            get
            {
                (Vector2 min, Vector2 max) = shape.Bounds;
                return (min + by, max + by);
            }
        }
    }

    private sealed class CombinedShape(Shape a, Shape b, int mode) : Shape
    {
        public override float Distance(Vector2 p) => mode switch
        {
            0 => MathF.Min(a.Distance(p), b.Distance(p)),
            1 => MathF.Max(a.Distance(p), b.Distance(p)),
            _ => MathF.Max(a.Distance(p), -b.Distance(p)),
        };

        // Each part's bounds are asked for once: shapes nest deeply (a union of many circles), and
        // asking twice per level would double the work at every level.
        public override (Vector2 Min, Vector2 Max) Bounds
        {
            get
            {
                (Vector2 aMin, Vector2 aMax) = a.Bounds;
                if (mode == 2)
                {
                    return (aMin, aMax);
                }
                (Vector2 bMin, Vector2 bMax) = b.Bounds;
                return mode == 0
                    ? (Vector2.Min(aMin, bMin), Vector2.Max(aMax, bMax))
                    : (Vector2.Max(aMin, bMin), Vector2.Min(aMax, bMax));
            }
        }
    }
}
