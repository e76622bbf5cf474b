/*
 * Paints the sprites and the night lightmaps of a village square in code, from filled and stroked
 * shapes. All pairs each path with a painter, and a picture is made only when its painter is
 * called. A painter starts a new image and layers shapes from back to front, so the order of the
 * calls decides what hides what. The sprites are laid out in pixels with Y running down, whereas
 * Lightmap takes places in world units and converts them to texels. The painters share no mutable
 * state, so they can run in whatever order the caller likes.
 */
using System.Numerics;

namespace Brindlewick.Content;

/// <summary>
/// The lightmap scene's pictures (built-in, under <see cref="VillageLayout.ArtFolder"/>), painted by day, and the two
/// lightmaps baked for them at night: "Lightmap_Ground" for the plaza (a cool dark with the lamp's warm pool, the
/// windows' glow and the houses' shadows) and "Lightmap_Props" for what stands on it (lit from the lamp's height).
/// Both cover the whole square.
/// </summary>
public static class VillageArt
{
    /// <summary>Lightmap texels per world unit.</summary>
    public const float LightmapTexels = 24f;

    /// <summary>
    /// Yields lazily, and listing the pairs paints nothing. The two house entries differ only in
    /// the colours their lambdas pass on, and the two lightmap entries only in the flag.
    /// </summary>
    public static IEnumerable<(string Path, Func<ArtImage> Paint)> All()
    {
        yield return (VillageLayout.ArtFolder + "Plaza", Plaza);
        yield return (VillageLayout.ArtFolder + "HouseA", () => House("#d9b48f", "#8e3b2f"));
        yield return (VillageLayout.ArtFolder + "HouseB", () => House("#c9c2b0", "#34506b"));
        yield return (VillageLayout.ArtFolder + "Tree", Tree);
        yield return (VillageLayout.ArtFolder + "Lamp", Lamp);
        yield return (VillageLayout.ArtFolder + "Well", Well);
        yield return (VillageLayout.ArtFolder + "Crate", Crate);
        yield return (VillageLayout.ArtFolder + "Lightmap_Ground", () => Lightmap(ground: true));
        yield return (VillageLayout.ArtFolder + "Lightmap_Props", () => Lightmap(ground: false));
    }

    public static ArtImage Plaza()
    {
        // The casts drop a fraction of a pixel, so the picture can be slightly smaller than the
        // exact product.
        int w = (int)(VillageLayout.Width * VillageLayout.PixelsPerUnit), h = (int)(VillageLayout.Height * VillageLayout.PixelsPerUnit);
        ArtImage image = ArtNoise.Speckled(w, h, "#b7b0a2", 0.1f, 81);
        var random = new ArtRandom(82);
        // Cobbles in staggered rows.
        for (int row = 0; row * 34 < h + 34; row++)
        {
            // Odd rows start 26 pixels in, half the 52 pixel step, which staggers the joints. Both
            // loops run past the far edges so that shifted rows leave no bare strip there.
            for (float x = (row % 2) * 26f; x < w + 52; x += 52f)
            {
                // Box takes half sizes, so a stone is 46 by 28 pixels in a cell of 52 by 34. That
                // leaves joints of 6 pixels, and since two neighbours can each shift by 3 sideways
                // and 2 up or down, a joint stays between 0 and 12 pixels wide and between 2 and
                // 10 high.
                var c = new Vector2(x + random.Range(-3, 3), row * 34f + random.Range(-2, 2));
                float shade = random.Range(-0.08f, 0.08f);
                image.Fill(Shape.Box(c, new Vector2(23, 14), 8), Paint.Solid(Paint.Shade(Paint.Hex("#c8c1b2"), shade)));
            }
        }
        // A ring of dark stones round the square's middle.
        image.Stroke(Shape.Ellipse(new Vector2(w / 2f, h / 2f + 60), new Vector2(300, 150)), 14f, Paint.Solid("#8a8378"));
        return image;
    }

