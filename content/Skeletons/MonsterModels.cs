/*
 * Builds each monster as a new SkeletonSource, chosen by name in Create. Five of them are looks
 * handed to HumanoidRig, which supplies their bones and both animations; the other seven are put
 * together here by hand. Those methods run in the same order: bones at absolute positions, then
 * pictures from back to front, since call order is drawing order, then "idle" and "attack". Leg
 * and Eyes add repeated parts, and Blink extends an "idle" that must already exist, on a model
 * that has called Eyes.
 */
using System.Numerics;

namespace Brindlewick.Content;

/// <summary>
/// The monster models: five small ones (shown at half size on the monster grid), four larger ones and
/// three boss-sized ones, each with the loop "idle" and the one-shot "attack". Units are pixels of the
/// painted parts; the root stands at the monster's feet.
/// </summary>
public static class MonsterModels
{
    /// <summary>The model named <paramref name="name"/> (one of <see cref="SkeletonNames.Monsters"/>).</summary>
    public static SkeletonSource Create(string name) => name switch
    {
        "Slime" => Slime(),
        "Bat" => Bat(),
        "Mushroom" => Mushroom(),
        "Beetle" => Beetle(),
        "Imp" => Imp(),
        "Wolf" => Wolf(),
        "Golem" => Golem(),
        "Treant" => Treant(),
        "Knight" => Knight(),
        "Dragon" => Dragon(),
        "Kraken" => Kraken(),
        "Lich" => Lich(),
        _ => throw new ArgumentException($"there is no monster model \"{name}\"", nameof(name)),
    };

    /// <summary>
    /// The slime is one body that squashes and stretches, with the face on a child bone so that it
    /// follows the body's scale and still bobs on its own.
    /// </summary>
    private static SkeletonSource Slime()
    {
        var s = new SkeletonSource("Slime");
        // The body bone stands on the ground rather than in the middle of the picture, so scaling
        // flattens the slime downwards and its base stays put.
        s.Bone("body", "root", 0, 0).Bone("face", "body", 0, 84);
        s.Part("body", "body", 210, 166, 0, 82, PartPainter.Polygon("#4fc46a", PartPainter.Dome()).Dot("#ffffff", 0.3f, 0.26f, 0.07f, 0.6f).Dot("#ffffff", 0.4f, 0.2f, 0.03f, 0.5f));
        // The right eye's centre works out as -30 + 26 + 30 = 26, and the closed eyes are 38 / 3 =
        // 12 high at y 92.3.
        Eyes(s, "face", 30, 38, -30, 98, 26, "#2c3e8c");
        s.Part("mouth", "face", 44, 20, -2, 64, PartPainter.Polygon("#2b1b2e", (0.04f, 0.1f), (0.96f, 0.1f), (0.76f, 0.7f), (0.5f, 0.92f), (0.24f, 0.7f)).Dot("#e0607a", 0.5f, 0.72f, 0.12f));
        // Width and height change in opposite directions, 1.08 by 0.92, which keeps the area
        // nearly the same and makes the body look soft.
        s.Animation("idle")
            .ScaleLoop("body", 1.2f, 1.08f, 0.92f)
            .TranslateLoop("face", 1.2f, 0f, -6f);
        // Must follow the "idle" above, which Blink looks up. The eyes are shut for 0.1 seconds
        // near the end of the 1.2 second loop.
        Blink(s, 0.95f, 1.05f);
        // The body draws itself up narrow and tall at 0.2, then lands wide and flat 40 units ahead
        // at 0.4. The eyes are shut from 0.2 to 0.45, around the impact; the key at 0 opens them
        // even if the attack starts during a blink.
        s.Animation("attack")
            .Scale("body", (0f, 1f, 1f, KeyEase.Out), (0.2f, 0.84f, 1.16f, KeyEase.Smooth), (0.4f, 1.22f, 0.84f, KeyEase.Out), (0.8f, 1f, 1f, KeyEase.Linear))
            .Translate("body", (0f, 0f, 0f, KeyEase.Out), (0.2f, -10f, 0f, KeyEase.Smooth), (0.4f, 40f, 14f, KeyEase.Out), (0.8f, 0f, 0f, KeyEase.Linear))
            .Attachment("eye_l", (0f, "eye_l"), (0.2f, "eye_l_closed"), (0.45f, "eye_l"))
            .Attachment("eye_r", (0f, "eye_r"), (0.2f, "eye_r_closed"), (0.45f, "eye_r"));
        return s;
    }

