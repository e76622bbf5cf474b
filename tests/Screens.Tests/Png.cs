using StbImageSharp;

namespace Screens.Tests;

/// <summary>A decoded screenshot with pixel probes in screen coordinates (origin top-left).</summary>
public sealed class Png
{
    private readonly ImageResult _image;

    private Png(ImageResult image)
    {
        _image = image;
    }

    public int Width => _image.Width;

    public int Height => _image.Height;

    public static Png Load(string path) => new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));

    public (int R, int G, int B) At(int x, int y)
    {
        int i = (y * _image.Width + x) * 4;
        return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    /// <summary>Asserts the pixel is within <paramref name="tolerance"/> of the expected colour on each channel.</summary>
    public void AssertPixel(int x, int y, (int R, int G, int B) expected, int tolerance, string what)
    {
        var actual = At(x, y);
        bool close = Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;
        Assert.True(close, $"{what}: pixel ({x}, {y}) is {actual}, expected {expected} ± {tolerance}");
    }
}
