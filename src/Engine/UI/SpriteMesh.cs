using System.Numerics;
using Engine.Maths;

namespace Engine.UI;

/// <summary>Mesh pieces shared by the image types: axis-aligned quads and radial fills.</summary>
internal static class SpriteMesh
{
    /// <summary>Adds a quad: bottom-left, top-left, top-right, bottom-right, triangles (0, 1, 2) and (2, 3, 0).</summary>
    public static void AddQuad(VertexHelper vh, Vector2 posMin, Vector2 posMax, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        int start = vh.CurrentVertCount;
        vh.AddVert(new Vector3(posMin.X, posMin.Y, 0), color, new Vector2(uvMin.X, uvMin.Y));
        vh.AddVert(new Vector3(posMin.X, posMax.Y, 0), color, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(posMax.X, posMax.Y, 0), color, new Vector2(uvMax.X, uvMax.Y));
        vh.AddVert(new Vector3(posMax.X, posMin.Y, 0), color, new Vector2(uvMax.X, uvMin.Y));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>
    /// Adds the part of the rectangle swept by a radial fill. Angles are measured in the rectangle's
    /// normalised space (so half of a 90-degree fill reaches the opposite corner), counter-clockwise
    /// from the +x axis, around <paramref name="pivot"/> (normalised).
    /// </summary>
    public static void AddRadial(VertexHelper vh, Rect pos, Rect uv, Color32 color, Vector2 pivot, float fromDegrees, float toDegrees)
    {
        const float step = 90f;
        for (float a = fromDegrees; a < toDegrees - 1e-4f; a += step)
        {
            float b = MathF.Min(a + step, toDegrees);
            List<Vector2> polygon = Wedge(pivot, a, b);
            if (polygon.Count < 3)
            {
                continue;
            }
            int start = vh.CurrentVertCount;
            foreach (Vector2 p in polygon)
            {
                vh.AddVert(new Vector3(pos.X + p.X * pos.Width, pos.Y + p.Y * pos.Height, 0), color,
                    new Vector2(uv.X + p.X * uv.Width, uv.Y + p.Y * uv.Height));
            }
            for (int i = 1; i + 1 < polygon.Count; i++)
            {
                vh.AddTriangle(start, start + i, start + i + 1);
            }
        }
    }

    /// <summary>The unit square cut to the wedge between two angles (at most 180 degrees apart) around the pivot.</summary>
    private static List<Vector2> Wedge(Vector2 pivot, float fromDegrees, float toDegrees)
    {
        var square = new List<Vector2> { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        Vector2 d0 = Direction(fromDegrees);
        Vector2 d1 = Direction(toDegrees);
        List<Vector2> clipped = Clip(square, pivot, d0, true);
        clipped = Clip(clipped, pivot, d1, false);
        RemoveDuplicates(clipped);
        return clipped;
    }

    private static Vector2 Direction(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float x = MathF.Cos(r);
        float y = MathF.Sin(r);
        // Snap the exact axis directions so that edges on the square stay on it.
        return new Vector2(MathF.Abs(x) < 1e-6f ? 0f : x, MathF.Abs(y) < 1e-6f ? 0f : y);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Keeps the side counter-clockwise of the ray (<paramref name="keepLeft"/>) or clockwise of it.</summary>
    private static List<Vector2> Clip(List<Vector2> polygon, Vector2 pivot, Vector2 dir, bool keepLeft)
    {
        var result = new List<Vector2>();
        int n = polygon.Count;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = polygon[i];
            Vector2 b = polygon[(i + 1) % n];
            float da = Side(a);
            float db = Side(b);
            bool ina = da >= -1e-6f;
            bool inb = db >= -1e-6f;
            if (ina)
            {
                result.Add(a);
            }
            if (ina != inb)
            {
                float t = da / (da - db);
                result.Add(a + (b - a) * t);
            }
        }
        return result;

        float Side(Vector2 p)
        {
            float c = Cross(dir, p - pivot);
            return keepLeft ? c : -c;
        }
    }

    private static void RemoveDuplicates(List<Vector2> polygon)
    {
        for (int i = polygon.Count - 1; i >= 0 && polygon.Count > 0; i--)
        {
            Vector2 next = polygon[(i + 1) % polygon.Count];
            if (polygon.Count > 1 && Vector2.DistanceSquared(polygon[i], next) < 1e-12f)
            {
                polygon.RemoveAt(i);
            }
        }
    }
}
