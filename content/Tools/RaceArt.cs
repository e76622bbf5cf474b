/*
 * Paints the pictures of a horse race scene, each by its own method that returns a new ArtImage.
 * All pairs resource paths with painters and runs none of them itself. Sizes that must agree with
 * the scene, such as the track tile, finish line and gate, come from RaceLayout through Px and
 * TileRow, while the other pictures use fixed pixel sizes. Painters work from back to front, since
 * later fills cover earlier ones. Random details use fixed seeds, so a picture repeats exactly as
 * long as the number and order of its draws stay the same.
 */
using System.Numerics;
using TestAnim;

namespace Brindlewick.Content;

/// <summary>
/// The race scene's pictures, painted at build time to the measures of <see cref="RaceLayout"/> and packaged as
/// built-in resources under <see cref="RaceLayout.ArtFolder"/>: the track tile with its rails and lanes, the fields
/// and hills around it, the grandstand, the starting gate opening in <see cref="RaceLayout.GateFrames"/> frames, the
/// finish line and post, distance poles, clouds, horse shadows and the player's marker.
/// </summary>
public static class RaceArt
{
    /// <summary>Every picture: its built-in path and its painter.</summary>
    public static IEnumerable<(string Path, Func<ArtImage> Paint)> All()
    {
        yield return (RaceLayout.ArtFolder + "Track", Track);
        yield return (RaceLayout.ArtFolder + "FarField", FarField);
        yield return (RaceLayout.ArtFolder + "Hills", Hills);
        yield return (RaceLayout.ArtFolder + "Stands", Stands);
        yield return (RaceLayout.ArtFolder + "NearField", NearField);
        yield return (RaceLayout.ArtFolder + "Cloud", Cloud);
        yield return (RaceLayout.ArtFolder + "Sky", Sky);
        yield return (RaceLayout.ArtFolder + "FinishLine", FinishLine);
        yield return (RaceLayout.ArtFolder + "FinishPost", FinishPost);
        yield return (RaceLayout.ArtFolder + "Pole", Pole);
        yield return (RaceLayout.ArtFolder + "ShadowIdle", () => Shadow(150, 40));
        yield return (RaceLayout.ArtFolder + "ShadowRun", () => Shadow(230, 34));
        yield return (RaceLayout.ArtFolder + "Marker", Marker);
        for (int i = 0; i < RaceLayout.GateFrames; i++)
        {
            // The loop variable is shared by all the lambdas, and they run after the loop has
            // moved on. Without this copy, each painter would see the value i has by then, at the
            // end GateFrames, instead of its own frame.
            int frame = i;
            yield return (RaceLayout.ArtFolder + "Gate_" + i, () => Gate(frame));
        }
    }

    /// <summary>
    /// Rounds to the nearest whole pixel, with exact halves going to the even number, so 2.5
    /// becomes 2.
    /// </summary>
    private static int Px(float units) => (int)MathF.Round(units * RaceLayout.PixelsPerUnit);

    /// <summary>Image row of a world y within the track tile.</summary>
    private static float TileRow(float y) => (RaceLayout.TileTop - y) * RaceLayout.PixelsPerUnit;

