using System.Numerics;
using Engine.Animation;
using Engine.Maths;
using Engine.UI;
using Rect = Engine.Maths.Rect;

namespace Brindlewick.App.Scenes;

/// <summary>
/// Draws an <see cref="AnimationCurve"/> in its rectangle: the curve sampled as a thick line, each key as a
/// square with its in- and out-tangent as short handles, a base line at <see cref="Baseline"/>, and a dot
/// at <see cref="Cursor"/> riding on the curve.
/// </summary>
public sealed class CurvePlot : MaskableGraphic
{
    private const int Samples = 160;
    private AnimationCurve _curve;
    private float _cursor;

    public AnimationCurve Curve
    {
        get => _curve;
        set
        {
            _curve = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The time range shown, left to right.</summary>
    public Vector2 TimeRange { get; set; } = new(0f, 1f);

    /// <summary>The value range shown, bottom to top.</summary>
    public Vector2 ValueRange { get; set; } = new(0f, 2f);

    /// <summary>The value of the base line.</summary>
    public float Baseline { get; set; } = 1f;

    public Color LineColor { get; set; } = new(0.3f, 0.55f, 1f, 1f);

    public Color KeyColor { get; set; } = new(1f, 0.71f, 0.28f, 1f);

    /// <summary>The time the dot marks.</summary>
    public float Cursor
    {
        get => _cursor;
        set
        {
            if (_cursor != value)
            {
                _cursor = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Where a (time, value) point lies in the rectangle's local space.</summary>
    public Vector2 PointAt(float time, float value)
    {
        Rect r = GetPixelAdjustedRect();
        float x = (time - TimeRange.X) / MathF.Max(1e-6f, TimeRange.Y - TimeRange.X);
        float y = (value - ValueRange.X) / MathF.Max(1e-6f, ValueRange.Y - ValueRange.X);
        return new Vector2(r.XMin + x * r.Width, r.YMin + Math.Clamp(y, -0.05f, 1.05f) * r.Height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (_curve == null || _curve.Length == 0)
        {
            return;
        }
        Color32 faint = new Color(1f, 1f, 1f, 0.18f);
        Line(vh, PointAt(TimeRange.X, Baseline), PointAt(TimeRange.Y, Baseline), 2f, faint);
        Vector2 previous = PointAt(TimeRange.X, _curve.Evaluate(TimeRange.X));
        for (int i = 1; i <= Samples; i++)
        {
            float t = TimeRange.X + (TimeRange.Y - TimeRange.X) * i / Samples;
            Vector2 next = PointAt(t, _curve.Evaluate(t));
            Line(vh, previous, next, 5f, LineColor);
            previous = next;
        }
        float handle = (TimeRange.Y - TimeRange.X) * 0.035f;
        for (int k = 0; k < _curve.Length; k++)
        {
            Keyframe key = _curve[k];
            Vector2 at = PointAt(key.Time, key.Value);
            Line(vh, PointAt(key.Time - handle, key.Value - key.InTangent * handle), at, 2.5f, new Color(1f, 1f, 1f, 0.55f));
            Line(vh, at, PointAt(key.Time + handle, key.Value + key.OutTangent * handle), 2.5f, new Color(1f, 1f, 1f, 0.55f));
            Square(vh, at, 7f, KeyColor);
        }
        Vector2 dot = PointAt(_cursor, _curve.Evaluate(_cursor));
        Square(vh, dot, 11f, Color.White);
        Square(vh, dot, 7f, new Color(1f, 0.42f, 0.5f, 1f));
    }

    private static void Line(VertexHelper vh, Vector2 a, Vector2 b, float width, Color32 color)
    {
        Vector2 d = b - a;
        if (d.LengthSquared() < 1e-6f)
        {
            return;
        }
        Vector2 n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width / 2f);
        // Extending each segment by half its width closes the joints of the polyline.
        Vector2 e = Vector2.Normalize(d) * (width / 2f);
        Quad(vh, a - e - n, a - e + n, b + e + n, b + e - n, color);
    }

    private static void Square(VertexHelper vh, Vector2 c, float half, Color32 color) =>
        Quad(vh, c + new Vector2(-half, -half), c + new Vector2(-half, half), c + new Vector2(half, half), c + new Vector2(half, -half), color);

    private static void Quad(VertexHelper vh, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color32 color)
    {
        int start = vh.CurrentVertCount;
        vh.AddVert(new Vector3(a, 0f), color, Vector2.Zero);
        vh.AddVert(new Vector3(b, 0f), color, Vector2.Zero);
        vh.AddVert(new Vector3(c, 0f), color, Vector2.Zero);
        vh.AddVert(new Vector3(d, 0f), color, Vector2.Zero);
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }
}