    /// <summary>
    /// The bat hangs in the air: its body bone is at 112, and wings and head are children of it, so
    /// moving the body moves the whole animal.
    /// </summary>
    private static SkeletonSource Bat()
    {
        var s = new SkeletonSource("Bat");
        Palette fur = "#5b4780", membrane = "#7d5aa8";
        s.Bone("body", "root", 0, 112).Bone("wing_l", "body", -22, 126).Bone("wing_r", "body", 22, 126).Bone("head", "body", 0, 142);
        // The wings mirror each other: pivot 0.92 against 0.08, and the angles 190 and 100 against
        // -10 and 80, each being 180 less the other. They come first so that the body covers their
        // roots.
        s.Hang("wing_l", "wing_l", 124, 100, 0.92f, 0.2f, PartPainter.Wing(membrane, fur, (0.92f, 0.2f), 190f, 100f));
        s.Hang("wing_r", "wing_r", 124, 100, 0.08f, 0.2f, PartPainter.Wing(membrane, fur, (0.08f, 0.2f), -10f, 80f));
        s.Part("feet", "body", 36, 18, 0, 74, PartPainter.Polygon("#3a2a4a", (0.1f, 0f), (0.9f, 0f), (0.8f, 1f), (0.62f, 0.5f), (0.5f, 1f), (0.38f, 0.5f), (0.2f, 1f)));
        s.Part("body", "body", 76, 70, 0, 110, PartPainter.Ellipse(fur).Dot("#8c74b0", 0.5f, 0.62f, 0.26f, 0.7f));
        s.Part("ear_l", "head", 26, 36, -20, 172, PartPainter.Polygon(fur, (0.1f, 1f), (0.3f, 0f), (0.95f, 1f)));
        s.Part("ear_r", "head", 26, 36, 20, 172, PartPainter.Polygon(fur, (0.05f, 1f), (0.7f, 0f), (0.9f, 1f)));
        s.Part("head", "head", 68, 60, 0, 146, PartPainter.Ellipse(fur));
        s.Part("eye_l", "head", 18, 18, -13, 150, PartPainter.Eye("#e8322c", angry: true));
        s.Part("eye_r", "head", 18, 18, 13, 150, PartPainter.Eye("#e8322c", angry: true));
        s.Part("fangs", "head", 26, 12, 0, 128, PartPainter.Polygon("#fffaf0", (0f, 0f), (0.4f, 0f), (0.2f, 1f)).Detail("#fffaf0", (0.6f, 0f), (1f, 0f), (0.8f, 1f)));
        // Opposite signs make the wings beat together, while the body rises and falls in the same
        // half second.
        s.Animation("idle")
            .RotateLoop("wing_l", 0.5f, -22f, 28f)
            .RotateLoop("wing_r", 0.5f, 22f, -28f)
            .TranslateLoop("body", 0.5f, 0f, 10f);
        // The wings start and end at -22 and 22, the first values of their idle loops, so the beat
        // carries on without a jump. At 0.3 the bat has dived 56 forward and 40 down, tilted nose
        // first.
        s.Animation("attack")
            .Translate("body", (0f, 0f, 0f, KeyEase.In), (0.3f, 56f, -40f, KeyEase.Out), (0.7f, 0f, 0f, KeyEase.Linear))
            .Rotate("body", (0f, 0f, KeyEase.In), (0.3f, -24f, KeyEase.Out), (0.7f, 0f, KeyEase.Linear))
            .Rotate("wing_l", (0f, -22f, KeyEase.In), (0.3f, 45f, KeyEase.Out), (0.7f, -22f, KeyEase.Linear))
            .Rotate("wing_r", (0f, 22f, KeyEase.In), (0.3f, -45f, KeyEase.Out), (0.7f, 22f, KeyEase.Linear));
        return s;
    }

    private static SkeletonSource Mushroom()
    {
        var s = new SkeletonSource("Mushroom");
        Palette stem = "#f0e2c4";
        // The feet are children of the root, not of the stem, so they stay on the ground while the
        // stem breathes, and also when it leaps in the attack.
        s.Bone("stem", "root", 0, 0).Bone("cap", "stem", 0, 118).Bone("foot_l", "root", -30, 10).Bone("foot_r", "root", 30, 10);
        // One foot is drawn before the stem and the other after it, which gives the feet depth.
        s.Part("foot_l", "foot_l", 44, 26, -32, 12, PartPainter.Ellipse("#c98c5a"));
        s.Part("stem", "stem", 84, 124, 0, 66, PartPainter.Box(stem, 0.48f));
        // Here 26 / 3 gives 8, which is also the least height Eyes allows a closed eye.
        Eyes(s, "stem", 20, 26, -16, 84, 16, "#3a2a1a");
        s.Part("mouth", "stem", 22, 12, 0, 58, PartPainter.Polygon("#5a2a1a", (0f, 0f), (1f, 0f), (0.5f, 1f)));
        s.Part("foot_r", "foot_r", 44, 26, 32, 12, PartPainter.Ellipse("#c98c5a"));
        // The cap comes last and reaches down to y 89, over the stem's top edge at 128, so it can
        // tilt without opening a gap.
        s.Part("cap", "cap", 204, 110, 0, 144, PartPainter.Polygon("#d8403c", PartPainter.Dome(0.9f, 0.55f)).Spots("#fff4e0", 11, 7));
        s.Animation("idle")
            .RotateLoop("cap", 1.4f, -4f, 4f)
            .ScaleLoop("stem", 1.4f, 1.03f, 0.96f);
        Blink(s, 1.2f, 1.3f);
        // The stem is 34 up at 0.3 and lands 24 ahead at 0.5; the cap is flattest at that same
        // moment, as if by the landing. Its tilt starts and ends at -4, where the idle loop
        // begins.
        s.Animation("attack")
            .Translate("stem", (0f, 0f, 0f, KeyEase.Out), (0.3f, -6f, 34f, KeyEase.In), (0.5f, 24f, 0f, KeyEase.Out), (0.9f, 0f, 0f, KeyEase.Linear))
            .Rotate("cap", (0f, -4f, KeyEase.Out), (0.3f, 14f, KeyEase.In), (0.5f, -22f, KeyEase.Smooth), (0.9f, -4f, KeyEase.Linear))
            .Scale("cap", (0f, 1f, 1f, KeyEase.Linear), (0.5f, 1.12f, 0.84f, KeyEase.Smooth), (0.9f, 1f, 1f, KeyEase.Linear));
        return s;
    }

