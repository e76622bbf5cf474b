/*
 * Paints four battle backgrounds from vector shapes, picked by name or called directly. A scene
 * method creates its own image and its own random sequence with a fixed seed, then paints from
 * back to front: sky, light and distant land first, then the ground, then whatever stands on it.
 * The private helpers draw straight onto the image they are given, and some also take numbers from
 * the scene's sequence. Paint order therefore decides what hides what, and the order and number of
 * random draws decide where later details land. Adding, removing or moving a draw changes
 * everything random painted after it in that scene.
 */
using System.Numerics;

namespace Brindlewick.Content;

/// <summary>
/// Paints the battle scenes that stand behind the map editor's monster grid (and the game's battles): a forest
/// clearing, a desert of dunes and mesas, a snowfield under mountains and a volcano's lava plain. Each is 1280 x
/// 960 with its horizon high enough that the grid's three rows stand on open ground in the lower half.
/// </summary>
public static class BattleScenePainter
{
    /// <summary>
    /// Many positions in the scenes are plain pixels chosen for this size, such as the sun at 980
    /// or trees at 1240, so a new width or height does not rescale the layout.
    /// </summary>
    public const int Width = 1280;
    public const int Height = 960;

    /// <summary>Where the ground meets the sky, from the top.</summary>
    public const float Horizon = 470f;

    /// <summary>The scene named <paramref name="name"/> (one of <see cref="BattleScenes.All"/>).</summary>
    public static ArtImage PaintScene(string name) => name switch
    {
        BattleScenes.Forest => Forest(),
        BattleScenes.Desert => Desert(),
        BattleScenes.Snow => Snow(),
        BattleScenes.Volcano => Volcano(),
        _ => throw new ArgumentException($"there is no battle scene \"{name}\"", nameof(name)),
    };

    public static ArtImage Forest()
    {
        var image = new ArtImage(Width, Height);
        // The fixed seed makes the scene repeatable. The sequence is passed to the helpers in
        // turn, so raising the cloud count, for example, would also move the hills, pines and
        // flowers.
        var random = new ArtRandom(0x0F0E57);
        Sky(image, "#7fc4ff", "#d9f1ff", "#fff4d0");
        Glow(image, new Vector2(980, 150), 90, "#fff7c4", 0.45f);
        image.Fill(Shape.Circle(new Vector2(980, 150), 46), Paint.Solid("#fffbe6"), 1.5f);
        Clouds(image, random, "#ffffff", 0.85f, 5, 60, 230);
        // The paler ridge goes first because the next one, lower and fully opaque, must cover its
        // base to read as nearer.
        Ridge(image, 300, 80, 0.004f, 0.35f, random, "#8fb3d9", 0.9f);
        Ridge(image, 380, 60, 0.007f, 1.7f, random, "#5f8fb0", 1f);
        // The far forest: a band of dark crowns on the horizon.
        for (int i = 0; i < 70; i++)
        {
            // Seventy pines 19 pixels apart reach x = 1311 before the jitter of 6, so the band
            // runs past the right edge of the page without a gap.
            float x = i * 19f + random.Range(-6, 6);
            float h = random.Range(70, 140);
            Pine(image, new Vector2(x, Horizon + 6), h, h * 0.36f, "#2f6b45", "#244f36");
        }
        // Painted after the pines because their feet are at Horizon + 6; the ground starts at
        // Horizon and buries them, so no tree appears to float.
        Ground(image, "#7cc25a", "#4d9a3c", "#3a7a30");
        Clearing(image, "#b8a36a", 0.55f);
        Speckle(image, random, 900, Horizon + 20, Height, "#a8e07a", 1.5f, 3.5f, 0.6f);
        Speckle(image, random, 140, Horizon + 60, Height, "#ffe27a", 2f, 4f, 0.9f);
        Speckle(image, random, 90, Horizon + 60, Height, "#ff8fb0", 2f, 4f, 0.9f);
        // Near trees at both sides frame the clearing.
        foreach ((float x, float h) in new[] { (40f, 520f), (150f, 430f), (1130f, 470f), (1240f, 560f) })
        {
            // A larger h puts the foot lower on the page, so taller trees also look nearer. For h
            // = 520 the foot is at 470 + 322 = 792 and the trunk's top at 324; the crown, centred
            // at about 387, is painted next and hides that top.
            Trunk(image, new Vector2(x, Horizon + h * 0.62f), h * 0.9f, 22, "#6b4a2f");
            Crown(image, random, new Vector2(x, Horizon + h * 0.62f - h * 0.78f), h * 0.36f, "#3e8a4a", "#2b6638", "#6fbf62");
        }
        Bushes(image, random, "#3d8a3f", "#62b552");
        return image;
    }

