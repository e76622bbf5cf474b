/*
 * Builds a square picture by filling and stroking shapes from back to front, so each step partly
 * hides the earlier ones: backdrop, shoulders, neck, hair behind the head, head, face, fringe,
 * then frame. A row of the look table supplies the colours, while the geometry is shared by the
 * looks. Shape positions and sizes are fractions of the image side, so one layout serves different
 * sizes. The only state kept between calls is the read-only table.
 */
using System.Numerics;

namespace Brindlewick.Content;

/// <summary>Paints hero portraits ("Hero/Face01", "Hero/Face02"): a framed bust with hair, eyes and armour.</summary>
public static class PortraitPainter
{
    /// <summary>
    /// The colours stay as hex text and go through Paint.Hex while a portrait is being painted, so
    /// a malformed entry throws FormatException at that point, not when the table is built.
    /// </summary>
    private sealed record Look(string Backdrop, string Hair, string HairDark, string Armour, string Eyes, string Skin);

    /// <summary>
    /// A look's place in the table is its public number minus one. Append new looks at the end,
    /// because inserting one earlier renumbers those after it and also pairs them with different
    /// random seeds.
    /// </summary>
    private static readonly Look[] Looks =
    {
        new("#3d7be0", "#6b3b1f", "#3e200e", "#2f5fbf", "#2b7a3f", "#ffd8b8"),
        new("#c23a4a", "#e6e9f5", "#9aa2c0", "#a32a36", "#6a3fc0", "#f6d2b4"),
        new("#2f9c6a", "#2a2230", "#120c16", "#c08a1e", "#b04a12", "#e9b58f"),
    };

    /// <summary>Number of portrait looks (1 to this).</summary>
    public static int Count => Looks.Length;

    public static ArtImage Face(int number, int size = 256)
    {
        // Numbers start at 1, so 0 would otherwise index the table at -1.
        if (number < 1 || number > Looks.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(number), number, $"portraits are 1 to {Looks.Length}");
        }
        Look look = Looks[number - 1];
        var image = new ArtImage(size, size);
        float s = size;
        Vector2 c = image.Center;
        // Turns fractions of the side, measured from the centre, into pixels: at size 256, P(0,
        // -0.1f) lies 25.6 pixels above the centre, since y grows downwards.
        Vector2 P(float x, float y) => c + new Vector2(x * s, y * s);

        Shape frame = Shape.Box(c, new Vector2(s * 0.47f), s * 0.1f);
        image.Fill(frame, Paint.Radial(P(0, -0.1f), s * 0.7f, (0f, Paint.Shade(Paint.Hex(look.Backdrop), 0.45f)), (0.6f, Paint.Hex(look.Backdrop)), (1f, Paint.Shade(Paint.Hex(look.Backdrop), -0.55f))));
        // The seed depends on the number alone, not the size. The loop draws x, y and then radius
        // for each dot, so an extra draw or a changed order moves the dots that follow.
        var random = new ArtRandom((uint)(number * 7919));
        for (int i = 0; i < 14; i++)
        {
            Vector2 at = P(random.Range(-0.42f, 0.42f), random.Range(-0.42f, 0.1f));
            image.Fill(Shape.Circle(at, s * random.Range(0.01f, 0.03f)), Paint.Solid(Paint.Hex("#ffffff", 0.25f)), 2f);
        }
        // Pulled in by 0.02, half the width of the 0.04 gold band stroked on the same outline at
        // the end, so clipped parts stop where that band begins.
        Shape inside = frame.Offset(-s * 0.02f);

        // Shoulders and neck.
        Shape shoulders = Shape.Ellipse(P(0, 0.5f), new Vector2(s * 0.42f, s * 0.24f)).Intersect(inside);
        Vector4 armour = Paint.Hex(look.Armour);
        image.Fill(shoulders, Paint.Linear(P(0, 0.28f), P(0, 0.5f), Paint.Shade(armour, 0.25f), Paint.Shade(armour, -0.45f)));
        // Uses the uncut ellipse, so the line follows the shoulders and not the edge where the
        // fill was clipped.
        image.Stroke(Shape.Ellipse(P(0, 0.5f), new Vector2(s * 0.42f, s * 0.24f)), s * 0.012f, Paint.Solid(Paint.Hex("#1a1420", 0.8f)));
        image.Fill(Shape.Ellipse(P(0, 0.33f), new Vector2(s * 0.14f, s * 0.06f)), Paint.Solid(Paint.Hex("#ffd86b")));
        Vector4 skin = Paint.Hex(look.Skin);
        Shape neck = Shape.Box(P(0, 0.2f), new Vector2(s * 0.07f, s * 0.1f), s * 0.03f);
        image.Fill(neck, Paint.Linear(P(0, 0.12f), P(0, 0.3f), Paint.Shade(skin, -0.3f), Paint.Shade(skin, -0.1f)));

        // Hair behind the head.
        Vector4 hair = Paint.Hex(look.Hair);
        Vector4 hairDark = Paint.Hex(look.HairDark);
        // Wider than the head painted over it (0.26 against 0.19), which leaves a rim of hair 0.07
        // wide at each side.
        Shape backHair = Shape.Ellipse(P(0, -0.04f), new Vector2(s * 0.26f, s * 0.3f));
        image.Fill(backHair, Paint.Linear(P(0, -0.3f), P(0, 0.25f), hair, hairDark));

