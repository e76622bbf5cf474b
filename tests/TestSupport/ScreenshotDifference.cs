namespace TestSupport;

/// <summary>How a screenshot differs from its reference: the pixels off by more than a tolerance, the largest channel difference, where they lie.</summary>
public sealed class ScreenshotDifference
{
    private ScreenshotDifference()
    {
    }

    /// <summary>Whether the two images have the same size; nothing else is compared when they do not.</summary>
    public bool SameSize { get; private init; }

    public string Sizes { get; private init; }

    /// <summary>Pixels with a channel off by more than the tolerance.</summary>
    public int DifferentPixels { get; private init; }

    /// <summary>The largest difference of one channel over the whole image.</summary>
    public int MaxChannelDifference { get; private init; }

    /// <summary>The bounding box of the differing pixels (file coordinates, origin top-left), or empty.</summary>
    public (int X0, int Y0, int X1, int Y1) Bounds { get; private init; }

    /// <summary>RGBA rows of the difference image: the reference dimmed to grey, differing pixels in red. Null when the sizes differ.</summary>
    public byte[] Image { get; private init; }

    public static ScreenshotDifference Of(Png expected, Png actual, int channelTolerance)
    {
        if (expected.Width != actual.Width || expected.Height != actual.Height)
        {
            return new ScreenshotDifference
            {
                SameSize = false,
                Sizes = $"{actual.Width} x {actual.Height} against {expected.Width} x {expected.Height}",
            };
        }
        ReadOnlySpan<byte> e = expected.Rgba, a = actual.Rgba;
        byte[] image = new byte[e.Length];
        int count = 0, max = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int i = 0; i < e.Length; i += 4)
        {
            int d = Math.Max(Math.Max(Math.Abs(e[i] - a[i]), Math.Abs(e[i + 1] - a[i + 1])), Math.Max(Math.Abs(e[i + 2] - a[i + 2]), Math.Abs(e[i + 3] - a[i + 3])));
            max = Math.Max(max, d);
            if (d > channelTolerance)
            {
                count++;
                int p = i / 4, x = p % expected.Width, y = p / expected.Width;
                (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
                (image[i], image[i + 1], image[i + 2]) = ((byte)Math.Min(255, 128 + d), 0, 0);
            }
            else
            {
                byte grey = (byte)((e[i] * 3 + e[i + 1] * 6 + e[i + 2]) / 40);
                (image[i], image[i + 1], image[i + 2]) = (grey, grey, grey);
            }
            image[i + 3] = 255;
        }
        return new ScreenshotDifference
        {
            SameSize = true,
            Sizes = $"{actual.Width} x {actual.Height}",
            DifferentPixels = count,
            MaxChannelDifference = max,
            Bounds = count == 0 ? default : (x0, y0, x1, y1),
            Image = image,
        };
    }

    public bool Passes(ScreenshotAllowance allowance) => SameSize && DifferentPixels <= allowance.MaxDifferentPixels;

    public override string ToString() => !SameSize
        ? $"the sizes differ ({Sizes})"
        : DifferentPixels == 0
            ? $"no pixel differs beyond the tolerance (largest channel difference {MaxChannelDifference})"
            : $"{DifferentPixels} pixels differ, largest channel difference {MaxChannelDifference}, within x {Bounds.X0}..{Bounds.X1}, y {Bounds.Y0}..{Bounds.Y1} (from the top-left)";
}
