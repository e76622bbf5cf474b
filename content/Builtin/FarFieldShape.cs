using System.Numerics;

namespace Brindlewick.Content;

/// <summary>
/// Wraps a shape whose distance changes by at most one pixel per pixel moved (circles, boxes, capsules,
/// polygons and their unions, intersections, differences, offsets and moves) and skips the exact distance
/// where it cannot matter: far from the outline it answers a bound that is still at least
/// <c>exactWithin</c> pixels away from the outline, on the right side of it.
/// </summary>
/// <remarks>
/// A fill only looks at distances within half its softness of the outline (further inside is full cover,
/// further outside is none), so with <c>exactWithin</c> above that plus a pixel of margin the filled
/// pixels are the same as with the inner shape. The painter scans row by row; the wrapper remembers the
/// last exact answer and its point, so a pixel <c>g</c> away from it is at least <c>|d| - g</c> from the
/// outline. Not for ellipses, whose distance is only an estimate. Holds state: one fill at a time.
/// </remarks>
internal sealed class FarFieldShape : Shape
{
    private readonly Shape _inner;
    private readonly float _exactWithin;
    private Vector2 _anchor;
    private float _anchorDistance;
    private bool _hasAnchor;

    public FarFieldShape(Shape inner, float exactWithin)
    {
        _inner = inner ?? throw new ArgumentNullException(nameof(inner));
        _exactWithin = exactWithin;
    }

    public override (Vector2 Min, Vector2 Max) Bounds => _inner.Bounds;

    public override float Distance(Vector2 p)
    {
        if (_hasAnchor)
        {
            float slack = MathF.Abs(_anchorDistance) - Vector2.Distance(p, _anchor);
            if (slack >= _exactWithin)
            {
                return _anchorDistance > 0 ? slack : -slack;
            }
        }
        float d = _inner.Distance(p);
        _anchor = p;
        _anchorDistance = d;
        _hasAnchor = true;
        return d;
    }
}