    private static SkeletonSource Beetle()
    {
        var s = new SkeletonSource("Beetle");
        Palette shell = "#2f7d5b", legs = "#2a2233";
        s.Bone("body", "root", 0, 52).Bone("head", "body", 82, 56).Bone("horn", "head", 116, 72);
        // Both rows of legs use these positions; the far row is set 10 to the right and 6 higher
        // so that it shows behind the near one.
        float[] legX = { -56f, -8f, 40f };
        for (int i = 0; i < 3; i++)
        {
            s.Bone("leg_b" + i, "body", legX[i] + 10, 44).Bone("leg_f" + i, "body", legX[i], 38);
        }
        // The far legs need a loop of their own before the shell, and the near legs one after it,
        // because the shell must be drawn between the two rows.
        for (int i = 0; i < 3; i++)
        {
            Leg(s, "leg_b" + i, 16, 52, new Palette("#1e1826"), 0.45f);
        }
        s.Part("shell", "body", 200, 118, -8, 84, PartPainter.Polygon(shell, PartPainter.Dome(0.92f, 0.5f))
            .Stroke("#1b4a35", 3f, (0.62f, 0.06f), (0.56f, 0.5f), (0.6f, 0.9f)).Dot("#ffffff", 0.34f, 0.22f, 0.05f, 0.55f));
        s.Part("head", "head", 64, 54, 96, 56, PartPainter.Ellipse("#244d3c"));
        s.Part("eye", "head", 16, 16, 112, 62, PartPainter.Eye("#ffcc33", angry: true));
        // The grip sits near the lower left of the picture, at the horn's root, so the horn tips
        // about the place where it meets the head.
        s.Hang("horn", "horn", 54, 50, 0.15f, 0.85f, PartPainter.Polygon("#e6dcb8", (0.05f, 1f), (0.25f, 0.55f), (0.55f, 0.2f), (0.98f, 0.02f), (0.7f, 0.4f), (0.5f, 0.75f), (0.42f, 1f)));
        for (int i = 0; i < 3; i++)
        {
            Leg(s, "leg_f" + i, 18, 50, legs, 0.45f);
        }
        SkeletonAnimationSource idle = s.Animation("idle");
        for (int i = 0; i < 3; i++)
        {
            // The sign alternates along a row and is reversed for the far row. Near legs 0 and 2
            // thus swing with far leg 1, and the other three the opposite way: the three-and-three
            // step of an insect.
            float a = i % 2 == 0 ? 12f : -12f;
            idle.RotateLoop("leg_f" + i, 0.8f, a, -a).RotateLoop("leg_b" + i, 0.8f, -a, a);
        }
        idle.TranslateLoop("body", 0.8f, 0f, -3f);
        // The beetle backs off 22, then rams 54 forward within 0.15 seconds. The horn is a child
        // of the head, so at 0.45 its 22 nearly cancels the head's -26 and it points ahead.
        s.Animation("attack")
            .Translate("body", (0f, 0f, 0f, KeyEase.In), (0.3f, -22f, 0f, KeyEase.Out), (0.45f, 54f, 0f, KeyEase.Out), (0.8f, 0f, 0f, KeyEase.Linear))
            .Rotate("head", (0f, 0f, KeyEase.In), (0.3f, 16f, KeyEase.Out), (0.45f, -26f, KeyEase.Smooth), (0.8f, 0f, KeyEase.Linear))
            .Rotate("horn", (0f, 0f, KeyEase.Linear), (0.45f, 22f, KeyEase.Smooth), (0.8f, 0f, KeyEase.Linear));
        return s;
    }

    /// <summary>
    /// With Height 200 and Hover 18 the hip is at 78 and the soles hang 18 above the ground. Both
    /// wings are painted into the one Back picture, the second with mirrored angles (200 and -20,
    /// 290 and -110), so they cannot move separately. No TorsoPainter is set, so the rig paints a
    /// box in the Torso colour.
    /// </summary>
    private static SkeletonSource Imp() => HumanoidRig.Build("Imp", new HumanoidLook
    {
        Height = 200f,
        Build = 0.32f,
        HeadSize = 0.36f,
        Legs = 0.3f,
        Hover = 18f,
        Skin = "#d2453a",
        Torso = "#a8322c",
        Sleeves = "#d2453a",
        Trousers = "#6e1a24",
        Boots = "#2e0e12",
        Head = HumanoidRig.Face("#d2453a", "#2a0f14", "#ffd23c", angry: true),
        Hat = (PartPainter.Polygon("#efe4c8", (0.05f, 1f), (0.12f, 0.2f), (0.3f, 0.8f), (0.7f, 0.8f), (0.88f, 0.2f), (0.95f, 1f)), 0.9f, 0.5f, 0.42f),
        Back = (PartPainter.Wing("#7a2230", "#4a1018", (0.5f, 0.75f), 200f, 290f, 3, 0.5f)
            .Then(PartPainter.Wing("#7a2230", "#4a1018", (0.5f, 0.75f), -20f, -110f, 3, 0.5f)), 0.8f, 0.42f),
        Tail = (PartPainter.Polygon("#b83a32", (1f, 0f), (0.3f, 0.55f), (0.1f, 0.45f), (0f, 1f), (0.22f, 0.85f), (0.35f, 0.68f), (0.95f, 0.18f)), 80, 60),
        Weapon = (WeaponPainter.Trident(), 40, 150, 0.5f, 0.72f),
        AttackKind = HumanoidLook.Attack.Swing,
    });

