using System.Numerics;

namespace Brindlewick.Content;

/// <summary>
/// Paints the lobby's backdrop in two pieces that keep their proportions on every screen shape: a wide dusk sky
/// with stars and hills, shown enveloping the screen (cropped at the sides on a portrait phone, whole on a 16:9
/// landscape window), and the emblem (a glow, a halo and the great gem) that floats between the title and the menu.
/// </summary>
public static class LobbyPainter
{
    /// <summary>The sky's size in pixels: 16:9, whose middle 9:16 band is what a portrait phone shows.</summary>
    public const int SkyWidth = 1920;

    public const int SkyHeight = 1080;

    /// <summary>The emblem's size in pixels (square).</summary>
    public const int EmblemSize = 800;

    /// <summary>The emblem's size in canvas units on the 1080 x 1920 reference (1.5 units per pixel, as the sky's middle band).</summary>
    public const float EmblemUnits = EmblemSize * 1.5f;

    /// <summary>The sky: a dusk gradient, stars in its upper part and three layers of hills along the bottom.</summary>
    public static ArtImage Sky()
    {
        var image = new ArtImage(SkyWidth, SkyHeight);
        float w = SkyWidth;
        float h = SkyHeight;
        // Sizes follow the height, as on the portrait reference (960 pixels tall at k = 1).
        float k = h / 960f;
        // How many portrait widths the sky spans: the hills repeat their shape as often.
        float widths = w / (h * 0.5625f);
        UiSkinPainter.DuskSky(image, new ArtRandom(20240611), (int)(140 * widths), k);
        UiSkinPainter.DuskHills(image, k, widths);
        return image;
    }

    /// <summary>The emblem on a transparent square: a soft glow, the halo and the great gem in its middle.</summary>
    public static ArtImage Emblem()
    {
        var image = new ArtImage(EmblemSize, EmblemSize);
        // At the scale of the sky's middle band: 720 pixels across a portrait screen, k = 720 / 540.
        UiSkinPainter.Emblem(image, image.Center, 720f * 0.55f, 720f / 540f);
        return image;
    }
}
