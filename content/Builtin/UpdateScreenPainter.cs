/*
 * Paints the update screen's pictures out of distance shapes, one new image per public method.
 * Each method lays its layers from back to front, so the order of calls decides what covers what;
 * y grows downwards. Fill, Stroke and Shadow wrap their shape in a new FarFieldShape, while Ridge,
 * Castle, Lake and Pines are the landscape pieces that Background stacks. UpdateScreenAuthoring
 * uses the size constants for its rectangles and repeats some positions by number, such as the
 * ribbon's and the title band's, so a change here may need one there.
 */
using System.Numerics;

namespace Brindlewick.Content;

/// <summary>
/// Paints the art of the update screen: a dusk landscape for the background, the two logo crests, the
/// dialog panel, the buttons and the progress bar pieces. Seeded, so every run gives the same pixels.
/// </summary>
/// <remarks>Sizes are in UI units of the 1080 x 1920 reference screen unless the method says otherwise.</remarks>
public static class UpdateScreenPainter
{
    /// <summary>
    /// Two thirds of the 1080 x 1920 reference, with the same 9:16 proportions, so stretching it
    /// over that screen does not distort it.
    /// </summary>
    public const int BackgroundWidth = 720;
    public const int BackgroundHeight = 1280;
    public const int LogoWidth = 900;
    public const int LogoHeight = 560;
    public const int PanelWidth = 900;
    public const int PanelHeight = 640;
    public const int ButtonWidth = 340;
    public const int ButtonHeight = 124;
    public const int BarWidth = 880;
    public const int BarHeight = 44;
    /// <summary>
    /// Larger than BarHeight by 52, so the spark stands out 26 units above and below the bar.
    /// </summary>
    public const int HandleSize = 96;