    /// <summary>
    /// The wolf is a four-legged side view facing right; neck, head and jaw form a chain, so
    /// turning the neck carries the whole head.
    /// </summary>
    private static SkeletonSource Wolf()
    {
        var s = new SkeletonSource("Wolf");
        Palette fur = "#7d8594", far = "#5c6370";
        s.Bone("body", "root", 0, 120).Bone("neck", "body", 88, 150).Bone("head", "neck", 118, 178).Bone("jaw", "head", 134, 168).Bone("tail", "body", -96, 146);
        // The first letter after the underscore tells back from front, the second far from near.
        // The pairs are offset by 14 so that the far legs are not hidden.
        s.Bone("leg_bf", "body", -66, 104).Bone("leg_ff", "body", 62, 104).Bone("leg_bn", "body", -52, 100).Bone("leg_fn", "body", 76, 100);
        s.Hang("tail", "tail", 112, 54, 0.94f, 0.35f, PartPainter.Polygon(fur, (1f, 0.25f), (0.55f, 0.05f), (0.05f, 0.4f), (0.2f, 0.7f), (0.6f, 0.62f), (1f, 0.8f)).Dot("#e8ecf2", 0.1f, 0.45f, 0.06f));
        // The far legs come before the body and the near ones after the head. With Leg's pivot at
        // 0.08, 110 high legs end near y 3 and the 112 high near ones near -3, so the near feet
        // stand a little lower.
        Leg(s, "leg_bf", 34, 110, far, 0.55f);
        Leg(s, "leg_ff", 32, 110, far, 0.55f);
        s.Part("body", "body", 236, 108, -4, 132, PartPainter.Ellipse(fur).Dot("#cfd5de", 0.72f, 0.72f, 0.12f, 0.8f));
        s.Part("neck", "neck", 84, 92, 100, 160, PartPainter.Polygon(fur, (0.1f, 1f), (0.05f, 0.5f), (0.45f, 0.02f), (0.95f, 0.25f), (0.9f, 0.9f)));
        // The jaw is drawn before the head, whose picture covers the hinge when the mouth opens.
        s.Hang("jaw", "jaw", 76, 26, 0.06f, 0.25f, PartPainter.Polygon("#6a717e", (0f, 0f), (1f, 0.15f), (0.85f, 0.9f), (0.1f, 0.8f)).Detail("#fffaf0", (0.4f, 0.05f), (0.5f, 0.5f), (0.6f, 0.1f)));
        s.Part("ear", "head", 34, 46, 116, 232, PartPainter.Polygon(fur, (0.1f, 1f), (0.45f, 0f), (0.95f, 1f)).Detail("#3a3f48", (0.35f, 0.85f), (0.48f, 0.3f), (0.7f, 0.85f)));
        s.Part("head", "head", 124, 78, 150, 192, PartPainter.Polygon(fur, (0.02f, 0.4f), (0.25f, 0.05f), (0.55f, 0.1f), (1f, 0.5f), (0.98f, 0.7f), (0.6f, 0.85f), (0.15f, 0.95f))
            .Dot("#1c1c22", 0.96f, 0.55f, 0.05f));
        s.Part("eye", "head", 18, 16, 146, 206, PartPainter.Eye("#ffcf3a", angry: true));
        Leg(s, "leg_bn", 36, 112, fur, 0.55f);
        Leg(s, "leg_fn", 34, 112, fur, 0.55f);
        // The loops share one second, so they stay in step. A negative angle opens the jaw, as it
        // points right from its hinge.
        s.Animation("idle")
            .ScaleLoop("body", 1f, 1.01f, 1.04f)
            .RotateLoop("tail", 1f, 0f, 14f)
            .RotateLoop("neck", 1f, 0f, -3f)
            .RotateLoop("jaw", 1f, 0f, -6f);
        // The wolf crouches back with its mouth open at 0.3. At 0.45 it is 64 ahead, the jaw has
        // snapped shut, the front legs reach forward and the near hind leg pushes back.
        s.Animation("attack")
            .Translate("body", (0f, 0f, 0f, KeyEase.In), (0.3f, -24f, -8f, KeyEase.Out), (0.45f, 64f, 12f, KeyEase.Out), (0.8f, 0f, 0f, KeyEase.Linear))
            .Rotate("neck", (0f, 0f, KeyEase.In), (0.3f, 14f, KeyEase.Out), (0.45f, -16f, KeyEase.Smooth), (0.8f, 0f, KeyEase.Linear))
            .Rotate("jaw", (0f, 0f, KeyEase.In), (0.3f, -34f, KeyEase.Linear), (0.45f, 0f, KeyEase.Smooth), (0.8f, 0f, KeyEase.Linear))
            .Rotate("leg_fn", (0f, 0f, KeyEase.In), (0.45f, 34f, KeyEase.Smooth), (0.8f, 0f, KeyEase.Linear))
            .Rotate("leg_ff", (0f, 0f, KeyEase.In), (0.45f, 28f, KeyEase.Smooth), (0.8f, 0f, KeyEase.Linear))
            .Rotate("leg_bn", (0f, 0f, KeyEase.In), (0.45f, -30f, KeyEase.Smooth), (0.8f, 0f, KeyEase.Linear));
        return s;
    }