    public static ArtImage Desert()
    {
        var image = new ArtImage(Width, Height);
        var random = new ArtRandom(0xD35E27);
        Sky(image, "#ff9b5a", "#ffd08a", "#fff0c8");
        Glow(image, new Vector2(300, 210), 90, "#fff3b0", 0.5f);
        image.Fill(Shape.Circle(new Vector2(300, 210), 62), Paint.Solid("#fff8d8"), 1.5f);
        // Mesas: flat-topped rocks on the horizon.
        foreach ((float x, float w, float h) in new[] { (820f, 260f, 130f), (1060f, 160f, 90f), (140f, 180f, 70f) })
        {
            // The outline runs from the left foot over the flat top to the right foot. For x =
            // 820, w = 260, h = 130 the feet are at 650 and 996 and the top spans 714 to 930 at y
            // = 340. The feet lie 10 pixels below the horizon, so the ground painted later covers
            // them.
            var points = new[]
            {
                new Vector2(x - w / 2 - 40, Horizon + 10), new Vector2(x - w / 2 + 10, Horizon - h + 18), new Vector2(x - w / 2 + 24, Horizon - h),
                new Vector2(x + w / 2 - 20, Horizon - h), new Vector2(x + w / 2 - 6, Horizon - h + 22), new Vector2(x + w / 2 + 46, Horizon + 10),
            };
            image.Fill(Shape.Polygon(points), Paint.Linear(new Vector2(0, Horizon - h), new Vector2(0, Horizon), Paint.Hex("#c8653a"), Paint.Hex("#8e3f2a")));
            image.Fill(Shape.Box(new Vector2(x, Horizon - h + 14), new Vector2(w / 2 - 14, 4)), Paint.Solid("#e58a55", 0.6f), 2f);
        }
        // This opaque ridge must follow the mesas, since it hides their lower slopes and sets them
        // behind the sand.
        Ridge(image, Horizon - 30, 40, 0.006f, 0.8f, random, "#e9a65c", 1f);
        Ground(image, "#f2c27a", "#e3a85c", "#cf8e45");
        // Dunes: soft crests with a shadowed lee side.
        for (int i = 0; i < 5; i++)
        {
            float top = Horizon + 40 + i * 90;
            // Crests are painted from far to near, with base lines from 510 to 870 and amplitudes
            // from 26 to 50. Each one fills down to the page's bottom at partial opacity, so the
            // nearer sand carries several layers; reversing the loop would lay far dunes over near
            // ones.
            Ridge(image, top, 26 + i * 6, 0.004f + i * 0.0015f, i * 1.3f, random, i % 2 == 0 ? "#f5cf8e" : "#e9b56c", 0.55f);
        }
        Clearing(image, "#f7dca8", 0.5f);
        Speckle(image, random, 600, Horizon + 10, Height, "#b9803e", 1f, 2.5f, 0.35f);
        foreach ((float x, float y, float h) in new[] { (90f, 820f, 190f), (1190f, 760f, 150f), (560f, 520f, 60f) })
        {
            Cactus(image, new Vector2(x, y), h, "#4f8a3c", "#3a6b2c");
        }
        Bones(image, new Vector2(1020, 880));
        return image;
    }