    /// <summary>
    /// Builds one tile of the track from the layout's world heights. The dirt fills the whole tile
    /// first, then grass is laid over the strips above and below it, and the furrows, dashes and
    /// rails go on top.
    /// </summary>
    public static ArtImage Track()
    {
        int w = Px(RaceLayout.TileWidth), h = Px(RaceLayout.TileTop - RaceLayout.TileBottom);
        ArtImage image = ArtNoise.Speckled(w, h, "#b98a5a", 0.08f, 11);
        float dirtTop = TileRow(RaceLayout.DirtTop), dirtBottom = TileRow(RaceLayout.DirtBottom);
        // Grass above and below the dirt.
        image.Over(ArtNoise.Speckled(w, (int)dirtTop, "#5f9e45", 0.1f, 12), 0, 0);
        // The same truncated row serves as height and as offset, so the grass ends exactly at the
        // tile's last row.
        image.Over(ArtNoise.Speckled(w, h - (int)dirtBottom, "#5f9e45", 0.1f, 13), 0, (int)dirtBottom);
        // Darker furrows along the lanes where the hooves run, lighter sand between them.
        for (int lane = 0; lane < RaceLayout.Lanes; lane++)
        {
            float y = TileRow(RaceLayout.LaneY(lane));
            // The box reaches half a tile past both sides, which keeps its ends out of the picture
            // and the furrow even across the seam between tiles.
            image.Fill(Shape.Box(new Vector2(w / 2f, y + 2f), new Vector2(w, 7f)), Paint.Solid("#8f6540", 0.35f), 6f);
            if (lane < RaceLayout.Lanes - 1)
            {
                // The dashes lie midway to the next lane, so the last lane, with none after it, is
                // skipped.
                float between = TileRow(RaceLayout.LaneY(lane) - RaceLayout.LaneSpacing / 2f) + 4f;
                // Dashes are 30 pixels long and repeat every 64. The rhythm carries on across
                // neighbouring tiles only if the tile's width is a multiple of 64, and the same
                // holds for the rail posts.
                for (float x = 16f; x < w; x += 64f)
                {
                    image.Fill(Shape.Capsule(new Vector2(x, between), new Vector2(x + 30f, between), 1.6f), Paint.Solid("#f3e6cf", 0.55f));
                }
            }
        }
        // Rails: white boards on posts, the far one above the dirt, the near one below it.
        Rail(image, dirtTop - 22f, 18f);
        // Posts end 4 pixels below the given height. The far rail's posts therefore stop at
        // dirtTop - 22 + 18 + 4, exactly the dirt's upper edge, and this rail stands just below
        // the dirt.
        Rail(image, dirtBottom + 2f, 14f);
        return image;
    }

    /// <summary>
    /// Posts are painted first so that both boards run in front of them. The lower board sits at 55
    /// percent of the height and so moves with it, while the upper board is 6 pixels thick at any
    /// height.
    /// </summary>
    private static void Rail(ArtImage image, float top, float height)
    {
        int w = image.Width;
        for (float x = 8f; x < w; x += 64f)
        {
            image.Fill(Shape.Box(new Vector2(x, top + height / 2f + 2f), new Vector2(3f, height / 2f + 2f), 1f), Paint.Solid("#d9dde3"));
        }
        image.Fill(Shape.Box(new Vector2(w / 2f, top + 3f), new Vector2(w, 3f)), Paint.Linear(new Vector2(0, top), new Vector2(0, top + 6f), Paint.Hex("#ffffff"), Paint.Hex("#c7ccd4")));
        image.Fill(Shape.Box(new Vector2(w / 2f, top + height * 0.55f), new Vector2(w, 2f)), Paint.Solid("#e8ebef"));
    }

    public static ArtImage FarField()
    {
        const int w = 1024, h = 300;
        ArtImage image = ArtNoise.Speckled(w, h, "#6aa84f", 0.1f, 21);
        image.Fill(Shape.Box(new Vector2(w / 2f, 20f), new Vector2(w, 22f)), Paint.Linear(new Vector2(0, 0), new Vector2(0, 44), Paint.Hex("#7fb85f"), Paint.Hex("#6aa84f")), 8f);
        var random = new ArtRandom(22);
        // A hedge with round trees behind it, along the top.
        for (float x = -20f; x < w + 40f; x += random.Range(50f, 90f))
        {
            // A larger radius lifts the crown's centre and lengthens the trunk. For r = 34 the
            // trunk ends near y = 107 and for r = 56 near y = 132.
            float r = random.Range(34f, 56f);
            Vector2 c = new(x, 70f - r * 0.4f);
            image.Fill(Shape.Box(new Vector2(c.X, c.Y + r * 0.9f), new Vector2(5f, r * 0.6f)), Paint.Solid("#6b4a2e"));
            image.Fill(Shape.Circle(c, r), Paint.Radial(c - new Vector2(r * 0.3f, r * 0.4f), r * 1.4f, (0f, Paint.Hex("#5b9a3c")), (1f, Paint.Hex("#2f6426"))));
        }
        // The hedge covers y 98 to 138 and has to follow the trees, because it hides the lower
        // ends of their trunks.
        image.Fill(Shape.Box(new Vector2(w / 2f, 118f), new Vector2(w, 20f), 10f), Paint.Solid("#3f7a2f"));
        // Mown stripes toward the track.
        for (int i = 0; i < 4; i++)
        {
            float y = 160f + i * 36f;
            image.Fill(Shape.Box(new Vector2(w / 2f, y), new Vector2(w, 9f)), Paint.Solid("#79b65b", 0.5f), 5f);
        }
        return image;
    }