    /// <summary>
    /// The golem has no weapon, so it punches. ArmWidth 0.15 makes its arms 42 wide, against 23.8
    /// with the default fraction. As Head is set, Skin colours just the hands.
    /// </summary>
    private static SkeletonSource Golem() => HumanoidRig.Build("Golem", new HumanoidLook
    {
        Height = 280f,
        Build = 0.52f,
        HeadSize = 0.24f,
        Legs = 0.3f,
        ArmWidth = 0.15f,
        Skin = "#8b909a",
        Sleeves = "#7b808c",
        Trousers = "#6c717c",
        Boots = "#55595f",
        TorsoPainter = PartPainter.Polygon("#868b95", (0.05f, 0.2f), (0.3f, 0.02f), (0.75f, 0.04f), (0.98f, 0.25f), (0.9f, 0.85f), (0.55f, 0.98f), (0.15f, 0.9f))
            .Stroke("#4a4e56", 3f, (0.3f, 0.3f), (0.5f, 0.45f), (0.45f, 0.7f)).Stroke("#4a4e56", 3f, (0.7f, 0.2f), (0.62f, 0.4f))
            .Dot("#7fe9ff", 0.5f, 0.5f, 0.07f, 0.9f),
        Head = PartPainter.Box("#969ba5", 0.2f).Dot("#7fe9ff", 0.55f, 0.45f, 0.09f).Dot("#7fe9ff", 0.8f, 0.45f, 0.09f).Stroke("#4a4e56", 3f, (0.45f, 0.75f), (0.85f, 0.72f)),
        AttackKind = HumanoidLook.Attack.Punch,
    });

    /// <summary>
    /// The crown of leaves is the Hat: with a head of 87 it is 166 by 106 pixels, centred about 48
    /// above the head's centre, and it nods with the head.
    /// </summary>
    private static SkeletonSource Treant() => HumanoidRig.Build("Treant", new HumanoidLook
    {
        Height = 290f,
        Build = 0.4f,
        HeadSize = 0.3f,
        Legs = 0.28f,
        ArmWidth = 0.1f,
        Skin = "#6a4a2c",
        Sleeves = "#7a5532",
        Trousers = "#5e4026",
        Boots = "#4a321e",
        TorsoPainter = PartPainter.Box("#7a5532", 0.25f).Stroke("#4a321e", 3f, (0.3f, 0.05f), (0.35f, 0.5f), (0.28f, 0.95f)).Stroke("#4a321e", 3f, (0.7f, 0.1f), (0.66f, 0.6f))
            .Dot("#4a321e", 0.55f, 0.55f, 0.08f),
        Head = PartPainter.Ellipse("#7a5532").Dot("#1a120a", 0.58f, 0.5f, 0.08f).Dot("#1a120a", 0.82f, 0.5f, 0.08f).Dot("#c9f07a", 0.6f, 0.5f, 0.03f).Dot("#c9f07a", 0.84f, 0.5f, 0.03f)
            .Stroke("#1a120a", 4f, (0.55f, 0.76f), (0.7f, 0.7f), (0.85f, 0.78f)),
        Hat = (PartPainter.Ellipse("#3f9a3a").Dot("#5cc24a", 0.3f, 0.35f, 0.16f).Dot("#5cc24a", 0.68f, 0.3f, 0.18f).Dot("#2f7a2c", 0.5f, 0.7f, 0.2f).Dot("#e86a8a", 0.75f, 0.55f, 0.04f), 1.9f, 1.2f, 0.55f),
        AttackKind = HumanoidLook.Attack.Punch,
    });

    /// <summary>
    /// The shield hangs on the back hand and is drawn before the torso, so the body covers part of
    /// it. The sword is gripped at 0.88 of its 150 units, leaving 132 above the hand and 18 below.
    /// </summary>
    private static SkeletonSource Knight() => HumanoidRig.Build("Knight", new HumanoidLook
    {
        Height = 260f,
        Build = 0.36f,
        HeadSize = 0.28f,
        Legs = 0.38f,
        Skin = "#c3ccd8",
        Torso = "#8d99a8",
        Sleeves = "#a7b2c0",
        Trousers = "#6e7886",
        Boots = "#454c56",
        TorsoPainter = PartPainter.Box("#8d99a8", 0.3f).Detail("#b83a3a", (0.2f, 0.15f), (0.8f, 0.15f), (0.8f, 0.6f), (0.5f, 0.85f), (0.2f, 0.6f)).Dot("#f0d070", 0.5f, 0.4f, 0.08f),
        Head = PartPainter.Box("#b6c0cc", 0.45f).Detail("#20242c", (0.45f, 0.42f), (0.98f, 0.4f), (0.98f, 0.52f), (0.45f, 0.54f)).Dot("#ffffff", 0.3f, 0.25f, 0.06f, 0.6f),
        Hat = (PartPainter.Polygon("#c83a3a", (0.1f, 1f), (0.3f, 0.2f), (0.6f, 0f), (0.9f, 0.3f), (0.5f, 1f)), 0.5f, 0.6f, 0.62f),
        Back = (PartPainter.Polygon("#9a2a2e", (0.35f, 0f), (0.8f, 0f), (1f, 1f), (0.55f, 0.92f), (0f, 1f)), 0.36f, 0.5f),
        Weapon = (WeaponPainter.Sword(), 40, 150, 0.5f, 0.88f),
        Shield = (WeaponPainter.Shield(), 74, 96),
        AttackKind = HumanoidLook.Attack.Swing,
    });

