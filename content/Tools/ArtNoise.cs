using System.Numerics;

namespace Brindlewick.Content;

/// <summary>Grainy base fills for ground textures: a colour with small seeded variations per pixel, in soft blotches.</summary>
public static class ArtNoise
{
    /// <summary>A <paramref name="width"/> x <paramref name="height"/> picture of <paramref name="baseColor"/>, each pixel lighter or darker by up to <paramref name="amount"/>.</summary>
    public static ArtImage Speckled(int width, int height, string baseColor, float amount, uint seed, float blotch = 0.5f)
    {
        Vector4 c = Paint.Hex(baseColor);
        var random = new ArtRandom(seed);
        // A coarse grid of blotch values, interpolated, under per-pixel grain; the grid wraps so tiles repeat seamlessly.
        const int cell = 32;
        int gw = Math.Max(1, width / cell), gh = Math.Max(1, height / cell);
        var grid = new float[gw * gh];
        for (int i = 0; i < grid.Length; i++)
        {
            grid[i] = random.Range(-1f, 1f);
        }
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float gx = (float)x / cell, gy = (float)y / cell;
                int x0 = (int)gx, y0 = (int)gy;
                float fx = Smooth(gx - x0), fy = Smooth(gy - y0);
                float a = grid[(y0 % gh) * gw + x0 % gw], b = grid[(y0 % gh) * gw + (x0 + 1) % gw];
                float d = grid[((y0 + 1) % gh) * gw + x0 % gw], e = grid[((y0 + 1) % gh) * gw + (x0 + 1) % gw];
                float soft = (a + (b - a) * fx) * (1 - fy) + (d + (e - d) * fx) * fy;
                float shade = 1f + amount * (soft * blotch + random.Range(-1f, 1f) * (1f - blotch));
                int o = (y * width + x) * 4;
                rgba[o] = Byte(c.X * shade);
                rgba[o + 1] = Byte(c.Y * shade);
                rgba[o + 2] = Byte(c.Z * shade);
                rgba[o + 3] = 255;
            }
        }
        return ArtImage.FromRgba(width, height, rgba);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