    public static ArtImage Snow()
    {
        var image = new ArtImage(Width, Height);
        var random = new ArtRandom(0x5A0A11);
        Sky(image, "#8fa8cf", "#c9d8ee", "#eef4ff");
        Glow(image, new Vector2(1000, 170), 70, "#ffffff", 0.3f);
        // Mountains with snow caps.
        foreach ((float x, float w, float h, string rock) in new[] { (260f, 560f, 330f, "#6d7fa3"), (760f, 700f, 400f, "#5b6d92"), (1160f, 520f, 300f, "#71839f") })
        {
            // The peak is the shared anchor for the mountain, its shading and its snow. With h =
            // 400 it stands at y = 70.
            Vector2 peak = new(x, Horizon - h);
            var mountain = new[] { new Vector2(x - w / 2, Horizon + 20), peak, new Vector2(x + w / 2, Horizon + 20) };
            image.Fill(Shape.Polygon(mountain), Paint.Linear(peak, new Vector2(x, Horizon), Paint.Hex(rock), Paint.Hex("#3f4d6e")));
            // The cap's outer corners sit 0.34h down and 0.17w out, half of 0.34, so they stay
            // close to the flanks of a mountain w wide. With w = 560 and h = 330 that is 95 pixels
            // out, where the flank is at about 90. The points between them alternate in depth to
            // give a ragged snow line.
            var cap = new[]
            {
                peak + new Vector2(-w * 0.17f, h * 0.34f), peak, peak + new Vector2(w * 0.17f, h * 0.34f), peak + new Vector2(w * 0.08f, h * 0.27f),
                peak + new Vector2(0, h * 0.36f), peak + new Vector2(-w * 0.07f, h * 0.28f),
            };
            image.Fill(Shape.Polygon(cap), Paint.Linear(peak, peak + new Vector2(0, h * 0.36f), Paint.Hex("#ffffff"), Paint.Hex("#d7e3f5")));
        }
        for (int i = 0; i < 46; i++)
        {
            float x = i * 29f + random.Range(-8, 8);
            float h = random.Range(60, 120);
            Pine(image, new Vector2(x, Horizon + 10), h, h * 0.34f, "#2d4d5e", "#223b49");
            // Snow is added to each pine before the next one is painted, so a later neighbour can
            // overlap it like any other part of the tree.
            image.Fill(Shape.Ellipse(new Vector2(x, Horizon + 10 - h * 0.62f), new Vector2(h * 0.12f, h * 0.05f)), Paint.Solid("#ffffff", 0.9f));
        }
        Ground(image, "#f4f8ff", "#dfe8f6", "#c9d6ec");
        Clearing(image, "#ffffff", 0.6f);
        for (int i = 0; i < 6; i++)
        {
            // Faint drifts with base lines from 530 to 880. They come after the clearing, so their
            // waves stay visible across the open ground.
            Ridge(image, Horizon + 60 + i * 70, 14, 0.006f, i * 2.1f, random, "#d2ddf0", 0.35f);
        }
        foreach ((float x, float h) in new[] { (60f, 380f), (170f, 300f), (1120f, 330f), (1230f, 420f) })
        {
            Pine(image, new Vector2(x, Horizon + h * 0.9f), h, h * 0.32f, "#2f5567", "#203e4d");
            for (int k = 1; k <= 3; k++)
            {
                // The three snow patches sit 0.4, 0.6 and 0.8 of h above the foot and shrink as
                // the tree narrows: for h = 380 their half widths are about 62, 41 and 21.
                float y = Horizon + h * 0.9f - h * (0.2f + k * 0.2f);
                image.Fill(Shape.Ellipse(new Vector2(x, y), new Vector2(h * 0.12f * (4 - k) / 2.2f, h * 0.03f)), Paint.Solid("#ffffff", 0.95f));
            }
        }
        // Falling snow goes last and covers the full height, so flakes pass in front of sky,
        // mountains and trees alike.
        Speckle(image, random, 420, 0, Height, "#ffffff", 1.5f, 4f, 0.85f);
        return image;
    }

