using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Lighting;

/// <summary>
/// Lights quads by a lightmap: each quad is cut into a grid fine enough for the light to vary across it (up to
/// <see cref="MaxCells"/> cells a side for a quad as large as the renderer's bounds), and every vertex's colour is
/// multiplied by the light at its place within the bounds.
/// </summary>
public static class LightmapTessellator
{
    /// <summary>Grid cells a side of a quad that covers the whole bounds.</summary>
    public const int MaxCells = 8;

    /// <summary>
    /// Writes the lit quads of <paramref name="quads"/> (groups of four: bottom-left, top-left, top-right,
    /// bottom-right, positions in the renderer's local space) into <paramref name="output"/>, grown as needed.
    /// </summary>
    /// <returns>The number of vertices written.</returns>
    public static int Light(ReadOnlySpan<UIVertex> quads, Rect bounds, in LightmapSampler sampler, ref UIVertex[] output)
    {
        int quadCount = quads.Length / 4;
        float width = MathF.Max(bounds.Width, 1e-6f);
        float height = MathF.Max(bounds.Height, 1e-6f);
        int needed = 0;
        Span<int> cells = quadCount <= 256 ? stackalloc int[quadCount] : new int[quadCount];
        for (int q = 0; q < quadCount; q++)
        {
            ReadOnlySpan<UIVertex> quad = quads.Slice(q * 4, 4);
            float extent = MathF.Max(
                MathF.Max(Vector3.Distance(quad[0].Position, quad[3].Position), Vector3.Distance(quad[1].Position, quad[2].Position)) / width,
                MathF.Max(Vector3.Distance(quad[0].Position, quad[1].Position), Vector3.Distance(quad[3].Position, quad[2].Position)) / height);
            cells[q] = Math.Clamp((int)MathF.Ceiling(extent * MaxCells), 1, MaxCells);
            needed += cells[q] * cells[q] * 4;
        }
        if (output == null || output.Length < needed)
        {
            output = new UIVertex[Math.Max(needed, (output?.Length ?? 0) * 2)];
        }
        int written = 0;
        for (int q = 0; q < quadCount; q++)
        {
            ReadOnlySpan<UIVertex> quad = quads.Slice(q * 4, 4);
            int n = cells[q];
            for (int row = 0; row < n; row++)
            {
                for (int column = 0; column < n; column++)
                {
                    float s0 = (float)column / n, s1 = (float)(column + 1) / n;
                    float t0 = (float)row / n, t1 = (float)(row + 1) / n;
                    output[written++] = At(quad, s0, t0, bounds, width, height, sampler);
                    output[written++] = At(quad, s0, t1, bounds, width, height, sampler);
                    output[written++] = At(quad, s1, t1, bounds, width, height, sampler);
                    output[written++] = At(quad, s1, t0, bounds, width, height, sampler);
                }
            }
        }
        return written;
    }

    /// <summary>The vertex at (s across, t up) of a quad, its colour lit at its place in the bounds.</summary>
    private static UIVertex At(ReadOnlySpan<UIVertex> quad, float s, float t, Rect bounds, float width, float height, in LightmapSampler sampler)
    {
        Vector3 position = Vector3.Lerp(Vector3.Lerp(quad[0].Position, quad[3].Position, s), Vector3.Lerp(quad[1].Position, quad[2].Position, s), t);
        Vector2 uv = Vector2.Lerp(Vector2.Lerp(quad[0].Uv0, quad[3].Uv0, s), Vector2.Lerp(quad[1].Uv0, quad[2].Uv0, s), t);
        Color color = Color.Lerp(Color.Lerp(quad[0].Color, quad[3].Color, s), Color.Lerp(quad[1].Color, quad[2].Color, s), t);
        Color light = sampler.Light((position.X - bounds.XMin) / width, (position.Y - bounds.YMin) / height);
        return new UIVertex(position, new Color(color.R * light.R, color.G * light.G, color.B * light.B, color.A), uv);
    }
}
