/*
 * Checks how two small RGBA images are compared, which differences an allowance lets through, and
 * which folder a renderer string maps to. Image builds a 4 x 3 picture with each byte at 100 and
 * alters chosen pixels. ScreenshotDifference.Of then compares two pictures with a channel
 * tolerance, and Passes judges the result against the allowance.
 */
using TestSupport;

namespace Engine.Tests.Support;

/// <summary>The comparison of a screenshot with its reference: strict by default, looser only with a reason.</summary>
public sealed class ScreenshotComparisonTests
{
    private static Png Image(params (int X, int Y, byte Value)[] changes)
    {
        byte[] rgba = Enumerable.Repeat((byte)100, 4 * 3 * 4).ToArray();
        foreach ((int x, int y, byte value) in changes)
        {
            // Four pixels a row and four bytes a pixel; the + 1 picks green. Pixel (2, 1) gives (1
            // * 4 + 2) * 4 + 1 = 25.
            rgba[(y * 4 + x) * 4 + 1] = value;
        }
        return new Png(4, 3, rgba);
    }

    /// <summary>
    /// A pixel counts only when it is off by more than the tolerance: 101 passes with tolerance 1,
    /// while 140 is off by 40 and needs one allowed pixel.
    /// </summary>
    [Theory]
    [InlineData(101, 0, 0, false)]
    [InlineData(101, 1, 0, true)]
    [InlineData(140, 1, 0, false)]
    [InlineData(140, 0, 1, true)]
    public void APixelDiffersBeyondTheToleranceAndTheAllowanceCountsThem(byte value, int tolerance, int pixels, bool passes)
    {
        ScreenshotAllowance allowance = tolerance == 0 && pixels == 0
            ? ScreenshotAllowance.Strict
            : ScreenshotAllowance.Because("a test of the allowance", tolerance, pixels);
        ScreenshotDifference difference = ScreenshotDifference.Of(Image(), Image((2, 1, value)), allowance.ChannelTolerance);

        Assert.Equal(passes, difference.Passes(allowance));
        Assert.Equal(value - 100, difference.MaxChannelDifference);
        if (difference.DifferentPixels > 0)
        {
            Assert.Equal((2, 1, 2, 1), difference.Bounds);
            // The difference image shows the pixel in red as 128 plus the difference, 168 for the
            // value 140, with green at 0.
            Assert.Equal(((byte)(128 + value - 100), (byte)0), (difference.Image[(1 * 4 + 2) * 4], difference.Image[(1 * 4 + 2) * 4 + 1]));
        }
    }

    [Fact]
    public void ImagesOfAnotherSizeNeverMatch()
    {
        // Both sizes take 48 bytes, so a comparison of array lengths alone would not tell them
        // apart.
        ScreenshotDifference difference = ScreenshotDifference.Of(Image(), new Png(3, 4, new byte[48]), 255);
        Assert.False(difference.Passes(ScreenshotAllowance.Because("anything", 255, int.MaxValue)));
        Assert.Contains("the sizes differ (3 x 4 against 4 x 3)", difference.ToString());
    }

    [Theory]
    [InlineData(null)]
    [InlineData(" ")]
    public void AnAllowanceNeedsItsReason(string reason) =>
        Assert.Throws<ArgumentException>(() => ScreenshotAllowance.Because(reason, 2));

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", "llvmpipe")]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "nvidia")]
    [InlineData("", "unknown")]
    [InlineData("../..", "unknown")]
    public void ReferencesAreKeptPerRendererFamily(string renderer, string folder) =>
        Assert.Equal(folder, ReferenceScreenshots.RendererFolder(renderer));
}