    public static ArtImage Volcano()
    {
        var image = new ArtImage(Width, Height);
        var random = new ArtRandom(0x7011CA);
        Sky(image, "#1c0f24", "#4a1a2c", "#b3402a");
        // The volcano with its glowing crater and a lava stream down its flank.
        var cone = new[] { new Vector2(300, Horizon + 20), new Vector2(560, 170), new Vector2(700, 170), new Vector2(980, Horizon + 20) };
        image.Fill(Shape.Polygon(cone), Paint.Linear(new Vector2(0, 170), new Vector2(0, Horizon), Paint.Hex("#3a2530"), Paint.Hex("#1a1016")));
        Glow(image, new Vector2(630, 168), 170, "#ff7a2a", 0.8f);
        image.Fill(Shape.Ellipse(new Vector2(630, 172), new Vector2(70, 12)), Paint.Solid("#ffd46a"), 2f);
        var stream = new List<Vector2>();
        for (int i = 0; i <= 24; i++)
        {
            float t = i / 24f;
            // The stream swings sideways while drifting left, from (610, 175) just under the rim
            // to about (542, 475). That end is below the horizon, so the ridge and ground painted
            // later cover it.
            stream.Add(new Vector2(610 + MathF.Sin(t * 6f) * 30 - t * 60, 175 + t * (Horizon - 170)));
        }
        // The wide orange stream is finished before the yellow core starts. In one shared loop,
        // each new orange piece would paint over the end of the core before it. The radius grows
        // from 6.5 to 18 towards the foot.
        for (int i = 1; i < stream.Count; i++)
        {
            image.Fill(Shape.Capsule(stream[i - 1], stream[i], 6 + i * 0.5f), Paint.Solid("#ff6a1a"), 2f);
        }
        for (int i = 1; i < stream.Count; i++)
        {
            image.Fill(Shape.Capsule(stream[i - 1], stream[i], 2 + i * 0.15f), Paint.Solid("#ffd060"), 1.5f);
        }
        // Smoke over the crater.
        for (int i = 0; i < 9; i++)
        {
            // Later puffs go higher, further right and larger: the last is centred near (774, 18)
            // before jitter, with a radius of 108.
            Vector2 at = new(630 + random.Range(-60, 90) + i * 18, 130 - i * 14 + random.Range(-10, 10));
            image.Fill(Shape.Circle(at, 36 + i * 9), Paint.Solid("#2a1d24", 0.55f), 18f);
        }
        Ridge(image, Horizon - 10, 50, 0.006f, 0.4f, random, "#2a161c", 1f);
        Ground(image, "#5a3a36", "#43292a", "#2a181b");
        Clearing(image, "#7a5046", 0.5f);
        // Glowing cracks in the rock.
        for (int i = 0; i < 18; i++)
        {
            Vector2 a = new(random.Range(0, Width), random.Range(Horizon + 30, Height));
            for (int k = 0; k < 4; k++)
            {
                // Each crack is a chain of four pieces, where the end of one is the start of the
                // next. The vertical step leans downwards (-16 to 30), and a crack may run off the
                // page.
                Vector2 b = a + new Vector2(random.Range(-70, 70), random.Range(-16, 30));
                image.Fill(Shape.Capsule(a, b, 3.5f), Paint.Solid("#ff5a14"), 2.5f);
                image.Fill(Shape.Capsule(a, b, 1.2f), Paint.Solid("#ffd36a"), 1f);
                a = b;
            }
        }
        // A lava pool at the front corner and embers in the air.
        image.Fill(Shape.Ellipse(new Vector2(1150, 900), new Vector2(220, 60)), Paint.Radial(new Vector2(1150, 900), 220,
            (0f, Paint.Hex("#ffe08a")), (0.5f, Paint.Hex("#ff7a1a")), (1f, Paint.Hex("#b3200e"))), 3f);
        // Added to the colours beneath instead of covering them, so embers brighten what they
        // cross.
        Speckle(image, random, 260, 0, Height, "#ffb347", 1.2f, 3f, 0.9f, ArtBlend.Add);
        foreach (float x in new[] { 70f, 200f, 1220f })
        {
            var rock = Shape.Regular(new Vector2(x, Height - 60), random.Range(70, 110), 6, random.Range(0, 1));
            image.Fill(rock, Paint.Linear(new Vector2(0, Height - 170), new Vector2(0, Height), Paint.Hex("#4a3036"), Paint.Hex("#140a0c")));
        }
        return image;
    }