    /// <summary>
    /// The ridges go from farthest to nearest. Their tops stay within y 110 to 200, 180 to 250 and
    /// 250 to 300, so each nearer one leaves part of the ridge behind it in view.
    /// </summary>
    public static ArtImage Hills()
    {
        const int w = 1024, h = 360;
        var image = new ArtImage(w, h);
        Ridge(image, 200f, 90f, "#9cc3d9", 31);
        Ridge(image, 250f, 70f, "#7fae8c", 32);
        Ridge(image, 300f, 50f, "#6a9f64", 33);
        return image;
    }

    /// <summary>A rolling ridge whose top is a sum of waves that repeat across the picture's width.</summary>
    private static void Ridge(ArtImage image, float baseY, float amplitude, string color, uint seed)
    {
        var random = new ArtRandom(seed);
        float p1 = random.Range(0, 6.28f), p2 = random.Range(0, 6.28f);
        int w = image.Width;
        var points = new List<Vector2> { new(0, image.Height) };
        for (int x = 0; x <= w; x += 8)
        {
            // Over the width t makes one full turn, and the waves run 2 and 5 whole cycles, so the
            // left and right ends meet at the same height. The weights 0.6 and 0.4 add up to 1,
            // which keeps the wave between -1 and 1.
            float t = x / (float)w * MathF.Tau;
            float wave = MathF.Sin(t * 2f + p1) * 0.6f + MathF.Sin(t * 5f + p2) * 0.4f;
            points.Add(new Vector2(x, baseY - amplitude * (0.5f + 0.5f * wave)));
        }
        // Together with the first point, this corner closes the outline along the bottom. The loop
        // reaches x = w only when the width is a multiple of 8, as 1024 is.
        points.Add(new Vector2(w, image.Height));
        image.Fill(Shape.Polygon(points), Paint.Solid(color));
    }

    public static ArtImage Stands()
    {
        const int w = 1024, h = 300;
        var image = new ArtImage(w, h);
        // Roof, pillars, tiers of spectators, a front wall.
        image.Fill(Shape.Polygon(new[] { new Vector2(10, 60), new Vector2(w - 10, 60), new Vector2(w - 40, 20), new Vector2(40, 20) }), Paint.Solid("#c0392b"));
        image.Fill(Shape.Box(new Vector2(w / 2f, 66f), new Vector2(w / 2f - 10f, 7f)), Paint.Solid("#922b21"));
        image.Fill(Shape.Box(new Vector2(w / 2f, 180f), new Vector2(w / 2f - 24f, 110f)), Paint.Solid("#ecf0f1"));
        var random = new ArtRandom(41);
        string[] shirts = { "#e74c3c", "#3498db", "#f1c40f", "#2ecc71", "#9b59b6", "#e67e22", "#1abc9c", "#ecf0f1", "#34495e" };
        for (int row = 0; row < 6; row++)
        {
            float y = 100f + row * 27f;
            image.Fill(Shape.Box(new Vector2(w / 2f, y + 14f), new Vector2(w / 2f - 30f, 3f)), Paint.Solid("#95a5a6"));
            // Odd rows start 9 pixels further right, so the heads do not line up in columns at the
            // left edge. The gap to the next spectator is drawn after the shirt and head colours.
            for (float x = 44f + (row % 2) * 9f; x < w - 40f; x += random.Range(15f, 21f))
            {
                // The remainder keeps the index inside the array even if the product were to reach
                // shirts.Length.
                string shirt = shirts[(int)(random.Next() * shirts.Length) % shirts.Length];
                image.Fill(Shape.Box(new Vector2(x, y + 6f), new Vector2(6f, 7f), 3f), Paint.Solid(shirt));
                image.Fill(Shape.Circle(new Vector2(x, y - 4f), 5f), Paint.Solid(random.Next() < 0.5f ? "#f5cba7" : "#a0522d"));
            }
        }
        // Pillars come after the crowd to stand in front of it, and the front wall then covers
        // their feet from y 270 down.
        for (float x = 40f; x < w; x += 120f)
        {
            image.Fill(Shape.Box(new Vector2(x, 170f), new Vector2(4f, 110f)), Paint.Solid("#bdc3c7"));
        }
        image.Fill(Shape.Box(new Vector2(w / 2f, 285f), new Vector2(w / 2f - 10f, 15f)), Paint.Solid("#2c3e50"));
        return image;
    }