    /// <summary>
    /// The dragon is built like the wolf, with two wings and a tail of two bones added; "tail_tip"
    /// is a child of "tail" and adds its turn to it.
    /// </summary>
    private static SkeletonSource Dragon()
    {
        var s = new SkeletonSource("Dragon");
        Palette scales = "#b8342a", far = "#8a2620", belly = "#f0c060", wing = "#a8302a";
        s.Bone("body", "root", 0, 196).Bone("neck", "body", 118, 232).Bone("head", "neck", 196, 338).Bone("jaw", "head", 236, 318)
            .Bone("tail", "body", -150, 176).Bone("tail_tip", "tail", -262, 122).Bone("wing_b", "body", -20, 262).Bone("wing_f", "body", 20, 256);
        s.Bone("leg_bf", "body", -96, 158).Bone("leg_ff", "body", 86, 158).Bone("leg_bn", "body", -78, 150).Bone("leg_fn", "body", 104, 150);
        // The far wing opens the drawing order, and the near wing comes after body, neck and head,
        // so the animal lies between the two.
        s.Hang("wing_b", "wing_b", 250, 220, 0.86f, 0.92f, PartPainter.Wing(new Palette("#7a221e"), far, (0.86f, 0.92f), -100f, -175f, 4, 0.8f));
        // The tip is drawn before the tail, which covers the joint when the two bend against each
        // other.
        s.Hang("tail_tip", "tail_tip", 150, 70, 0.96f, 0.35f, PartPainter.Polygon(scales, (1f, 0.1f), (0.35f, 0.45f), (0f, 0.55f), (0.2f, 0.75f), (0.4f, 0.65f), (1f, 0.85f)).Detail("#5a1410", (0f, 0.55f), (0.12f, 0.2f), (0.2f, 0.6f)));
        s.Hang("tail", "tail", 150, 90, 0.95f, 0.3f, PartPainter.Polygon(scales, (1f, 0.05f), (0.05f, 0.45f), (0.02f, 0.85f), (1f, 0.9f)));
        Leg(s, "leg_bf", 56, 160, far, 0.6f);
        Leg(s, "leg_ff", 52, 160, far, 0.6f);
        s.Part("body", "body", 310, 170, 0, 210, PartPainter.Ellipse(scales).Detail("#f0c060", (0.2f, 0.75f), (0.8f, 0.7f), (0.75f, 0.92f), (0.25f, 0.95f)));
        s.Part("neck", "neck", 130, 190, 160, 280, PartPainter.Polygon(scales, (0.05f, 1f), (0.05f, 0.6f), (0.5f, 0.15f), (0.85f, 0f), (1f, 0.25f), (0.55f, 0.55f), (0.5f, 1f)).Detail("#f0c060", (0.45f, 0.95f), (0.5f, 0.62f), (0.9f, 0.28f), (0.98f, 0.36f), (0.58f, 0.7f), (0.6f, 1f)));
        s.Hang("jaw", "jaw", 104, 34, 0.06f, 0.3f, PartPainter.Polygon(new Palette("#9a2c24"), (0f, 0f), (1f, 0.2f), (0.9f, 0.85f), (0.1f, 0.9f)).Detail("#fffaf0", (0.5f, 0.1f), (0.56f, 0.55f), (0.62f, 0.12f)).Detail("#fffaf0", (0.75f, 0.15f), (0.8f, 0.5f), (0.85f, 0.18f)));
        s.Part("horns", "head", 80, 64, 200, 392, PartPainter.Polygon("#efe4c8", (0.1f, 1f), (0f, 0f), (0.45f, 0.85f)).Detail("#d8cba8", (0.55f, 1f), (0.6f, 0.05f), (0.9f, 0.85f)));
        s.Part("head", "head", 160, 100, 238, 350, PartPainter.Polygon(scales, (0f, 0.45f), (0.2f, 0.05f), (0.55f, 0.1f), (1f, 0.45f), (0.98f, 0.7f), (0.55f, 0.82f), (0.12f, 0.95f)).Dot("#2a0a08", 0.93f, 0.5f, 0.03f));
        s.Part("eye", "head", 26, 22, 236, 366, PartPainter.Eye("#ffe23a", angry: true));
        s.Hang("wing_f", "wing_f", 260, 230, 0.88f, 0.92f, PartPainter.Wing(wing, scales, (0.88f, 0.92f), -95f, -170f, 4, 0.82f));
        Leg(s, "leg_bn", 60, 156, scales, 0.6f);
        Leg(s, "leg_fn", 56, 156, scales, 0.6f);
        // One length of 1.6 seconds keeps the parts in step. The near wing swings 12 degrees and
        // the far one 9, which adds depth.
        s.Animation("idle")
            .RotateLoop("wing_f", 1.6f, 0f, -12f)
            .RotateLoop("wing_b", 1.6f, 0f, -9f)
            .RotateLoop("neck", 1.6f, 0f, 3f)
            .RotateLoop("jaw", 1.6f, 0f, -5f)
            .RotateLoop("tail", 1.6f, 0f, -6f)
            .RotateLoop("tail_tip", 1.6f, 0f, 10f)
            .ScaleLoop("body", 1.6f, 1.01f, 1.04f);
        // Neck and head turns add up: 26 degrees back at 0.35, then 36 down at 0.55. The jaw holds
        // -36 until 0.7, so the mouth stays open through the thrust, where the wolf's bite closes.
        s.Animation("attack")
            .Rotate("neck", (0f, 0f, KeyEase.Out), (0.35f, 16f, KeyEase.In), (0.55f, -22f, KeyEase.Smooth), (1f, 0f, KeyEase.Linear))
            .Rotate("head", (0f, 0f, KeyEase.Out), (0.35f, 10f, KeyEase.In), (0.55f, -14f, KeyEase.Smooth), (1f, 0f, KeyEase.Linear))
            .Rotate("jaw", (0f, 0f, KeyEase.Out), (0.35f, -36f, KeyEase.Linear), (0.7f, -36f, KeyEase.Smooth), (1f, 0f, KeyEase.Linear))
            .Translate("body", (0f, 0f, 0f, KeyEase.Out), (0.35f, -16f, 0f, KeyEase.In), (0.55f, 40f, 0f, KeyEase.Smooth), (1f, 0f, 0f, KeyEase.Linear))
            .Rotate("wing_f", (0f, 0f, KeyEase.Out), (0.35f, -26f, KeyEase.In), (0.55f, 16f, KeyEase.Smooth), (1f, 0f, KeyEase.Linear))
            .Rotate("wing_b", (0f, 0f, KeyEase.Out), (0.35f, -20f, KeyEase.In), (0.55f, 12f, KeyEase.Smooth), (1f, 0f, KeyEase.Linear));
        return s;
    }