    /// <summary>
    /// The box reaches 2 pixels past every page side, which keeps its own edge out of view. The
    /// gradient ends 40 pixels below the horizon, with the middle colour at 0.6 × 510 = 306.
    /// </summary>
    private static void Sky(ArtImage image, string top, string middle, string horizon) =>
        image.Fill(Shape.Box(new Vector2(Width / 2f, Height / 2f), new Vector2(Width / 2f + 2, Height / 2f + 2)),
            Paint.Linear(new Vector2(0, 0), new Vector2(0, Horizon + 40), (0f, Paint.Hex(top)), (0.6f, Paint.Hex(middle)), (1f, Paint.Hex(horizon))));

    /// <summary>
    /// The light reaches 2.2 times the given radius, so 90 gives a circle of 198. It falls to half
    /// strength at 0.3 of that and to nothing at the rim, which leaves no visible edge.
    /// </summary>
    private static void Glow(ArtImage image, Vector2 at, float radius, string color, float strength) =>
        image.Fill(Shape.Circle(at, radius * 2.2f), Paint.Radial(at, radius * 2.2f,
            (0f, Paint.Hex(color, strength)), (0.3f, Paint.Hex(color, strength * 0.5f)), (1f, Paint.Hex(color, 0f))), 1f, 1f, ArtBlend.Add);

    private static void Clouds(ArtImage image, ArtRandom random, string color, float alpha, int count, float top, float bottom)
    {
        for (int i = 0; i < count; i++)
        {
            var at = new Vector2(random.Range(60, Width - 60), random.Range(top, bottom));
            float size = random.Range(40, 70);
            for (int k = 0; k < 5; k++)
            {
                // Five puffs form a symmetrical cloud around the middle one (k = 2). For size 50
                // the outer puffs sit 70 pixels to the side, 16 lower, and have a radius of 32.
                var puff = at + new Vector2((k - 2) * size * 0.7f, MathF.Abs(k - 2) * size * 0.16f);
                image.Fill(Shape.Circle(puff, size * (1f - MathF.Abs(k - 2) * 0.18f)), Paint.Solid(color, alpha), 6f);
            }
        }
    }

    /// <summary>A band of hills: everything below a wavy line around <paramref name="baseline"/>.</summary>
    private static void Ridge(ArtImage image, float baseline, float amplitude, float frequency, float phase, ArtRandom random, string color, float alpha)
    {
        // Drawn once per ridge and captured by Top, which must return the same height for the same
        // x because the shape calls it repeatedly. The wave weights 0.6 and 0.4 add up to 1, so
        // the line stays within amplitude of baseline.
        float second = random.Range(2.1f, 3.3f);
        float Top(float x) => baseline - amplitude * (0.6f * MathF.Sin(x * frequency + phase) + 0.4f * MathF.Sin(x * frequency * second + phase * 1.7f));
        image.Fill(new HeightShape(Top, Height + 2), Paint.Solid(color, alpha), 1.5f);
    }

    /// <summary>
    /// The colours are passed from near to far but laid from far to near, because the gradient
    /// starts at the horizon. The middle colour falls at 470 + 0.4 × 490 = 666.
    /// </summary>
    private static void Ground(ArtImage image, string near, string middle, string far) =>
        image.Fill(new HeightShape(_ => Horizon, Height + 2), Paint.Linear(new Vector2(0, Horizon), new Vector2(0, Height),
            (0f, Paint.Hex(far)), (0.4f, Paint.Hex(middle)), (1f, Paint.Hex(near))), 2f);

    /// <summary>The open ground the monsters stand on: a soft lighter ellipse in the lower middle.</summary>
    private static void Clearing(ArtImage image, string color, float alpha)
    {
        // The centre is at y = 720, so the ellipse spans 530 to 910 and stays below the horizon.
        var centre = new Vector2(Width / 2f, Horizon + 250);
        image.Fill(Shape.Ellipse(centre, new Vector2(520, 190)), Paint.Radial(centre, 520,
            (0f, Paint.Hex(color, alpha)), (0.6f, Paint.Hex(color, alpha * 0.6f)), (1f, Paint.Hex(color, 0f))), 40f);
    }

