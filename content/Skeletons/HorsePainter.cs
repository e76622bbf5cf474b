using System.Numerics;

namespace Brindlewick.Content;

/// <summary>
/// Paints the frames of the race horse, seen from the side facing right: standing with a nod, running,
/// running flat out (body low, legs stretched, mane flying) and tumbling over.
/// </summary>
public static class HorsePainter
{
    public const int Width = 176;
    public const int Height = 124;

    private static readonly Palette Coat = "#a0622e";
    private static readonly Palette FarCoat = "#7e4a20";
    private static readonly Palette Mane = "#3a2414";
    private static readonly Palette Hoof = "#2a1a10";

    /// <summary>A frame of <paramref name="clip"/> ("idle", "run", "fastrun" or "tumble").</summary>
    public static ArtImage Frame(string clip, int frame)
    {
        var image = new ArtImage(Width, Height);
        float roll = 0f, drop = 0f, stretch = 1f, nod = 0f;
        float[] legs;   // far front, far back, near front, near back: degrees from straight down, positive forward
        float t = frame * MathF.PI / 2f;
        switch (clip)
        {
            case "idle":
                nod = frame == 1 ? 6f : 0f;
                legs = new[] { 2f, -2f, -2f, 2f };
                break;
            case "run":
                drop = MathF.Abs(MathF.Sin(t)) * 3f;
                legs = new[] { 30f * MathF.Sin(t + 0.6f), -30f * MathF.Sin(t), 30f * MathF.Sin(t), -30f * MathF.Sin(t + 0.6f) };
                nod = MathF.Sin(t) * 3f;
                break;
            case "fastrun":
                drop = 4f + MathF.Abs(MathF.Sin(t)) * 3f;
                stretch = 1.06f;
                legs = new[] { 48f * MathF.Sin(t + 0.5f), -48f * MathF.Sin(t + 0.2f), 48f * MathF.Sin(t), -48f * MathF.Sin(t + 0.7f) };
                nod = -4f + MathF.Sin(t) * 2f;
                break;
            case "tumble":
                // Pitching forward over the front legs, head down; the frame holds the whole horse.
                roll = new[] { 8f, 22f, 40f, 55f }[Math.Clamp(frame, 0, 3)];
                drop = new[] { 2f, 4f, 6f, 6f }[Math.Clamp(frame, 0, 3)];
                legs = new[] { 50f, -40f, 60f, -50f };
                nod = 10f;
                break;
            default:
                throw new ArgumentException($"the horse has no clip \"{clip}\"", nameof(clip));
        }

        // Everything is drawn about the body's centre, turned by the roll (the horse falls forward: clockwise on screen).
        var centre = new Vector2(84f, 60f + drop);
        float r = roll * MathF.PI / 180f;
        Vector2 P(float x, float y)
        {
            var v = new Vector2((x - 84f) * stretch, y - 60f);
            return centre + new Vector2(v.X * MathF.Cos(r) - v.Y * MathF.Sin(r), v.X * MathF.Sin(r) + v.Y * MathF.Cos(r));
        }
        Shape Poly(params (float X, float Y)[] points) => Shape.Polygon(points.Select(p => P(p.X, p.Y)));

        image.Fill(Shape.Ellipse(new Vector2(88f, 118f), new Vector2(56f, 5f)), Paint.Solid(new Vector4(0, 0, 0, 0.28f)), 3f);
        Leg(image, P, 114f, 66f, legs[0], FarCoat);
        Leg(image, P, 54f, 66f, legs[1], FarCoat);
        // The tail streams behind.
        PartPainter.Shaded(image, Poly((46f, 48f), (30f, 44f + nod * 0.3f), (10f, 60f - nod), (18f, 64f), (34f, 58f), (48f, 56f)), Mane, 2f);
        var body = new List<(float, float)>();
        for (int i = 0; i < 28; i++)
        {
            float a = 2f * MathF.PI * i / 28f;
            body.Add((84f + MathF.Cos(a) * 46f, 58f + MathF.Sin(a) * 22f));
        }
        PartPainter.Shaded(image, Poly(body.ToArray()), Coat, 2.2f);
        // Neck and head, nodding.
        PartPainter.Shaded(image, Poly((110f, 44f), (130f, 18f + nod), (146f, 20f + nod), (132f, 56f), (116f, 66f)), Coat, 2.2f);
        PartPainter.Shaded(image, Poly((132f, 14f + nod), (160f, 28f + nod), (166f, 40f + nod), (156f, 44f + nod), (136f, 34f + nod)), Coat, 2.2f);
        image.Fill(Poly((134f, 14f + nod), (138f, 2f + nod), (142f, 14f + nod)), Paint.Solid(FarCoat.Base));
        image.Fill(Shape.Circle(P(146f, 24f + nod), 2.2f), Paint.Solid("#1b1410"));
        // The mane along the neck, flying back faster at a full run.
        float fly = clip == "fastrun" ? 10f : 3f;
        PartPainter.Shaded(image, Poly((128f, 16f + nod), (112f, 40f), (106f, 46f - fly), (118f, 22f + nod - fly * 0.5f)), Mane, 1.6f);
        Leg(image, P, 110f, 68f, legs[2], Coat);
        Leg(image, P, 58f, 68f, legs[3], Coat);
        return image;
    }

    private static void Leg(ArtImage image, Func<float, float, Vector2> p, float x, float y, float angle, Palette coat)
    {
        float a = angle * MathF.PI / 180f;
        var knee = new Vector2(x + MathF.Sin(a) * 22f, y + MathF.Cos(a) * 22f);
        // The lower leg bends back under a forward-swung upper leg.
        float b = a - MathF.Max(0f, angle) * 0.03f;
        var hoof = knee + new Vector2(MathF.Sin(b) * 24f, MathF.Cos(b) * 24f);
        PartPainter.Shaded(image, Shape.Capsule(p(x, y), p(knee.X, knee.Y), 6.5f), coat, 2f);
        PartPainter.Shaded(image, Shape.Capsule(p(knee.X, knee.Y), p(hoof.X, hoof.Y), 4.5f), coat, 2f);
        image.Fill(Shape.Circle(p(hoof.X, hoof.Y), 5f), Paint.Solid(Hoof.Base));
    }
}