    public static ArtImage NearField()
    {
        const int w = 1024, h = 200;
        ArtImage image = ArtNoise.Speckled(w, h, "#5a9a40", 0.12f, 51);
        var random = new ArtRandom(52);
        string[] petals = { "#ffffff", "#f7dc6f", "#f1948a", "#bb8fce" };
        for (int i = 0; i < 80; i++)
        {
            Vector2 c = new(random.Range(0, w), random.Range(30, h - 8));
            image.Fill(Shape.Circle(c, random.Range(2.5f, 4.5f)), Paint.Solid(petals[i % petals.Length]));
        }
        // Bushes follow the flowers and cover those they overlap. Their centres stay at y 90 or
        // lower, which leaves the upper part of the strip to grass and flowers.
        for (int i = 0; i < 10; i++)
        {
            Vector2 c = new(random.Range(20, w - 20), random.Range(90, h - 10));
            float r = random.Range(22, 34);
            image.Fill(Shape.Ellipse(c, new Vector2(r * 1.4f, r)), Paint.Radial(c - new Vector2(r * 0.4f, r * 0.5f), r * 1.6f, (0f, Paint.Hex("#4e8f36")), (1f, Paint.Hex("#2c5e22"))));
        }
        return image;
    }

    /// <summary>A vertical sky gradient, deep blue at the top to pale at the horizon, stretched behind everything.</summary>
    public static ArtImage Sky()
    {
        // Sixteen pixels of width are enough because the colour changes only from top to bottom.
        var image = new ArtImage(16, 256);
        image.Fill(Shape.Box(new Vector2(8, 128), new Vector2(8, 128)), Paint.Linear(new Vector2(0, 0), new Vector2(0, 256),
            (0f, Paint.Hex("#4a90d9")), (0.65f, Paint.Hex("#8cc4ee")), (1f, Paint.Hex("#d6ecf8"))));
        return image;
    }

    public static ArtImage Cloud()
    {
        var image = new ArtImage(300, 140);
        // Each puff has its own gradient from white at its top to grey at its bottom, so the
        // overlapping circles still read as separate lumps.
        foreach ((float x, float y, float r) in new[] { (70f, 90f, 42f), (130f, 64f, 56f), (196f, 80f, 46f), (240f, 98f, 32f), (110f, 102f, 36f) })
        {
            image.Fill(Shape.Circle(new Vector2(x, y), r), Paint.Linear(new Vector2(0, y - r), new Vector2(0, y + r), Paint.Hex("#ffffff"), Paint.Hex("#dde6ee")), 2f, 0.95f);
        }
        return image;
    }

    public static ArtImage FinishLine()
    {
        int h = Px(RaceLayout.DirtTop - RaceLayout.DirtBottom);
        var image = new ArtImage(32, h);
        for (int y = 0; y < h; y += 16)
        {
            for (int x = 0; x < 32; x += 16)
            {
                // Squares of 16 pixels alternate by column plus row: (0, 0) gives 0 and is white,
                // (16, 0) gives 1 and is dark, (16, 16) gives 2 and is white.
                bool white = ((x + y) / 16) % 2 == 0;
                image.Fill(Shape.Box(new Vector2(x + 8, y + 8), new Vector2(8, 8)), Paint.Solid(white ? "#ffffff" : "#1b1b1b"));
            }
        }
        return image;
    }

    public static ArtImage FinishPost()
    {
        var image = new ArtImage(120, 380);
        image.Fill(Shape.Box(new Vector2(20, 210), new Vector2(6, 170)), Paint.Solid("#ecf0f1"));
        image.Fill(Shape.Box(new Vector2(100, 210), new Vector2(6, 170)), Paint.Solid("#ecf0f1"));
        image.Fill(Shape.Box(new Vector2(60, 40), new Vector2(58, 30), 6), Paint.Solid("#c0392b"));
        for (int y = 20; y < 60; y += 10)
        {
            for (int x = 10; x < 110; x += 10)
            {
                // Only every other cell is painted, and the red board shows through as the second
                // colour. The first cell, (10, 20), gives 3 and stays red; the next, (20, 20),
                // gives 4 and turns white.
                if (((x + y) / 10) % 2 == 0)
                {
                    image.Fill(Shape.Box(new Vector2(x + 5, y + 5), new Vector2(5, 5)), Paint.Solid("#ffffff"));
                }
            }
        }
        return image;
    }