    /// <summary>
    /// The kraken hangs on a single "mantle" bone; the six tentacles are its children, so they
    /// rise, lunge and scale with it.
    /// </summary>
    private static SkeletonSource Kraken()
    {
        var s = new SkeletonSource("Kraken");
        Palette skin = "#7b3f9e", far = "#5a2c78";
        s.Bone("mantle", "root", 0, 200);
        float[] xs = { -156f, -94f, -32f, 32f, 94f, 156f };
        for (int i = 0; i < xs.Length; i++)
        {
            s.Bone("tentacle" + i, "mantle", xs[i], 196);
        }
        // Tentacles 0, 2 and 4 go behind the mantle in the darker palette, and 1, 3 and 5 in front
        // of it. The last argument flips its sign between the left three and the right three.
        for (int i = 0; i < xs.Length; i += 2)
        {
            s.Hang("tentacle" + i, "tentacle" + i, 78, 214, 0.5f, 0.04f, PartPainter.Tentacle(far, i < 3 ? -1f : 1f));
        }
        s.Part("mantle", "mantle", 290, 250, 0, 318, PartPainter.Polygon(skin, PartPainter.Dome(0.92f, 0.6f)).Spots("#b07ad0", 23, 9).Dot("#ffffff", 0.32f, 0.18f, 0.05f, 0.5f));
        s.Part("eye_l", "mantle", 58, 64, -56, 262, PartPainter.Eye("#ffd23c", angry: true));
        s.Part("eye_r", "mantle", 58, 64, 56, 262, PartPainter.Eye("#ffd23c", angry: true));
        for (int i = 1; i < xs.Length; i += 2)
        {
            s.Hang("tentacle" + i, "tentacle" + i, 84, 222, 0.5f, 0.04f, PartPainter.Tentacle(skin, i < 3 ? -1f : 1f));
        }
        SkeletonAnimationSource idle = s.Animation("idle");
        for (int i = 0; i < xs.Length; i++)
        {
            // For tentacles 0 to 5 this gives 7, -7, 7, 7, -7, 7. Neighbours swing against each
            // other except the middle two, and each outer pair turns the same way.
            float a = (i % 2 == 0 ? 7f : -7f) * (i < 3 ? 1f : -1f);
            idle.RotateLoop("tentacle" + i, 2f, a, -a);
        }
        // These loops move and stretch the mantle over the same 2 seconds as the tentacles, so the
        // whole motion repeats as one.
        idle.TranslateLoop("mantle", 2f, 0f, 12f)
            .ScaleLoop("mantle", 2f, 0.97f, 1.04f);
        // Tentacles 3 and 5 strike, both in the front row and on the right, the side the monsters
        // attack towards. Number 5 follows 0.05 seconds later, so the blows land one after the
        // other.
        s.Animation("attack")
            .Rotate("tentacle3", (0f, 0f, KeyEase.Out), (0.35f, 130f, KeyEase.In), (0.55f, 20f, KeyEase.Smooth), (1f, 0f, KeyEase.Linear))
            .Rotate("tentacle5", (0f, 0f, KeyEase.Out), (0.4f, 110f, KeyEase.In), (0.6f, 10f, KeyEase.Smooth), (1f, 0f, KeyEase.Linear))
            .Translate("mantle", (0f, 0f, 0f, KeyEase.Out), (0.35f, -10f, 24f, KeyEase.In), (0.55f, 30f, -10f, KeyEase.Smooth), (1f, 0f, 0f, KeyEase.Linear));
        return s;
    }