    /// <summary>A dusk sky over mountains, a lakeside castle and pine hills, darkened towards the bottom for the texts.</summary>
    public static ArtImage Background()
    {
        var image = new ArtImage(BackgroundWidth, BackgroundHeight);
        float w = image.Width;
        float h = image.Height;
        // The image's centre is also half its size, so a box with this as both centre and half
        // extent covers the whole picture.
        Vector2 full = image.Center;
        Fill(image, Shape.Box(full, full), Paint.Linear(Vector2.Zero, new Vector2(0, h * 0.62f),
            (0f, Paint.Hex("#070a24")), (0.3f, Paint.Hex("#1a1b52")), (0.58f, Paint.Hex("#4b2d78")), (0.8f, Paint.Hex("#b4527e")), (0.93f, Paint.Hex("#f3936a")), (1f, Paint.Hex("#ffc98a"))));

        // One generator serves the stars, clouds, both rows of pines and the fireflies in turn.
        // Adding, removing or reordering a draw changes everything drawn from it afterwards.
        var random = new ArtRandom(0xB41D1E);
        for (int i = 0; i < 220; i++)
        {
            var at = new Vector2(random.Range(0, w), random.Range(0, h * 0.5f));
            float r = random.Range(0.5f, 1.8f);
            // Stars dim towards the horizon: 1 at the top and about 0.09 at half the height, the
            // lowest a star can be. The divisor of 0.55 keeps the factor above zero.
            float fade = 1f - at.Y / (h * 0.55f);
            Fill(image, Shape.Circle(at, r), Paint.Solid(Paint.Hex("#ffffff", random.Range(0.3f, 1f) * fade)));
            // The largest stars, above 1.6 in a range up to 1.8, also get four thin rays.
            if (r > 1.6f)
            {
                Fill(image, Shape.Star(at, r * 4.5f, r * 0.45f, 4), Paint.Solid(Paint.Hex("#dfe8ff", 0.6f * fade)), 1f, 1f, ArtBlend.Add);
            }
        }

        // The setting sun behind the mountains and its glow.
        Vector2 sun = new(w * 0.5f, h * 0.575f);
        // The glow is added to the sky's colours and reaches zero opacity at its rim, so the
        // circle shows no edge.
        Fill(image, Shape.Circle(sun, w * 0.9f), Paint.Radial(sun, w * 0.9f,
            (0f, Paint.Hex("#ffd7a0", 0.75f)), (0.25f, Paint.Hex("#ff9a7a", 0.35f)), (0.6f, Paint.Hex("#a04c9a", 0.12f)), (1f, Paint.Hex("#301860", 0f))), 1f, 1f, ArtBlend.Add);
        Fill(image, Shape.Circle(sun, w * 0.12f), Paint.Radial(sun, w * 0.12f, (0f, Paint.Hex("#fff6dc")), (1f, Paint.Hex("#ffc27a"))));

        // Long soft clouds across the glow.
        for (int i = 0; i < 9; i++)
        {
            // Centres may lie a tenth of the width outside the picture, so some clouds are cut by
            // its sides.
            var at = new Vector2(random.Range(-0.1f * w, 1.1f * w), random.Range(h * 0.3f, h * 0.52f));
            var radii = new Vector2(random.Range(w * 0.18f, w * 0.38f), random.Range(h * 0.006f, h * 0.014f));
            // Runs from 0 at the highest cloud position to 1 at the lowest, 0.52 of the height, so
            // clouds near the sun turn from violet to peach; one at 0.41 gets an even mix.
            float warm = (at.Y - h * 0.3f) / (h * 0.22f);
            Vector4 color = Vector4.Lerp(Paint.Hex("#8a5aa8"), Paint.Hex("#ffb08a"), warm);
            // An ellipse's distance is only an estimate, so it is filled without the far-field shortcut.
            image.Fill(Shape.Ellipse(at, radii), Paint.Solid(Paint.WithAlpha(color, 0.55f)), 10f);
        }

        // The four ridges go from far to near: each has a lower baseline, less height, darker
        // colours and a weaker rim light than the one before. Castle, lake and pines are painted
        // between them, so that nearer ridges can cover their feet.
        Ridge(image, h * 0.56f, h * 0.10f, 0.9f, 13, Paint.Hex("#7a4f9a"), Paint.Hex("#9a6aa6"), 1.6f, 0.5f);
        Ridge(image, h * 0.62f, h * 0.075f, 1.7f, 29, Paint.Hex("#4a2d72"), Paint.Hex("#6a3f84"), 1.3f, 0.4f);
        // The castle's measures are made for a picture 540 wide, hence the scale of 720 / 540,
        // about 1.33.
        Castle(image, new Vector2(w * 0.68f, h * 0.615f), w / 540f);
        // The sun's x is passed on so that the glitter on the water lies under it.
        Lake(image, h * 0.655f, h * 0.73f, sun.X);
        Ridge(image, h * 0.72f, h * 0.05f, 2.6f, 41, Paint.Hex("#2a1748"), Paint.Hex("#1c1034"), 1f, 0.3f);
        Pines(image, random, h * 0.74f, 26, 0.9f, Paint.Hex("#170c2a"));
        Ridge(image, h * 0.80f, h * 0.04f, 3.4f, 57, Paint.Hex("#120822"), Paint.Hex("#0a0514"), 1f, 0.2f);
        Pines(image, random, h * 0.82f, 18, 1.4f, Paint.Hex("#0b0616"));

        // Fireflies over the lake shore.
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector2(random.Range(0, w), random.Range(h * 0.62f, h * 0.84f));
            float r = random.Range(1.2f, 3.2f);
            // A halo of four times the radius is added as light, then a small solid core is
            // painted over it.
            Fill(image, Shape.Circle(at, r * 4), Paint.Radial(at, r * 4, (0f, Paint.Hex("#ffe9a0", 0.55f)), (1f, Paint.Hex("#ffb040", 0f))), 1f, 1f, ArtBlend.Add);
            Fill(image, Shape.Circle(at, r * 0.6f), Paint.Solid(Paint.Hex("#fff8d8")));
        }