    public static ArtImage Pole()
    {
        var image = new ArtImage(24, 200);
        image.Fill(Shape.Box(new Vector2(12, 110), new Vector2(4, 90)), Paint.Solid("#ffffff"));
        image.Fill(Shape.Circle(new Vector2(12, 16), 11), Paint.Solid("#e74c3c"));
        image.Fill(Shape.Circle(new Vector2(12, 16), 5), Paint.Solid("#ffffff"));
        return image;
    }

    private static ArtImage Shadow(int w, int h)
    {
        var image = new ArtImage(w, h);
        // The ellipse stops 6 pixels short of the sides and 5 short of the top and bottom, leaving
        // room for its soft edge. A 150 x 40 shadow gets radii of 69 and 15.
        image.Fill(Shape.Ellipse(new Vector2(w / 2f, h / 2f), new Vector2(w / 2f - 6, h / 2f - 5)), Paint.Solid("#000000", 0.35f), 8f);
        return image;
    }

    public static ArtImage Marker()
    {
        var image = new ArtImage(48, 56);
        image.Fill(Shape.Polygon(new[] { new Vector2(4, 6), new Vector2(44, 6), new Vector2(24, 44) }), Paint.Solid("#f1c40f"));
        image.Stroke(Shape.Polygon(new[] { new Vector2(4, 6), new Vector2(44, 6), new Vector2(24, 44) }), 3f, Paint.Solid("#7d6608"));
        return image;
    }

    /// <summary>
    /// The starting gate over all eight lanes: a frame of stalls with green front doors; frame 0 is closed and each
    /// later frame shows the doors swung further open (thinner, turning toward the viewer).
    /// </summary>
    public static ArtImage Gate(int frame)
    {
        // The extra 190 pixels hold the roof and boards above the first lane, whose line lies at y
        // = 150, and leave space below the last.
        int h = Px(RaceLayout.DirtTop - RaceLayout.DirtBottom) + 190;
        var image = new ArtImage(200, h);
        // Runs from 0 in the first frame to 1 in the last, which requires at least two gate
        // frames.
        float open = frame / (float)(RaceLayout.GateFrames - 1);
        float LaneTop(int lane) => 150f + lane * RaceLayout.LaneSpacing * RaceLayout.PixelsPerUnit;
        // Roof and number boards.
        image.Fill(Shape.Box(new Vector2(100, 40), new Vector2(96, 34), 6), Paint.Solid("#1e8449"));
        image.Fill(Shape.Box(new Vector2(100, 40), new Vector2(86, 22), 4), Paint.Solid("#f4f6f6"));
        for (int lane = 0; lane < RaceLayout.Lanes; lane++)
        {
            float y = LaneTop(lane);
            // The stall's frame.
            image.Fill(Shape.Box(new Vector2(40, y - 20), new Vector2(6, 70)), Paint.Solid("#d5d8dc"));
            image.Fill(Shape.Box(new Vector2(160, y - 20), new Vector2(6, 70)), Paint.Solid("#d5d8dc"));
            image.Fill(Shape.Box(new Vector2(100, y - 86), new Vector2(62, 5)), Paint.Solid("#bfc9ca"));
            // The door: full width when shut, narrowing and lightening as it swings open toward the viewer.
            float half = 52f * (1f - open * 0.85f);
            // The door's right edge stays at x = 154, against the post, while its width shrinks.
            // Shut, half is 52 and the door spans 50 to 154; fully open, half is 7.8 and it spans
            // about 138 to 154.
            float cx = 160f - 6f - half;
            image.Fill(Shape.Box(new Vector2(cx, y - 24), new Vector2(half, 56), 4), Paint.Linear(new Vector2(0, y - 80), new Vector2(0, y + 32),
                Paint.Hex(open > 0.6f ? "#58d68d" : "#28b463"), Paint.Hex("#1d8348")));
            // The pale plate is left out once the door is too narrow for it, which happens when
            // open passes about 0.86.
            if (half > 14f)
            {
                image.Fill(Shape.Box(new Vector2(cx, y - 40), new Vector2(half * 0.7f, 12), 3), Paint.Solid("#f4f6f6", 0.9f));
            }
        }
        return image;
    }
}