    private static void Speckle(ArtImage image, ArtRandom random, int count, float top, float bottom, string color, float min, float max, float alpha, ArtBlend blend = ArtBlend.Over)
    {
        for (int i = 0; i < count; i++)
        {
            var at = new Vector2(random.Range(0, Width), random.Range(top, bottom));
            // Dots grow towards the front.
            float depth = (at.Y - top) / MathF.Max(bottom - top, 1);
            // The random part is scaled by depth, so dots at the top have exactly the smallest
            // radius and only those near the bottom can approach the largest. With 1.5 to 3.5, a
            // dot halfway down gets between 1.5 and 2.5.
            image.Fill(Shape.Circle(at, min + (max - min) * depth * random.Next()), Paint.Solid(color, alpha), 1.2f, 1f, blend);
        }
    }

    /// <summary>
    /// Three overlapping tiers are stacked from the bottom up, with half widths of 1, 0.75 and 0.5
    /// times halfWidth. The top tier starts at 0.64 of the height and is 0.45 tall, so the tip ends
    /// at 1.09 times height above the foot.
    /// </summary>
    private static void Pine(ArtImage image, Vector2 foot, float height, float halfWidth, string light, string dark)
    {
        image.Fill(Shape.Box(foot + new Vector2(0, -height * 0.08f), new Vector2(halfWidth * 0.12f, height * 0.1f)), Paint.Solid("#4a3322"));
        for (int k = 0; k < 3; k++)
        {
            float bottom = foot.Y - height * (0.12f + k * 0.26f);
            float w = halfWidth * (1f - k * 0.25f);
            var tier = new[] { new Vector2(foot.X - w, bottom), new Vector2(foot.X, bottom - height * 0.45f), new Vector2(foot.X + w, bottom) };
            image.Fill(Shape.Polygon(tier), Paint.Linear(new Vector2(foot.X - w, 0), new Vector2(foot.X + w, 0), Paint.Hex(light), Paint.Hex(dark)));
        }
    }

    /// <summary>
    /// The width counts to each side at the foot and halves at the top: 22 gives a trunk 44 pixels
    /// wide below and 22 above.
    /// </summary>
    private static void Trunk(ArtImage image, Vector2 foot, float height, float width, string color) =>
        image.Fill(Shape.Polygon(new[]
        {
            foot + new Vector2(-width, 0), foot + new Vector2(-width * 0.5f, -height), foot + new Vector2(width * 0.5f, -height), foot + new Vector2(width, 0),
        }), Paint.Linear(foot + new Vector2(-width, 0), foot + new Vector2(width, 0), Paint.Hex(color), Paint.Shade(Paint.Hex(color), -0.35f)));

    private static void Crown(ArtImage image, ArtRandom random, Vector2 centre, float radius, string body, string shade, string light)
    {
        for (int k = 0; k < 7; k++)
        {
            // Seven lobes are about 0.9 radians apart. The jitter of 0.3 is less than half of
            // that, so neighbours cannot change places and the ring stays filled.
            float a = k * MathF.PI * 2 / 7 + random.Range(-0.3f, 0.3f);
            var at = centre + new Vector2(MathF.Cos(a) * radius * 0.55f, MathF.Sin(a) * radius * 0.45f);
            image.Fill(Shape.Circle(at + new Vector2(0, 8), radius * 0.55f), Paint.Solid(shade), 2f);
        }
        image.Fill(Shape.Circle(centre, radius * 0.75f), Paint.Solid(body), 2f);
        for (int k = 0; k < 5; k++)
        {
            // Highlights are kept to the upper part and lean left, as if lit from there.
            var at = centre + new Vector2(random.Range(-radius * 0.5f, radius * 0.3f), random.Range(-radius * 0.6f, 0));
            image.Fill(Shape.Circle(at, radius * 0.28f), Paint.Solid(light, 0.7f), 3f);
        }
    }