        // Head.
        Shape head = Shape.Ellipse(P(0, -0.02f), new Vector2(s * 0.19f, s * 0.23f));
        image.Shadow(head, new Vector2(0, s * 0.01f), s * 0.03f, 0.3f);
        image.Fill(head, Paint.Radial(P(-0.06f, -0.08f), s * 0.3f, (0f, Paint.Shade(skin, 0.25f)), (0.7f, skin), (1f, Paint.Shade(skin, -0.2f))));
        image.Stroke(head, s * 0.01f, Paint.Solid(Paint.Shade(skin, -0.55f)), 0.8f);
        image.Fill(Shape.Ellipse(P(-0.105f, 0.06f), new Vector2(s * 0.04f, s * 0.022f)), Paint.Solid(Paint.Hex("#ff7a8a", 0.35f)), 4f);
        image.Fill(Shape.Ellipse(P(0.105f, 0.06f), new Vector2(s * 0.04f, s * 0.022f)), Paint.Solid(Paint.Hex("#ff7a8a", 0.35f)), 4f);

        // Eyes and brows.
        Vector4 iris = Paint.Hex(look.Eyes);
        // The step of 2 visits only -1 (left on screen) and 1 (right); side then mirrors whatever
        // must differ between the eyes.
        for (int side = -1; side <= 1; side += 2)
        {
            Vector2 eye = P(side * 0.075f, -0.01f);
            Shape white = Shape.Ellipse(eye, new Vector2(s * 0.04f, s * 0.03f));
            image.Fill(white, Paint.Solid(Paint.Hex("#ffffff")));
            // Multiplying by -side shifts the iris towards the nose in both eyes; the pupil below
            // repeats the same shift to stay centred in it.
            image.Fill(Shape.Circle(eye + new Vector2(side * -s * 0.004f, s * 0.002f), s * 0.024f).Intersect(white), Paint.Radial(eye, s * 0.03f, (0f, Paint.Shade(iris, 0.3f)), (1f, Paint.Shade(iris, -0.4f))));
            image.Fill(Shape.Circle(eye + new Vector2(side * -s * 0.004f, s * 0.002f), s * 0.011f), Paint.Solid(Paint.Hex("#120a10")));
            // Not mirrored on purpose of side: both glints sit up and to the left of their eye.
            image.Fill(Shape.Circle(eye + new Vector2(-s * 0.01f, -s * 0.01f), s * 0.007f), Paint.Solid(Paint.Hex("#ffffff")));
            image.Stroke(white, s * 0.008f, Paint.Solid(Paint.Hex("#2a1a14")));
            image.Fill(Shape.Capsule(eye + new Vector2(-s * 0.04f, -s * 0.055f) * new Vector2(side, 1), eye + new Vector2(s * 0.035f, -s * 0.065f) * new Vector2(side, 1), s * 0.009f),
                Paint.Solid(hairDark));
        }
        image.Fill(Shape.Capsule(P(0, 0.04f), P(-0.01f, 0.07f), s * 0.006f), Paint.Solid(Paint.Shade(skin, -0.35f)));
        // Keeps only the bottom of a ring: the ring's lowest point is near 0.12, and the box sides
        // at ±0.05 cut the arc at a height of about 0.093.
        Shape smile = Shape.Circle(P(0, 0.06f), s * 0.06f).Outline(s * 0.012f).Intersect(Shape.Box(P(0, 0.11f), new Vector2(s * 0.05f, s * 0.03f)));
        image.Fill(smile, Paint.Solid(Paint.Hex("#8a2f2f")));

        // Fringe over the forehead.
        Shape fringe = Shape.Ellipse(P(0, -0.2f), new Vector2(s * 0.22f, s * 0.12f))
            .Union(Shape.Polygon(new[] { P(-0.2f, -0.16f), P(-0.05f, -0.12f), P(-0.12f, -0.02f) }))
            .Union(Shape.Polygon(new[] { P(0.2f, -0.16f), P(0.02f, -0.12f), P(0.14f, -0.04f) }))
            .Union(Shape.Polygon(new[] { P(-0.06f, -0.15f), P(0.06f, -0.15f), P(0.0f, -0.07f) }));
        // The ellipse and three locks are joined into one shape first, so the later stroke runs
        // round the common silhouette without lines at the seams.
        image.Fill(fringe, Paint.Linear(P(0, -0.32f), P(0, -0.05f), Paint.Shade(hair, 0.25f), hairDark));
        image.Fill(Shape.Ellipse(P(-0.07f, -0.25f), new Vector2(s * 0.08f, s * 0.025f)).Intersect(fringe), Paint.Solid(Paint.Hex("#ffffff", 0.35f)), 3f);
        image.Stroke(fringe, s * 0.008f, Paint.Solid(Paint.Shade(hairDark, -0.4f)), 0.8f);

        // Comes last so that the band covers the outer edge of the backdrop and the cut edge of
        // the shoulders.
        image.Stroke(frame, s * 0.04f, Paint.Linear(P(0, -0.5f), P(0, 0.5f), (0f, Paint.Hex("#fff2b0")), (0.5f, Paint.Hex("#e0a324")), (1f, Paint.Hex("#8a5508"))));
        image.Stroke(frame.Offset(-s * 0.024f), s * 0.006f, Paint.Solid(Paint.Hex("#5a3404", 0.8f)));
        return image;
    }
}
