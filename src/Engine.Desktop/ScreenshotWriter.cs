using Microsoft.Xna.Framework.Graphics;
using StbImageWriteSharp;

namespace Engine.Desktop;

/// <summary>Reads the back buffer and writes it as an opaque PNG, atomically, creating folders.</summary>
internal static class ScreenshotWriter
{
    public static void Write(GraphicsDevice device, string path)
    {
        int width = device.PresentationParameters.BackBufferWidth;
        int height = device.PresentationParameters.BackBufferHeight;
        var pixels = new byte[width * height * 4];
        device.GetBackBufferData(pixels);
        for (int i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
        }
        WritePng(path, pixels, width, height);
    }

    /// <summary>Writes RGBA rows (top to bottom) as a PNG through a temporary file in the same folder.</summary>
    public static void WritePng(string path, byte[] rgba, int width, int height)
    {
        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, png);
        Engine.Services.AtomicFile.WriteAllBytes(path, png.GetBuffer().AsSpan(0, (int)png.Length));
    }
}