    /// <summary>
    /// Draws one house shape in the given wall and roof colours. The wall spans y 105 to 295 and
    /// the roof's base lies at 112, so the roof overlaps the wall by 7 pixels and no gap shows
    /// between them.
    /// </summary>
    private static ArtImage House(string wall, string roof)
    {
        var image = new ArtImage(320, 300);
        image.Fill(Shape.Box(new Vector2(160, 200), new Vector2(130, 95)), Paint.Solid(wall));
        image.Fill(Shape.Polygon(new[] { new Vector2(10, 112), new Vector2(310, 112), new Vector2(160, 12) }), Paint.Solid(roof));
        image.Fill(Shape.Box(new Vector2(160, 250), new Vector2(26, 46), 4), Paint.Solid("#6b4a2e"));
        // The windows sit 80 pixels either side of the middle at x 160. Pane, frame and centre bar
        // must be drawn in this order, or the pane would cover the bar.
        foreach (float x in new[] { 80f, 240f })
        {
            image.Fill(Shape.Box(new Vector2(x, 190), new Vector2(28, 26), 3), Paint.Solid("#f6d67a"));
            image.Stroke(Shape.Box(new Vector2(x, 190), new Vector2(28, 26), 3), 5f, Paint.Solid("#5b4636"));
            image.Fill(Shape.Box(new Vector2(x, 190), new Vector2(2.5f, 26)), Paint.Solid("#5b4636"));
        }
        // Drawn after the roof, with its foot at y 82. The roof's slope passes x 236 at about y
        // 63, so the foot stands inside the roof and not in the air.
        image.Fill(Shape.Box(new Vector2(236, 52), new Vector2(12, 30)), Paint.Solid("#7a6a5a"));
        return image;
    }

    private static ArtImage Tree()
    {
        var image = new ArtImage(180, 240);
        // The trunk comes first, so the crown hides its upper end: the trunk starts at y 156 and
        // the largest circle reaches down to 170.
        image.Fill(Shape.Box(new Vector2(90, 196), new Vector2(12, 40), 4), Paint.Solid("#6e4a2e"));
        foreach ((float x, float y, float r) in new[] { (90f, 100f, 70f), (52f, 132f, 44f), (128f, 130f, 46f), (90f, 62f, 48f) })
        {
            // The light centre is half a radius up and to the left, as 0.3 and 0.4 give 0.5. The
            // farthest rim point is then 1.5 radii away, exactly where the gradient reaches its
            // dark end.
            image.Fill(Shape.Circle(new Vector2(x, y), r), Paint.Radial(new Vector2(x - r * 0.3f, y - r * 0.4f), r * 1.5f, (0f, Paint.Hex("#7ccf57")), (1f, Paint.Hex("#3a7d2c"))));
        }
        return image;
    }

    private static ArtImage Lamp()
    {
        var image = new ArtImage(60, 230);
        image.Fill(Shape.Box(new Vector2(30, 216), new Vector2(18, 10), 3), Paint.Solid("#3d3d46"));
        // The post runs from y 40 to 220, behind the lamp head (10 to 54) and into the foot (206
        // to 226), so it joins both without a seam.
        image.Fill(Shape.Box(new Vector2(30, 130), new Vector2(5, 90)), Paint.Solid("#4a4a55"));
        image.Fill(Shape.Box(new Vector2(30, 32), new Vector2(18, 22), 5), Paint.Solid("#ffe9a8"));
        image.Stroke(Shape.Box(new Vector2(30, 32), new Vector2(18, 22), 5), 4f, Paint.Solid("#3d3d46"));
        image.Fill(Shape.Polygon(new[] { new Vector2(8, 12), new Vector2(52, 12), new Vector2(30, 0) }), Paint.Solid("#3d3d46"));
        return image;
    }