        // The bottom third darkens so the information line, bar and version stay readable.
        Fill(image, Shape.Box(new Vector2(w / 2, h * 0.89f), new Vector2(w / 2, h * 0.11f + 2)), Paint.Linear(new Vector2(0, h * 0.78f), new Vector2(0, h),
            Paint.Hex("#05030c", 0f), Paint.Hex("#05030c", 0.92f)));
        // A matching veil darkens the top 12 percent, from 0.6 opacity to nothing. Its box reaches
        // 2 pixels past the picture's top so that the soft edge falls outside.
        Fill(image, Shape.Box(new Vector2(w / 2, h * 0.06f), new Vector2(w / 2, h * 0.06f + 2)), Paint.Linear(Vector2.Zero, new Vector2(0, h * 0.12f),
            Paint.Hex("#03040f", 0.6f), Paint.Hex("#03040f", 0f)));
        return image;
    }

    /// <summary>The logo crest: a cut gem in a golden ring with wings over a ribbon banner; the Chinese logo's banner is crimson.</summary>
    public static ArtImage Logo(bool chinese)
    {
        var image = new ArtImage(LogoWidth, LogoHeight);
        // The crest's centre lies above the picture's middle to leave the ribbon room from y 356
        // to 500.
        Vector2 c = new(LogoWidth / 2f, 200);
        Vector4 gold = Paint.Hex("#ffd66b");
        Vector4 goldDark = Paint.Hex("#9a5a12");

        Fill(image, Shape.Circle(c, 260), Paint.Radial(c, 260, (0f, Paint.Hex("#c9a2ff", 0.7f)), (0.45f, Paint.Hex("#7a5cff", 0.25f)), (1f, Paint.Hex("#3020a0", 0f))), 1f, 1f, ArtBlend.Add);
        // The two passes, -1 and 1, paint the left and the right wing as mirror images by flipping
        // only x.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int f = 0; f < 5; f++)
            {
                // The five feathers fan out from -0.55 to 0.53 radians; as y points down, the
                // first rises and the last droops. They shorten from 230 to 118 and later ones
                // overlap earlier ones.
                float angle = -0.55f + f * 0.27f;
                // The roots lie at most about 125 from the centre, inside the ring's radius of
                // 150, so the ring painted later hides them.
                Vector2 root = c + new Vector2(side * 120, 10 + f * 6);
                Vector2 dir = new(side * MathF.Cos(angle), MathF.Sin(angle));
                float length = 230 - f * 28;
                Shape feather = Shape.Capsule(root, root + dir * length, 26 - f * 2);
                Shadow(image, feather, new Vector2(0, 6), 8, 0.4f);
                Fill(image, feather, Paint.Linear(root, root + dir * length, Paint.Hex("#fff3c4"), Paint.Hex(f % 2 == 0 ? "#d9a030" : "#c58a22")));
                Stroke(image, feather, 3f, Paint.Solid(goldDark));
            }
        }

        Shape ring = Shape.Circle(c, 150);
        Shadow(image, ring, new Vector2(0, 10), 16, 0.55f);
        Fill(image, ring, Paint.Linear(c - new Vector2(0, 150), c + new Vector2(0, 150), Paint.Hex("#fff0b0"), Paint.Hex("#c07a18")));
        // The dark disc of 128 over the golden one of 150 leaves a ring 22 wide. The gradient's
        // centre is moved up and left, which lights the disc from that side.
        Fill(image, Shape.Circle(c, 128), Paint.Radial(c - new Vector2(30, 40), 200, (0f, Paint.Hex("#2b2f7a")), (1f, Paint.Hex("#0c0d30"))));
        // 139 is the middle of the ring, (128 + 150) / 2; this line and the studs both follow it.
        Stroke(image, Shape.Circle(c, 139), 4f, Paint.Solid(goldDark));
        Stroke(image, ring, 4f, Paint.Solid(goldDark));
        for (int i = 0; i < 12; i++)
        {
            float a = MathF.PI * 2 * i / 12;
            // Sine for x and minus cosine for y start at the top and go clockwise, one stud per 30
            // degrees; i = 3 is the rightmost.
            Vector2 stud = c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 139;
            Fill(image, Shape.Regular(stud, 9, 4), Paint.Solid(Paint.Hex("#fff6d0")));
        }
        ArtImage gem = GemPainter.Symbol(6, 230);
        // Half of 230 is 115, so the gem is centred across and sits 3 pixels above the ring's
        // centre.
        image.Over(gem, (int)c.X - 115, (int)c.Y - 118);
        Fill(image, Shape.Star(c + new Vector2(-46, -58), 34, 4, 4), Paint.Solid(Paint.Hex("#ffffff", 0.95f)), 1f, 1f, ArtBlend.Add);

        // The ribbon banner the word-mark sits on.
        Vector4 ribbon = chinese ? Paint.Hex("#c41e3a") : Paint.Hex("#2a5bd7");
        Vector4 ribbonDark = chinese ? Paint.Hex("#6e0a1c") : Paint.Hex("#142a6e");
        // UpdateScreenAuthoring.LogoNode places the word-mark at the middle of these two, 428,
        // written there as a number; move them together.
        float top = 356, bottom = 500;
        for (int side = -1; side <= 1; side += 2)
        {
            // On the left the tail runs from x 90 out to 10, on the right from 810 to 890. The
            // band, from 80 to 820, is painted afterwards and covers the inner ends.
            float x0 = LogoWidth / 2f + side * 360;
            float x1 = LogoWidth / 2f + side * 440;
            // The middle point lies 34 pixels inwards and cuts the swallowtail notch; the tails
            // hang 24 lower than the band.
            var tail = new[] { new Vector2(x0, top + 24), new Vector2(x1, top + 24), new Vector2(x1 - side * 34, (top + bottom) / 2 + 24), new Vector2(x1, bottom + 24), new Vector2(x0, bottom + 24) };
            Fill(image, Shape.Polygon(tail), Paint.Solid(ribbonDark));
            Stroke(image, Shape.Polygon(tail), 4f, Paint.Solid(goldDark));
        }
        // The outline runs along the top edge from left to right and back along the bottom from
        // right to left, so that it does not cross itself.
        var band = new List<Vector2>();
        for (int i = 0; i <= 24; i++)
        {
            float x = 80 + 740 * i / 24f;
            // The bow is 0 at both ends and 18 in the middle: at i = 12 the top edge is at 356 -
            // 18 = 338. The lower edge takes the same bow, so the band keeps its height of 144.
            float bow = 18 * MathF.Sin(MathF.PI * i / 24f);
            band.Add(new Vector2(x, top - bow));
        }
        for (int i = 24; i >= 0; i--)
        {
            float x = 80 + 740 * i / 24f;
            float bow = 18 * MathF.Sin(MathF.PI * i / 24f);
            band.Add(new Vector2(x, bottom - bow));
        }
        Shape bandShape = Shape.Polygon(band);
        Shadow(image, bandShape, new Vector2(0, 10), 14, 0.5f);
        // The gradient begins at top - 18, the highest point of the arch.
        Fill(image, bandShape, Paint.Linear(new Vector2(0, top - 18), new Vector2(0, bottom), (0f, Paint.Shade(ribbon, 0.25f)), (0.5f, ribbon), (1f, ribbonDark)));
        Stroke(image, bandShape, 6f, Paint.Linear(new Vector2(0, top - 18), new Vector2(0, bottom), gold, goldDark));
        Stroke(image, bandShape.Offset(-12), 2f, Paint.Solid(Paint.WithAlpha(gold, 0.6f)));
        return image;
    }

    /// <summary>The title bar's height in pixels, from the panel's top edge: the band and its divider.</summary>
    public const int TitleBarHeight = 140;

    /// <summary>
    /// A dialog panel of <paramref name="width"/> x <paramref name="height"/>: a deep blue rounded card with a gold
    /// rim and star corners. The title band is a picture of its own (<see cref="TitleBar"/>), so a dialog without a
    /// title can leave it out.
    /// </summary>
    public static ArtImage Panel(int width = PanelWidth, int height = PanelHeight)
    {
        var image = new ArtImage(width, height);
        Vector2 c = image.Center;
        // The card stays 14 pixels inside the picture to leave room for its outline and shadow;
        // the default size gives a card of 872 x 612.
        Shape outer = Shape.Box(c, new Vector2(width / 2f - 14, height / 2f - 14), 42);
        Shadow(image, outer, new Vector2(0, 10), 14, 0.6f);
        Fill(image, outer, Paint.Linear(new Vector2(0, 14), new Vector2(0, height - 14), Paint.Hex("#ffe7a6"), Paint.Hex("#a8681a")));
        // The rim is 8 wide, so the inside begins 22 pixels from the picture's edge with corners
        // rounded by 34. TitleBar repeats these numbers and has to follow a change.
        Shape inner = outer.Offset(-8);
        // The gradient keeps the dialog's proportions: its lighter top is the first 160 pixels of any panel.
        float light = Math.Min(0.25f, 160f / height);
        // At a height of 640 the middle stop is 160 / 640 = 0.25, at 1280 it is 0.125. A panel
        // lower than 640 stays at 0.25, so there the light part is a quarter of the gradient.
        Fill(image, inner, Paint.Linear(new Vector2(0, 20), new Vector2(0, height - 20), (0f, Paint.Hex("#2c3c80")), (light, Paint.Hex("#1d2760")), (1f, Paint.Hex("#0f1438"))));
        Stroke(image, inner.Offset(-4), 2f, Paint.Solid(Paint.Hex("#9fb6ff", 0.3f)));
        Stroke(image, outer, 3f, Paint.Solid(Paint.Hex("#4a2a06")));
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sy = -1; sy <= 1; sy += 2)
            {
                // Each star sits 40 pixels in from both neighbouring edges, whatever the panel's
                // size.
                Vector2 corner = c + new Vector2(sx * (width / 2f - 40), sy * (height / 2f - 40));
                Fill(image, Shape.Regular(corner, 11, 4), Paint.Solid(Paint.Hex("#fff1c0")));
            }
        }
        return image;
    }

    /// <summary>The title bar for the top of a panel <paramref name="width"/> wide: a lighter band inside the rim and a gold divider below it.</summary>
    public static ArtImage TitleBar(int width = PanelWidth)
    {
        // The picture is laid along the panel's top edge, so its coordinates are those of the
        // panel and both must be painted for the same width.
        var image = new ArtImage(width, TitleBarHeight);
        // The panel's inner shape near its top (its rim is 22 pixels in, its corners 34 round there).
        Shape inner = Shape.Box(new Vector2(width / 2f, 22 + 300), new Vector2(width / 2f - 22, 300), 34);
        // The band's box reaches from y 20 to 124; the intersection trims it to the panel's
        // inside, starting at 22, and to its rounded corners. The inner box is 600 high, so its
        // own lower corners fall far below this picture.
        Shape band = Shape.Box(new Vector2(width / 2f, 72), new Vector2(width / 2f - 22, 52), 34).Intersect(inner);
        Fill(image, band, Paint.Linear(new Vector2(0, 22), new Vector2(0, 124), Paint.Hex("#4a63c4", 0.9f), Paint.Hex("#27347e", 0.9f)));
        // The divider is 3 pixels thick, from 123.5 to 126.5, and straddles the band's lower edge.
        // It fades to nothing at both ends, 60 pixels from the sides.
        Fill(image, Shape.Box(new Vector2(width / 2f, 125), new Vector2(width / 2f - 60, 1.5f)), Paint.Linear(new Vector2(60, 0), new Vector2(width - 60, 0),
            (0f, Paint.Hex("#ffd66b", 0f)), (0.5f, Paint.Hex("#ffd66b", 0.9f)), (1f, Paint.Hex("#ffd66b", 0f))));
        // The panel's two upper star corners, which the band would cover.
        for (int sx = -1; sx <= 1; sx += 2)
        {
            // Position, size and colour equal those in Panel, so the stars match with or without
            // the title bar.
            Fill(image, Shape.Regular(new Vector2(width / 2f + sx * (width / 2f - 40), 40), 11, 4), Paint.Solid(Paint.Hex("#fff1c0")));
        }
        return image;
    }

    /// <summary>A pill button: golden for confirm, blue-grey for cancel.</summary>
    public static ArtImage Button(bool confirm)
    {
        var image = new ArtImage(ButtonWidth, ButtonHeight);
        // The body sits 4 pixels high to leave space for the edge and shadow below: it covers y 14
        // to 102 of 124. The label in UpdateScreenAuthoring is raised by the same 4.
        Vector2 c = image.Center - new Vector2(0, 4);
        Vector2 half = new(ButtonWidth / 2f - 12, ButtonHeight / 2f - 18);
        // A corner radius of half the body's height, 44, makes the ends full half circles.
        Shape body = Shape.Box(c, half, half.Y);
        Vector4 light = confirm ? Paint.Hex("#fff1a8") : Paint.Hex("#c9d6ff");
        Vector4 mid = confirm ? Paint.Hex("#ffc23a") : Paint.Hex("#6f83c6");
        Vector4 dark = confirm ? Paint.Hex("#d97f10") : Paint.Hex("#3b4a8a");
        Vector4 edge = confirm ? Paint.Hex("#6a3604") : Paint.Hex("#1a2250");
        Shadow(image, body, new Vector2(0, 9), 8, 0.5f);
        // A copy in the edge colour, 7 pixels lower and painted before the body, shows beneath it
        // as the button's thickness.
        Fill(image, body.Translate(new Vector2(0, 7)), Paint.Solid(edge));
        Fill(image, body, Paint.Linear(c - new Vector2(0, half.Y), c + new Vector2(0, half.Y), (0f, light), (0.45f, mid), (1f, dark)));
        // The gloss covers about y 21 to 55, which keeps it in the body's upper half, above the
        // centre at 58.
        Shape shine = Shape.Box(c - new Vector2(0, half.Y * 0.45f), new Vector2(half.X - 18, half.Y * 0.38f), half.Y * 0.38f);
        Fill(image, shine, Paint.Linear(c - new Vector2(0, half.Y), c, Paint.Hex("#ffffff", 0.6f), Paint.Hex("#ffffff", 0.05f)), 1.5f);
        Stroke(image, body, 3f, Paint.Solid(edge));
        return image;
    }

    /// <summary>The progress bar's recessed track.</summary>
    public static ArtImage BarTrack()
    {
        // The margin of 8 on each side holds the golden rim; the Track rectangle in
        // UpdateScreenAuthoring is enlarged by the same 16.
        var image = new ArtImage(BarWidth + 16, BarHeight + 16);
        Vector2 c = image.Center;
        Shape body = Shape.Box(c, new Vector2(BarWidth / 2f, BarHeight / 2f), BarHeight / 2f);
        // The rim is the body grown by 6 and painted first, leaving 2 pixels free up to the
        // picture's edge.
        Fill(image, body.Offset(6), Paint.Linear(new Vector2(0, 0), new Vector2(0, image.Height), Paint.Hex("#6b4a1a"), Paint.Hex("#f0c870")));
        Fill(image, body, Paint.Linear(new Vector2(0, 8), new Vector2(0, 8 + BarHeight), Paint.Hex("#05060f"), Paint.Hex("#1c2146")));
        // A soft dark strip under the upper edge makes the track look sunken; the intersection
        // keeps it off the rim.
        Fill(image, Shape.Box(c - new Vector2(0, BarHeight * 0.3f), new Vector2(BarWidth / 2f - 10, 5), 5).Intersect(body), Paint.Solid(Paint.Hex("#000000", 0.45f)), 3f);
        return image;
    }

    /// <summary>The bar's fill, full length: a bright cyan-to-gold gradient with a gloss stripe; the bar clips it to the value.</summary>
    public static ArtImage BarFill()
    {
        var image = new ArtImage(BarWidth, BarHeight);
        Vector2 c = image.Center;
        // Inset by 3 on each side, so a narrow line of the dark track stays visible around the
        // fill.
        Shape body = Shape.Box(c, new Vector2(BarWidth / 2f - 3, BarHeight / 2f - 3), BarHeight / 2f - 3);
        Fill(image, body, Paint.Linear(new Vector2(0, 0), new Vector2(BarWidth, 0), (0f, Paint.Hex("#2fd6ff")), (0.55f, Paint.Hex("#7a8cff")), (1f, Paint.Hex("#ffd45a"))));
        // A second pass over the same body, white at the top and black at the bottom, gives the
        // flat colours their roundness.
        Fill(image, body, Paint.Linear(new Vector2(0, 3), new Vector2(0, BarHeight - 3), (0f, Paint.Hex("#ffffff", 0.55f)), (0.45f, Paint.Hex("#ffffff", 0.08f)), (1f, Paint.Hex("#000000", 0.25f))));
        // Starts one bar height to the left, because each stripe leans right by 44 over its
        // height: the first runs from x -44 at the bottom to 0 at the top. Stripes are 14 wide and
        // repeat each 36 pixels.
        for (float x = -BarHeight; x < BarWidth; x += 36)
        {
            var stripe = new[] { new Vector2(x, BarHeight), new Vector2(x + 14, BarHeight), new Vector2(x + 14 + BarHeight, 0), new Vector2(x + BarHeight, 0) };
            Fill(image, Shape.Polygon(stripe).Intersect(body), Paint.Solid(Paint.Hex("#ffffff", 0.12f)));
        }
        return image;
    }

    /// <summary>The bar's handle: a glowing spark that hides the clipped end of the fill.</summary>
    public static ArtImage Handle()
    {
        var image = new ArtImage(HandleSize, HandleSize);
        Vector2 c = image.Center;
        // The glow reaches zero opacity at radius 48, the picture's edge, so no square outline
        // shows.
        Fill(image, Shape.Circle(c, HandleSize / 2f), Paint.Radial(c, HandleSize / 2f, (0f, Paint.Hex("#ffffff", 1f)), (0.22f, Paint.Hex("#fff2b0", 0.95f)), (0.5f, Paint.Hex("#ffb84a", 0.45f)), (1f, Paint.Hex("#ff8a20", 0f))));
        Fill(image, Shape.Star(c, HandleSize * 0.48f, HandleSize * 0.05f, 4), Paint.Solid(Paint.Hex("#ffffff", 0.9f)), 1f, 1f, ArtBlend.Add);
        Fill(image, Shape.Circle(c, HandleSize * 0.12f), Paint.Solid(Paint.Hex("#ffffff")));
        return image;
    }

    // Every fill goes through FarFieldShape: the same pixels as ArtImage.Fill, Stroke and Shadow, but the
    // exact distance is only worked out near each outline, which makes the large landscape layers cheap.
    private static void Fill(ArtImage image, Shape shape, Paint paint, float softness = 1f, float opacity = 1f, ArtBlend blend = ArtBlend.Over) =>
        image.Fill(new FarFieldShape(shape, softness / 2f + 1f), paint, softness, opacity, blend);

    /// <summary>
    /// A stroke is the outline shape filled with the default softness of 1, so the exact distance
    /// is used within 1.5 pixels of the line's edges.
    /// </summary>
    private static void Stroke(ArtImage image, Shape shape, float width, Paint paint) => Fill(image, shape.Outline(width), paint);

    /// <summary>
    /// Blur takes the place of softness, so the exact zone widens with it: a blur of 14 gives 8
    /// pixels.
    /// </summary>
    private static void Shadow(ArtImage image, Shape shape, Vector2 offset, float blur, float opacity) =>
        image.Shadow(new FarFieldShape(shape, blur / 2f + 1f), offset, blur, opacity);

    /// <summary>
    /// Paints a mountain range as one polygon, from a wavy crest down to the picture's bottom. The
    /// crest stays within amplitude above and below baseline, and phase shifts the waves so that
    /// the ridges differ.
    /// </summary>
    private static void Ridge(ArtImage image, float baseline, float amplitude, float frequency, int phase, Vector4 top, Vector4 bottom, float sharpness, float light)
    {
        // The lower corners lie 4 pixels outside the picture, which keeps the soft bottom edge out
        // of sight.
        var points = new List<Vector2> { new(-4, image.Height + 4) };
        int steps = 90;
        for (int i = 0; i <= steps; i++)
        {
            float x = image.Width * i / (float)steps;
            // Runs over one full turn across the picture, so frequency is the number of main waves
            // in its width.
            float t = x / image.Width * MathF.PI * 2;
            // The weights 0.55, 0.3 and 0.15 add up to 1, so n stays between -1 and 1. The factors
            // 2.7 and 6.1 keep the finer waves from lining up with the main one.
            float n = 0.55f * MathF.Sin(t * frequency + phase) + 0.3f * MathF.Sin(t * frequency * 2.7f + phase * 1.3f) + 0.15f * MathF.Sin(t * frequency * 6.1f + phase * 0.4f);
            // Sharpened peaks read as mountains rather than hills.
            float peak = MathF.Sign(n) * MathF.Pow(MathF.Abs(n), 1f / sharpness);
            // Sign and Abs are needed because a fractional power of a negative number is NaN. A
            // sharpness above 1 pushes heights away from the baseline: with 1.6, n = 0.5 becomes
            // about 0.65; 1 changes nothing. Subtracting raises the crest, as y points down.
            points.Add(new Vector2(x, baseline - amplitude * peak));
        }
        points.Add(new Vector2(image.Width + 4, image.Height + 4));
        Shape ridge = Shape.Polygon(points);
        Fill(image, ridge, Paint.Linear(new Vector2(0, baseline - amplitude), new Vector2(0, baseline + amplitude * 2), top, bottom));
        // Rim light from the sun along the crest.
        Fill(image, ridge.Subtract(ridge.Translate(new Vector2(0, 4))), Paint.Solid(Paint.Hex("#ffb48a", light)));
    }

    /// <summary>
    /// Towers and wall are given in unscaled units around foot, the middle of the ground line, and
    /// multiplied by k, so one factor resizes the castle.
    /// </summary>
    private static void Castle(ArtImage image, Vector2 foot, float k)
    {
        Vector4 stone = Paint.Hex("#2e1a4e");
        Vector4 window = Paint.Hex("#ffd070");
        (float dx, float width, float height, float roof)[] towers =
        {
            (-58, 22, 70, 34), (-28, 30, 110, 46), (0, 40, 150, 60), (30, 28, 96, 40), (56, 20, 62, 30),
        };
        // The connecting wall is 140 wide and reaches from 46 above foot to 2 below it.
        Fill(image, Shape.Box(foot + new Vector2(0, -22) * k, new Vector2(70, 24) * k), Paint.Solid(stone));
        // Neighbouring towers overlap, so their order in the array decides which stands in front.
        foreach ((float dx, float width, float height, float roof) in towers)
        {
            Vector2 b = foot + new Vector2(dx, 0) * k;
            Fill(image, Shape.Box(b - new Vector2(0, height / 2) * k, new Vector2(width / 2, height / 2) * k), Paint.Solid(stone));
            // The roof overhangs the tower by 4 on each side. For the middle tower its tip is 150
            // + 60 = 210 above the ground.
            var cone = new[] { b + new Vector2(-width / 2 - 4, -height) * k, b + new Vector2(width / 2 + 4, -height) * k, b + new Vector2(0, -height - roof) * k };
            Fill(image, Shape.Polygon(cone), Paint.Solid(Paint.Hex("#24133e")));
            Fill(image, Shape.Capsule(b + new Vector2(0, -height - roof) * k, b + new Vector2(0, -height - roof - 12) * k, 1.2f * k), Paint.Solid(stone));
            // The window sits at 65 percent of the tower's height, 97.5 for the middle one; the
            // glow below is centred on the same point.
            Fill(image, Shape.Box(b + new Vector2(0, -height * 0.65f) * k, new Vector2(2.2f, 4.5f) * k, 2f * k), Paint.Solid(window));
            Fill(image, Shape.Circle(b + new Vector2(0, -height * 0.65f) * k, 10 * k), Paint.Radial(b + new Vector2(0, -height * 0.65f) * k, 10 * k, (0f, Paint.Hex("#ffc060", 0.5f)), (1f, Paint.Hex("#ff9030", 0f))), 1f, 1f, ArtBlend.Add);
        }
    }

    private static void Lake(ArtImage image, float top, float bottom, float sunX)
    {
        float w = image.Width;
        // The box is 4 pixels wider than the picture on each side, which hides its soft ends.
        Shape water = Shape.Box(new Vector2(w / 2, (top + bottom) / 2), new Vector2(w / 2 + 4, (bottom - top) / 2));
        Fill(image, water, Paint.Linear(new Vector2(0, top), new Vector2(0, bottom), Paint.Hex("#6a3f86"), Paint.Hex("#24164a")));
        // A generator of its own leaves the caller's sequence alone, so changing the glitter does
        // not move the pines or fireflies.
        var random = new ArtRandom(77);
        for (int i = 0; i < 34; i++)
        {
            float y = top + (bottom - top) * random.Range(0.05f, 0.95f);
            // The glitter widens towards the viewer: 20 pixels to each side of the sun's x at the
            // far shore, about 102 at the lowest streaks of the 96 pixel high lake.
            float spread = 20 + (y - top) * 0.9f;
            float x = sunX + random.Range(-spread, spread);
            // This is half the length, since the streak extends by it to both sides of x.
            float len = random.Range(14, 46);
            Fill(image, Shape.Capsule(new Vector2(x - len, y), new Vector2(x + len, y), 1.4f), Paint.Solid(Paint.Hex("#ffd0a0", random.Range(0.35f, 0.8f))), 1f, 1f, ArtBlend.Add);
        }
    }

    /// <summary>
    /// Takes three numbers per tree from the shared generator, so a different count also changes
    /// what the caller draws next.
    /// </summary>
    private static void Pines(ArtImage image, ArtRandom random, float baseline, int count, float scale, Vector4 color)
    {
        for (int i = 0; i < count; i++)
        {
            // Trees may stand up to 20 pixels outside the picture, so the row does not stop short
            // at its sides.
            float x = random.Range(-20, image.Width + 20);
            float height = random.Range(40, 90) * scale;
            float width = height * 0.42f;
            float y = baseline + random.Range(-6, 18) * scale;
            for (int tier = 0; tier < 3; tier++)
            {
                // Each tier starts 0.28 of the height above the last and is half the height tall,
                // so they overlap. A height of 100 gives tiers at 0, 28 and 56 with widths of 42,
                // 31.5 and 21, and a tip at 106.
                float ty = y - tier * height * 0.28f;
                float tw = width * (1f - tier * 0.25f);
                var tri = new[] { new Vector2(x - tw / 2, ty), new Vector2(x + tw / 2, ty), new Vector2(x, ty - height * 0.5f) };
                Fill(image, Shape.Polygon(tri), Paint.Solid(color));
            }
            // The trunk reaches from 2 above the lowest tier's base to 18 below it, times scale,
            // which roots the tree in the ridge.
            Fill(image, Shape.Box(new Vector2(x, y + 8 * scale), new Vector2(3 * scale, 10 * scale)), Paint.Solid(color));
        }
    }
}