    /// <summary>
    /// Legs 0 leaves out legs and boots, and the torso picture becomes a robe. With Hover 30 the
    /// neck is at 381 and the robe is 392 high, from about y 402 down to y 10; the idle loop lifts
    /// the figure by 9 more. The glow floats 150 - 9.6 = 140.4 above the hand.
    /// </summary>
    private static SkeletonSource Lich() => HumanoidRig.Build("Lich", new HumanoidLook
    {
        Height = 420f,
        Build = 0.42f,
        HeadSize = 0.2f,
        Legs = 0f,
        Hover = 30f,
        ArmWidth = 0.07f,
        Skin = "#e6dfc8",
        Sleeves = "#3b2a5a",
        TorsoPainter = PartPainter.Polygon("#3b2a5a", (0.32f, 0f), (0.68f, 0f), (0.9f, 0.5f), (1f, 0.92f), (0.85f, 1f), (0.72f, 0.9f), (0.58f, 1f), (0.45f, 0.9f), (0.3f, 1f), (0.15f, 0.9f), (0f, 0.95f), (0.1f, 0.5f))
            .Stroke("#c9a83a", 4f, (0.5f, 0.02f), (0.5f, 0.9f)).Dot("#6dffb0", 0.5f, 0.2f, 0.04f),
        Head = PartPainter.Ellipse("#e6dfc8").Dot("#15101e", 0.55f, 0.45f, 0.12f).Dot("#15101e", 0.82f, 0.45f, 0.1f)
            .Dot("#6dffb0", 0.55f, 0.45f, 0.05f).Dot("#6dffb0", 0.82f, 0.45f, 0.04f).Stroke("#15101e", 3f, (0.55f, 0.78f), (0.6f, 0.72f), (0.68f, 0.8f), (0.76f, 0.72f), (0.84f, 0.78f)),
        Hat = (PartPainter.Polygon("#d8b23a", (0.05f, 1f), (0.08f, 0.2f), (0.28f, 0.6f), (0.5f, 0f), (0.72f, 0.6f), (0.92f, 0.2f), (0.95f, 1f)).Dot("#6dffb0", 0.5f, 0.7f, 0.07f), 1f, 0.6f, 0.58f),
        Back = (PartPainter.Polygon("#24183a", (0.25f, 0f), (0.75f, 0f), (1f, 1f), (0f, 1f)), 0.5f, 0.66f),
        Weapon = (WeaponPainter.Staff("#4a3a2a", "#a8b4a0"), 44, 300, 0.5f, 0.5f),
        WeaponGlow = ("#6dffb0", 64),
        AttackKind = HumanoidLook.Attack.Cast,
    });

    /// <summary>A tapering leg on the bone of the same name, hung from its top so that it swings about the joint.</summary>
    private static void Leg(SkeletonSource s, string bone, int width, int height, Palette palette, float tip) =>
        s.Hang(bone, bone, width, height, 0.5f, 0.08f, PartPainter.Limb(palette, tip));

    /// <summary>Two eyes with closed variants "&lt;eye&gt;_closed" for blinking.</summary>
    private static void Eyes(SkeletonSource s, string bone, int width, int height, float leftX, float y, float spacing, string iris)
    {
        s.Part("eye_l", bone, width, height, leftX, y, PartPainter.Eye(iris));
        // The closed eye is a second picture in the same slot as the open one, so a key can swap
        // them by name. It sits a little lower, where the lid would come to rest.
        s.Attachment("eye_l", "eye_l_closed", width, Math.Max(8, height / 3), leftX, y - height * 0.15f, PartPainter.EyeClosed());
        // Pictures are placed by their centres, so adding one width makes the spacing the clear
        // gap between the two eyes.
        float rightX = leftX + spacing + width;
        s.Part("eye_r", bone, width, height, rightX, y, PartPainter.Eye(iris));
        s.Attachment("eye_r", "eye_r_closed", width, Math.Max(8, height / 3), rightX, y - height * 0.15f, PartPainter.EyeClosed());
    }

    /// <summary>Adds a blink from <paramref name="close"/> to <paramref name="open"/> seconds to the last animation named "idle".</summary>
    private static void Blink(SkeletonSource s, float close, float open)
    {
        // Throws when there is no "idle" yet, so call it after that animation is made. The times
        // must rise, with 0 before close and close before open, and should fall within the loop.
        SkeletonAnimationSource idle = s.Animations.Last(a => a.Name == "idle");
        idle.Attachment("eye_l", (0f, "eye_l"), (close, "eye_l_closed"), (open, "eye_l"))
            .Attachment("eye_r", (0f, "eye_r"), (close, "eye_r_closed"), (open, "eye_r"));
    }
}