    private static void Bushes(ArtImage image, ArtRandom random, string dark, string light)
    {
        // The gap between 260 and 1020 leaves the middle of the foreground open. Centres lie 10 to
        // 40 pixels above the bottom edge, so the page cuts off the lower part of each bush.
        foreach (float x in new[] { 0f, 110f, 260f, 1020f, 1170f, 1290f })
        {
            var at = new Vector2(x, Height - random.Range(10, 40));
            image.Fill(Shape.Ellipse(at, new Vector2(110, 70)), Paint.Solid(dark), 3f);
            image.Fill(Shape.Ellipse(at + new Vector2(-20, -24), new Vector2(70, 40)), Paint.Solid(light, 0.8f), 6f);
        }
    }

    private static void Cactus(ArtImage image, Vector2 foot, float height, string light, string dark)
    {
        // One gradient, placed by the foot, serves the stem and both arms, so the joints between
        // the overlapping capsules do not show.
        Paint body = Paint.Linear(foot + new Vector2(-height * 0.1f, 0), foot + new Vector2(height * 0.1f, 0), Paint.Hex(light), Paint.Hex(dark));
        image.Fill(Shape.Ellipse(foot + new Vector2(0, 6), new Vector2(height * 0.28f, height * 0.05f)), Paint.Solid("#7a4a20", 0.35f), 6f);
        image.Fill(Shape.Capsule(foot, foot + new Vector2(0, -height), height * 0.09f), body);
        image.Fill(Shape.Capsule(foot + new Vector2(0, -height * 0.45f), foot + new Vector2(-height * 0.25f, -height * 0.5f), height * 0.06f), body);
        image.Fill(Shape.Capsule(foot + new Vector2(-height * 0.25f, -height * 0.5f), foot + new Vector2(-height * 0.25f, -height * 0.78f), height * 0.06f), body);
        image.Fill(Shape.Capsule(foot + new Vector2(0, -height * 0.6f), foot + new Vector2(height * 0.22f, -height * 0.63f), height * 0.055f), body);
        image.Fill(Shape.Capsule(foot + new Vector2(height * 0.22f, -height * 0.63f), foot + new Vector2(height * 0.22f, -height * 0.85f), height * 0.055f), body);
    }

    private static void Bones(ArtImage image, Vector2 at)
    {
        image.Fill(Shape.Ellipse(at + new Vector2(0, 30), new Vector2(90, 16)), Paint.Solid("#a06a30", 0.3f), 8f);
        image.Fill(Shape.Ellipse(at, new Vector2(46, 34)), Paint.Solid("#f6ead2"), 1.5f);
        image.Fill(Shape.Circle(at + new Vector2(-16, -4), 9), Paint.Solid("#5a3a24"), 1.5f);
        image.Fill(Shape.Circle(at + new Vector2(16, -4), 9), Paint.Solid("#5a3a24"), 1.5f);
        image.Fill(Shape.Capsule(at + new Vector2(40, 26), at + new Vector2(110, 10), 7), Paint.Solid("#efe0c4"), 1.5f);
    }

    /// <summary>Everything between a curve (its top, y downwards) and a bottom line: cheap wide hills and grounds.</summary>
    private sealed class HeightShape(Func<float, float> top, float bottom) : Shape
    {
        /// <summary>
        /// Negative inside, positive outside: with the top at 470 and the bottom at 962, y = 500
        /// gives -30 and y = 460 gives 10. The distance is measured straight up or down, so beside
        /// a slope it is larger than the true distance to the curve. There is no limit to the left
        /// or right.
        /// </summary>
        public override float Distance(Vector2 p) => MathF.Max(top(p.X) - p.Y, p.Y - bottom);

        public override (Vector2 Min, Vector2 Max) Bounds
        {
            get
            {
                float highest = float.MaxValue;
                // The curve is sampled every 8 pixels, so a crest may fall between two samples.
                // The 4 pixels added above the highest sample cover that: even the sharpest dune,
                // with amplitude 50 and frequency 0.01, rises less than a pixel between samples. A
                // much steeper curve would need a finer step or a larger margin.
                for (int x = 0; x <= Width; x += 8)
                {
                    highest = MathF.Min(highest, top(x));
                }
                return (new Vector2(0, highest - 4), new Vector2(Width, bottom));
            }
        }
    }
}