    private static ArtImage Well()
    {
        var image = new ArtImage(140, 140);
        image.Fill(Shape.Ellipse(new Vector2(70, 96), new Vector2(58, 34)), Paint.Solid("#8d8679"));
        // The water is smaller than the stone and lies 6 pixels higher, which leaves a thicker rim
        // at the front.
        image.Fill(Shape.Ellipse(new Vector2(70, 90), new Vector2(40, 20)), Paint.Solid("#2c3e50"));
        image.Fill(Shape.Box(new Vector2(22, 60), new Vector2(5, 40)), Paint.Solid("#6e4a2e"));
        image.Fill(Shape.Box(new Vector2(118, 60), new Vector2(5, 40)), Paint.Solid("#6e4a2e"));
        image.Fill(Shape.Polygon(new[] { new Vector2(6, 28), new Vector2(134, 28), new Vector2(70, 2) }), Paint.Solid("#8e3b2f"));
        return image;
    }

    private static ArtImage Crate()
    {
        var image = new ArtImage(80, 70);
        image.Fill(Shape.Box(new Vector2(40, 35), new Vector2(36, 31), 3), Paint.Solid("#b07a45"));
        image.Stroke(Shape.Box(new Vector2(40, 35), new Vector2(36, 31), 3), 6f, Paint.Solid("#7a5230"));
        image.Fill(Shape.Capsule(new Vector2(8, 8), new Vector2(72, 62), 3f), Paint.Solid("#7a5230"));
        return image;
    }

    /// <summary>
    /// A night lightmap of the whole square: the dark, the lamp's warm pool and, on the ground, the windows' glow and the
    /// houses' shadows. Texel (0, 0) of the picture is the square's top-left corner, as for every picture.
    /// </summary>
    public static ArtImage Lightmap(bool ground)
    {
        int w = (int)(VillageLayout.Width * LightmapTexels), h = (int)(VillageLayout.Height * LightmapTexels);
        var image = new ArtImage(w, h);
        // World positions count from the square's centre with Y up, texels from the top-left
        // corner with Y down, hence the shift and the flipped Y. The world's origin lands at half
        // the width and half the height.
        Vector2 Texel(Vector2 world) => new((world.X + VillageLayout.Width / 2f) * LightmapTexels, (VillageLayout.Height / 2f - world.Y) * LightmapTexels);
        string night = ground ? "#2a3358" : "#3a4470";
        image.Fill(Shape.Box(new Vector2(w / 2f, h / 2f), new Vector2(w, h)), Paint.Solid(night));
        if (ground)
        {
            // Shadows where the houses block the moon, then the windows' glow in front of them.
            foreach (Vector2 house in new[] { new Vector2(-4f, 0.2f), new Vector2(3.9f, 0.6f) })
            {
                // The house places are literals in world units, so they must be kept in step with
                // the layout by hand. The shadow's radii are 1.9 and 0.7 units, or 45.6 and 16.8
                // texels.
                image.Fill(Shape.Ellipse(Texel(house), new Vector2(1.9f, 0.7f) * LightmapTexels), Paint.Solid("#121830", 0.8f), 10f);
            }
            foreach (Vector2 window in VillageLayout.Windows)
            {
                // The glow is centred 0.9 units below the window, on the ground in front of it.
                Vector2 c = Texel(window - new Vector2(0f, 0.9f));
                image.Fill(Shape.Circle(c, 1.3f * LightmapTexels), Paint.Radial(c, 1.3f * LightmapTexels, (0f, Paint.Hex("#f2c46b", 0.85f)), (1f, Paint.Hex("#f2c46b", 0f))), 2f, 1f, ArtBlend.Over);
            }
        }
        // On the ground the pool lies 1.6 units below the lamp's position, while the props are lit
        // from that position itself.
        Vector2 lamp = Texel(ground ? VillageLayout.Lamp - new Vector2(0f, 1.6f) : VillageLayout.Lamp);
        float radius = (ground ? 4.2f : 5.2f) * LightmapTexels;
        // Painted last, so the light lies over shadows and window glow. The gradient ends at zero
        // alpha on the circle's rim, 100.8 texels out on the ground and 124.8 for the props, so
        // the pool has no visible edge.
        image.Fill(Shape.Circle(lamp, radius), Paint.Radial(lamp, radius,
            (0f, Paint.Hex("#fff1c8")), (0.35f, Paint.Hex("#f4c27a", 0.85f)), (1f, Paint.Hex("#f4c27a", 0f))), 2f);
        return image;
    }
}
