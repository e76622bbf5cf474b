/*
 * Builds painting functions for held items: calling a method only captures the colours, and
 * drawing starts when the returned function is given an image. That function paints into the image
 * it receives and returns the same instance, so the caller picks the size beforehand. Measures mix
 * fractions of the width and height with fixed pixel margins, and y grows downwards. Later fills
 * cover earlier ones, so the order of the calls decides what lies on top.
 */
using System.Numerics;

namespace Brindlewick.Content;

/// <summary>Paints what characters hold, pointing up from the grip: swords, tridents, staffs, bows and shields.</summary>
public static class WeaponPainter
{
    /// <summary>A sword: blade up, cross-guard at 78 % of the height, grip below it.</summary>
    public static Func<ArtImage, ArtImage> Sword(string blade = "#dfe6ee", string hilt = "#c99a3a") => image =>
    {
        float w = image.Width, h = image.Height, cx = w / 2f;
        float guard = h * 0.78f;
        // Five points clockwise from the tip at y = 3: the blade is widest at 12 % of the height
        // (0.2 of the width to either side) and narrows to 0.17 at the guard.
        var bladeShape = Shape.Polygon(new[] { new Vector2(cx, 3), new Vector2(cx + w * 0.2f, h * 0.12f), new Vector2(cx + w * 0.17f, guard), new Vector2(cx - w * 0.17f, guard), new Vector2(cx - w * 0.2f, h * 0.12f) });
        PartPainter.Shaded(image, bladeShape, blade, 2f);
        image.Fill(Shape.Capsule(new Vector2(cx, h * 0.1f), new Vector2(cx, guard - 4), 1.2f), Paint.Solid(Paint.Shade(Paint.Hex(blade), -0.3f)));
        PartPainter.Shaded(image, Shape.Box(new Vector2(cx, guard + 3), new Vector2(w * 0.46f, 4f), 3f), hilt, 2f);
        // The vertical size is 0.11 × height - 6, so it is positive only for images taller than
        // about 55 pixels; at 100 it is 5, centred on y = 91.
        PartPainter.Shaded(image, Shape.Box(new Vector2(cx, (guard + h) / 2f + 2f), new Vector2(w * 0.1f, (h - guard) / 2f - 6f), 2f), "#5a3a22", 1.6f);
        image.Fill(Shape.Circle(new Vector2(cx, h - 5f), w * 0.13f), Paint.Solid(hilt));
        return image;
    };

    /// <summary>A trident: three prongs on a long shaft.</summary>
    public static Func<ArtImage, ArtImage> Trident(string metal = "#e0b040", string shaft = "#5a2a22") => image =>
    {
        float w = image.Width, h = image.Height, cx = w / 2f;
        PartPainter.Shaded(image, Shape.Capsule(new Vector2(cx, h * 0.25f), new Vector2(cx, h - 4f), w * 0.08f), shaft, 1.6f);
        Shape head = Shape.Box(new Vector2(cx, h * 0.27f), new Vector2(w * 0.4f, 3.5f), 2f);
        foreach (float x in new[] { cx - w * 0.36f, cx, cx + w * 0.36f })
        {
            // The exact float comparison works because the middle array element is cx itself, not
            // a recomputed value; that prong starts higher than its neighbours.
            float top = x == cx ? 3f : h * 0.08f;
            // Joining the prongs to the crossbar first lets the head be shaded once as a single
            // shape, without inner edges.
            head = head.Union(Shape.Polygon(new[] { new Vector2(x, top), new Vector2(x + w * 0.09f, h * 0.27f), new Vector2(x - w * 0.09f, h * 0.27f) }));
        }
        PartPainter.Shaded(image, head, metal, 1.8f);
        return image;
    };

    /// <summary>A staff: a knotted shaft with a claw at the top that holds an orb (the orb is a separate glow).</summary>
    public static Func<ArtImage, ArtImage> Staff(string wood = "#6b4a2e", string claw = "#c9b27a") => image =>
    {
        float w = image.Width, h = image.Height, cx = w / 2f;
        PartPainter.Shaded(image, Shape.Capsule(new Vector2(cx, h * 0.12f), new Vector2(cx, h - 4f), w * 0.11f), wood, 1.8f);
        for (int i = 1; i < 4; i++)
        {
            // Knots fall at 40, 60 and 80 % of the height.
            image.Fill(Shape.Ellipse(new Vector2(cx, h * (0.2f + 0.2f * i)), new Vector2(w * 0.16f, 3f)), Paint.Solid(Paint.Shade(Paint.Hex(wood), -0.35f)));
        }
        // A ring with a gap: the box centred on the top edge cuts the outline open, which leaves
        // two claws.
        Shape prongs = Shape.Circle(new Vector2(cx, h * 0.09f), w * 0.42f).Outline(w * 0.12f).Subtract(Shape.Box(new Vector2(cx, 0), new Vector2(w * 0.18f, h * 0.06f)));
        PartPainter.Shaded(image, prongs, claw, 1.6f);
        return image;
    };

    /// <summary>A bow held in its middle, string on the left (the character faces right).</summary>
    public static Func<ArtImage, ArtImage> Bow(string wood = "#8a5a2a") => image =>
    {
        float w = image.Width, h = image.Height;
        // The limbs are a slice of a large ring centred left of the image. At 40 by 80 pixels the
        // centre is x = -32 and the radius 57.6, so the arc bulges to x = 25.6, close to the grip
        // at 24.8.
        Shape limbs = Shape.Circle(new Vector2(-h * 0.55f + w * 0.3f, h / 2f), h * 0.72f).Outline(w * 0.16f)
            .Intersect(Shape.Box(new Vector2(w * 0.6f, h / 2f), new Vector2(w * 0.42f, h / 2f - 3f)));
        image.Fill(Shape.Capsule(new Vector2(w * 0.2f, 6f), new Vector2(w * 0.2f, h - 6f), 0.9f), Paint.Solid("#efe6d0"));
        PartPainter.Shaded(image, limbs, wood, 1.6f);
        PartPainter.Shaded(image, Shape.Box(new Vector2(w * 0.62f, h / 2f), new Vector2(w * 0.14f, h * 0.07f), 2f), "#3a2a20", 1.4f);
        return image;
    };

    /// <summary>A kite shield with a rim and an emblem.</summary>
    public static Func<ArtImage, ArtImage> Shield(string face = "#2f5fb0", string rim = "#d8c070", string emblem = "#f2f2f2") => image =>
    {
        float w = image.Width, h = image.Height, cx = w / 2f;
        Shape kite = Shape.Polygon(new[] { new Vector2(4, 6), new Vector2(w - 4, 6), new Vector2(w - 5, h * 0.45f), new Vector2(cx, h - 4), new Vector2(5, h * 0.45f) });
        PartPainter.Shaded(image, kite, rim, 2f);
        // The same outline shrunk by a tenth of the width, so the first fill stays visible as the
        // rim.
        PartPainter.Shaded(image, kite.Offset(-w * 0.1f), face, 1.4f);
        image.Fill(Shape.Star(new Vector2(cx, h * 0.4f), w * 0.2f, w * 0.08f, 4), Paint.Solid(emblem));
        return image;
    };
}
