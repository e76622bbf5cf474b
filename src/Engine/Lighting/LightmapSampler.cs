using System.Numerics;
using Engine.Assets;
using Engine.Maths;

namespace Engine.Lighting;

/// <summary>
/// Reads the light that a lightmap gives a point of a renderer: the point's lightmap coordinate is its place
/// within the renderer's own bounds (0..1 on both axes), scaled by the scale (x, y) and moved by the offset (z, w)
/// of the renderer's area within the lightmap.
/// </summary>
public readonly struct LightmapSampler
{
    private readonly Texture _color;
    private readonly Texture _direction;
    private readonly bool _directional;
    private readonly Vector4 _scaleOffset;

    private LightmapSampler(Texture color, Texture direction, bool directional, Vector4 scaleOffset)
    {
        _color = color;
        _direction = direction;
        _directional = directional;
        _scaleOffset = scaleOffset;
    }

    /// <summary>True when a lightmap with a readable colour texture applies.</summary>
    public bool IsLit => _color != null;

    /// <summary>The sampler of a renderer's slot and area; not lit when the index names no slot with a readable colour texture.</summary>
    public static LightmapSampler For(int lightmapIndex, Vector4 scaleOffset)
    {
        EngineHost host = EngineHost.Current;
        if (host == null || lightmapIndex < 0 || !host.TryGetService(out LightmapState state) || lightmapIndex >= state.Lightmaps.Length)
        {
            return default;
        }
        LightmapData data = state.Lightmaps[lightmapIndex];
        Texture color = data?.LightmapColor;
        if (color == null || !color.IsReadable)
        {
            return default;
        }
        Texture direction = data.LightmapDir is { IsReadable: true } d ? d : null;
        return new LightmapSampler(color, direction, state.Mode == LightmapsMode.CombinedDirectional && direction != null, scaleOffset);
    }

    /// <summary>The lightmap coordinate of a point at (<paramref name="u"/>, <paramref name="v"/>) within the renderer's bounds.</summary>
    public Vector2 Coordinate(float u, float v) => new(u * _scaleOffset.X + _scaleOffset.Z, v * _scaleOffset.Y + _scaleOffset.W);

    /// <summary>The light at a point within the renderer's bounds (white when not lit); alpha is always 1.</summary>
    public Color Light(float u, float v)
    {
        if (_color == null)
        {
            return Color.White;
        }
        Vector2 uv = Coordinate(u, v);
        Color light = _color.GetPixelBilinear(uv.X, uv.Y);
        if (_directional)
        {
            Color dir = _direction.GetPixelBilinear(uv.X, uv.Y);
            // The surface faces the viewer (-z); half-Lambert against the dominant direction, normalised by directionality.
            var direction = new Vector3(dir.R * 2f - 1f, dir.G * 2f - 1f, dir.B * 2f - 1f);
            float facing = Vector3.Dot(new Vector3(0f, 0f, -1f), direction) * 0.5f + 0.5f;
            float shade = facing / MathF.Max(1e-4f, dir.A);
            light = new Color(light.R * shade, light.G * shade, light.B * shade, 1f);
        }
        return new Color(MathF.Min(light.R, 1f), MathF.Min(light.G, 1f), MathF.Min(light.B, 1f), 1f);
    }
}
