using System.Numerics;

namespace Brindlewick.Content;

/// <summary>
/// Paints the frames of the walking character: a small adventurer seen from above at an angle, facing
/// down-left ("down"), up-right ("up"), left or right, standing or in one of four steps.
/// </summary>
public static class WalkerPainter
{
    public const int Width = 64;
    public const int Height = 84;

    private static readonly Palette Tunic = "#3f6fd0";
    private static readonly Palette Skin = "#f2c9a0";
    private static readonly Palette Hair = "#6a3a1e";
    private static readonly Palette Trousers = "#4a3a2c";

    /// <summary>One frame: <paramref name="view"/> is "down", "up", "left" or "right"; <paramref name="step"/> 0 to 3 while walking, or -1 and -2 for the two breaths of standing.</summary>
    public static ArtImage Frame(string view, int step)
    {
        var image = new ArtImage(Width, Height);
        bool mirrored = view == "right";
        bool side = view is "left" or "right";
        float X(float x) => mirrored ? Width - x : x;
        Vector2 P(float x, float y) => new(X(x), y);

        float phase = step >= 0 ? step * MathF.PI / 2f : 0f;
        float swing = step >= 0 ? MathF.Sin(phase) : 0f;
        float bob = step >= 0 ? MathF.Abs(MathF.Cos(phase)) * 2f : (step == -2 ? 1f : 0f);

        image.Fill(Shape.Ellipse(new Vector2(Width / 2f, 79f), new Vector2(17f, 4f)), Paint.Solid(new Vector4(0, 0, 0, 0.3f)), 2f);

        // Legs: sideways they stride; from the front and back they lift in turn.
        for (int leg = 0; leg < 2; leg++)
        {
            float sign = leg == 0 ? -1f : 1f;
            float hipX = side ? 32f : 32f + sign * 6f;
            float footX = side ? 32f + swing * sign * 9f : hipX;
            float lift = side ? 0f : MathF.Max(0f, swing * sign) * 5f;
            Palette trousers = leg == 0 ? Trousers.Shade(-0.15f) : Trousers;
            PartPainter.Shaded(image, Shape.Capsule(P(hipX, 56f - bob), P(footX, 74f - lift), 4.5f), trousers, 2f);
            PartPainter.Shaded(image, Shape.Ellipse(P(footX + (side ? -2f : 0f), 76f - lift), new Vector2(6f, 3.5f)), "#3a2a20", 1.8f);
        }

        // The far arm, behind the body.
        float armSwing = -swing * 7f;
        if (side)
        {
            PartPainter.Shaded(image, Shape.Capsule(P(32f, 42f - bob), P(32f - armSwing, 56f - bob), 3.8f), Tunic.Shade(-0.2f), 1.8f);
        }
        PartPainter.Shaded(image, Shape.Box(P(32f, 49f - bob), new Vector2(12f, 11f), 6f), Tunic, 2f);
        image.Fill(Shape.Box(P(32f, 56f - bob), new Vector2(12f, 2f), 1f), Paint.Solid("#5a3a22"));
        if (side)
        {
            PartPainter.Shaded(image, Shape.Capsule(P(32f, 42f - bob), P(32f + armSwing, 56f - bob), 3.8f), Tunic, 1.8f);
        }
        else
        {
            PartPainter.Shaded(image, Shape.Capsule(P(20f, 42f - bob), P(19f, 55f - bob + swing * 2f), 3.6f), Tunic, 1.8f);
            PartPainter.Shaded(image, Shape.Capsule(P(44f, 42f - bob), P(45f, 55f - bob - swing * 2f), 3.6f), Tunic, 1.8f);
        }

        // The head: a face seen from the front-left, from behind, or in profile.
        var head = P(32f, 26f - bob);
        PartPainter.Shaded(image, Shape.Circle(head, 15f), Skin, 2f);
        Shape hair = view switch
        {
            "up" => Shape.Circle(head, 14f).Subtract(Shape.Box(P(32f, 41f - bob), new Vector2(16f, 4f))),
            "down" => Shape.Circle(head + new Vector2(0, -3f), 13.5f).Subtract(Shape.Circle(head + new Vector2(X(27f) - X(32f), 8f), 12f)),
            _ => Shape.Circle(head + new Vector2(X(35f) - X(32f), -3f), 13f).Subtract(Shape.Circle(head + new Vector2(X(24f) - X(32f), 7f), 11f)),
        };
        image.Fill(hair, Paint.Solid(Hair.Base));
        if (view == "down")
        {
            image.Fill(Shape.Ellipse(P(25f, 28f - bob), new Vector2(2f, 3f)), Paint.Solid("#1b1420"));
            image.Fill(Shape.Ellipse(P(34f, 28f - bob), new Vector2(2f, 3f)), Paint.Solid("#1b1420"));
            image.Fill(Shape.Capsule(P(27f, 35f - bob), P(31f, 35f - bob), 1f), Paint.Solid("#7a2e2a"));
        }
        else if (side)
        {
            image.Fill(Shape.Ellipse(P(22f, 27f - bob), new Vector2(2f, 3f)), Paint.Solid("#1b1420"));
            image.Fill(Shape.Circle(P(17.5f, 30f - bob), 2.2f), Paint.Solid(Skin.Base));
        }
        return image;
    }
}
