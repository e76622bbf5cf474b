/*
 * Turns a HumanoidLook into a posed and animated SkeletonSource. Build derives its measures from
 * the look's Height and fractions, places the bones at absolute positions with y counted up from
 * the ground, adds the painted parts, and last runs Idle and AttackAnimation, whose keys name
 * bones and slots made before. The order of the Part and Hang calls is the drawing order, so
 * moving a call changes what covers what. Part places a picture by its centre; Hang pins a point
 * of the picture, given as fractions from its top left, to a bone.
 */
using System.Numerics;

namespace Brindlewick.Content;

/// <summary>
/// Builds two-legged characters facing right (the heroes, the imp, golem, treant, knight and lich) from a
/// <see cref="HumanoidLook"/>: bones for hip, waist, neck, both arms at shoulder and elbow, the front hand
/// and both legs; parts drawn far side first; an idle loop and an attack.
/// </summary>
public static class HumanoidRig
{
    public static SkeletonSource Build(string name, HumanoidLook look)
    {
        var s = new SkeletonSource(name);
        float h = look.Height;
        float headSize = h * look.HeadSize;
        float legs = h * look.Legs;
        // Hover lifts the hip and neck alike, so it raises the figure without stretching the
        // torso.
        float hipY = legs + look.Hover;
        // The head overlaps the neck line: its centre lies 0.4 of its size above the neck, so its
        // picture tops out 0.08 of its size above Height. With the default look (Height 230) the
        // head is 69, the neck is at 173.4, the hip at 92 and the torso 81.4 high.
        float neckY = h - headSize * 0.82f + look.Hover;
        float torsoH = neckY - hipY;
        float torsoW = h * look.Build;
        float armW = h * look.ArmWidth;
        float shoulderY = neckY - torsoH * 0.14f;
        float upper = torsoH * 0.52f, lower = torsoH * 0.5f;
        float backX = -torsoW * 0.26f, frontX = torsoW * 0.2f;
        var headAt = new Vector2(h * 0.03f, neckY + headSize * 0.4f);

        // A child is placed by its own model position, not by an offset from its parent; that is
        // why the elbow and hand repeat the shoulder's x and subtract the arm lengths from its y.
        s.Bone("hip", "root", 0, hipY)
            .Bone("torso", "hip", 0, hipY + torsoH * 0.1f)
            .Bone("neck", "torso", h * 0.02f, neckY)
            .Bone("shoulder_b", "torso", backX, shoulderY)
            .Bone("elbow_b", "shoulder_b", backX, shoulderY - upper)
            .Bone("hand_b", "elbow_b", backX, shoulderY - upper - lower)
            .Bone("shoulder_f", "torso", frontX, shoulderY)
            .Bone("elbow_f", "shoulder_f", frontX, shoulderY - upper)
            .Bone("hand_f", "elbow_f", frontX, shoulderY - upper - lower);
        // A look with Legs 0 gets no leg bones, so the two Leg calls below are guarded by the same
        // test.
        if (legs > 0)
        {
            s.Bone("leg_b", "hip", -torsoW * 0.18f, hipY).Bone("leg_f", "hip", torsoW * 0.16f, hipY);
        }
        if (look.Tail != null)
        {
            s.Bone("tail", "hip", -torsoW * 0.35f, hipY + torsoH * 0.12f);
        }

        // The parenthesised var pattern matches just when the nullable tuple has a value, so a
        // null Back skips the block; the other optional parts use the same test.
        if (look.Back is var (backPaint, backW, backH))
        {
            int w = Even(h * backW), ht = Even(h * backH);
            // The centre lies 0.42 of the height below the neck, so the top edge stands 0.08 of
            // the height above it and the cape starts behind the neck.
            s.Part("back", "torso", w, ht, -torsoW * 0.18f, neckY - ht * 0.42f, backPaint);
        }
        if (look.Tail is var (tailPaint, tailW, tailH))
        {
            s.Hang("tail", "tail", tailW, tailH, 0.9f, 0.15f, tailPaint);
        }
        Palette farSleeves = look.Sleeves.Shade(-0.18f);
        Palette farSkin = look.Skin.Shade(-0.15f);
        Arm(s, "b", armW, upper, lower, farSleeves, farSkin);
        if (look.Shield is var (shieldPaint, shieldW, shieldH))
        {
            s.Hang("shield", "hand_b", shieldW, shieldH, 0.5f, 0.5f, shieldPaint);
        }
        if (legs > 0)
        {
            Leg(s, "b", h, legs, look.Trousers.Shade(-0.15f), look.Boots);
        }
        // With legs the torso covers hip to neck; a robe reaches from the neck down to just above the ground.
        int torsoPictureW = Even(torsoW);
        // The top edge is 0.06 of the torso height above the neck in both cases. With legs, the
        // default look gives a picture 92 high that ends about 6 units below the hip and hides the
        // leg joints. A robe ends at 0.4 of Hover above the ground, less what Even rounds up.
        int torsoPictureH = legs > 0 ? Even(torsoH * 1.12f) : Even(neckY + torsoH * 0.06f - look.Hover * 0.4f);
        float torsoCentreY = neckY + torsoH * 0.06f - torsoPictureH * 0.5f;
        s.Part("body", "torso", torsoPictureW, torsoPictureH, 0, torsoCentreY, look.TorsoPainter ?? PartPainter.Box(look.Torso, 0.3f));
        if (legs > 0)
        {
            Leg(s, "f", h, legs, look.Trousers, look.Boots);
        }
        int headPicture = Even(headSize);
        s.Part("head", "neck", headPicture, headPicture, headAt.X, headAt.Y, look.Head ?? Face(look.Skin, "#3d2a1e"));
        if (look.Hat is var (hatPaint, hatW, hatH, lift))
        {
            // Sharing the neck bone with the head keeps the hat in place when the head nods.
            s.Part("hat", "neck", Even(headSize * hatW), Even(headSize * hatH), headAt.X, headAt.Y + headSize * lift, hatPaint);
        }
        Arm(s, "f", armW, upper, lower, look.Sleeves, look.Skin);
        if (look.Weapon is var (weaponPaint, weaponW, weaponH, gripX, gripY))
        {
            s.Hang("weapon", "hand_f", weaponW, weaponH, gripX, gripY, weaponPaint);
            // The glow's bone and slot are made inside the weapon block, while Idle and the cast
            // attack key "glow" whenever WeaponGlow is set; a look that sets WeaponGlow must
            // therefore set Weapon too.
            if (look.WeaponGlow is var (glowColor, glowSize))
            {
                // The glow sits at the weapon's top end, on a bone of its own so that it can swell.
                Vector2 hand = new(frontX, shoulderY - upper - lower);
                // gripY times the height is the distance from the hand up to the weapon's top. A
                // 200 high staff gripped at 0.55 with a glow of 46 puts the glow 110 - 6.9 = 103.1
                // above the hand.
                Vector2 tip = hand + new Vector2((0.5f - gripX) * weaponW, gripY * weaponH - glowSize * 0.15f);
                s.Bone("glow", "hand_f", tip.X, tip.Y);
                s.Part("glow", "glow", glowSize, glowSize, tip.X, tip.Y, PartPainter.Glow(glowColor), color: "ffffffc0");
            }
        }

        Idle(s, look);
        AttackAnimation(s, look);
        return s;
    }

    /// <summary>A round face looking right: two eyes, brows and a mouth, on a head of <paramref name="skin"/>.</summary>
    public static Func<ArtImage, ArtImage> Face(Palette skin, string hair, string eyes = "#3a6cc8", bool angry = false) =>
        PartPainter.Ellipse(skin)
            .Then(image =>
            {
                // The width serves for both axes, so the picture must be square. The last
                // Intersect applies to the joined hair shape and keeps it 2 pixels inside the
                // head's outline.
                float w = image.Width;
                // Hair over the top and the back of the head.
                image.Fill(Shape.Ellipse(new Vector2(w * 0.46f, w * 0.3f), new Vector2(w * 0.46f, w * 0.27f))
                    .Intersect(Shape.Box(new Vector2(w / 2f, w * 0.2f), new Vector2(w / 2f, w * 0.22f)))
                    .Union(Shape.Ellipse(new Vector2(w * 0.2f, w * 0.45f), new Vector2(w * 0.18f, w * 0.3f)))
                    .Intersect(Shape.Ellipse(image.Center, image.Size / 2f - new Vector2(2f))), Paint.Solid(hair));
                return image;
            })
            .Then(image =>
            {
                // One eye is painted and stamped twice, both in the right half, which makes the
                // face look right. A 70 pixel head gets 12 by 14 eyes at x 35 and 50, y 29.
                float w = image.Width;
                var eye = new ArtImage(Even(w * 0.16f), Even(w * 0.2f));
                PartPainter.Eye(eyes, angry)(eye);
                image.Over(eye, (int)(w * 0.5f), (int)(w * 0.42f));
                image.Over(eye, (int)(w * 0.72f), (int)(w * 0.42f));
                image.Fill(Shape.Capsule(new Vector2(w * 0.62f, w * 0.76f), new Vector2(w * 0.78f, w * 0.74f), w * 0.022f), Paint.Solid("#7a2e2a"));
                return image;
            });

    private static void Arm(SkeletonSource s, string side, float width, float upper, float lower, Palette sleeve, Palette skin)
    {
        // Each picture is longer than its bone so that the rounded ends overlap at the joints, and
        // the pivot lies about a third of the arm's width below the top edge. By default the upper
        // arm is 42.3 long and its picture 58.
        int w = Even(width);
        s.Hang("arm_" + side + "_upper", "shoulder_" + side, w, Even(upper + width * 0.7f), 0.5f, width * 0.32f / (upper + width * 0.7f), PartPainter.Limb(sleeve, 0.8f));
        // The skin dot is the hand: at 0.86 of the picture it falls close to the hand bone, where
        // weapon and shield hang.
        s.Hang("arm_" + side + "_lower", "elbow_" + side, Even(width * 0.92f), Even(lower + width * 0.75f), 0.5f, width * 0.3f / (lower + width * 0.75f),
            PartPainter.Limb(sleeve, 0.7f).Dot(Hex(skin.Base), 0.5f, 0.86f, 0.34f));
    }

    private static void Leg(SkeletonSource s, string side, float height, float legs, Palette trousers, Palette boots)
    {
        int w = Even(height * 0.11f);
        s.Hang("leg_" + side, "leg_" + side, w, Even(legs + 6), 0.5f, 0.05f, PartPainter.Limb(trousers, 0.78f));
        var bone = side == "b" ? "leg_b" : "leg_f";
        int bootW = Even(height * 0.14f), bootH = Even(height * 0.075f);
        // The boot stands on the ground, under the bone at the hip, a little forward.
        s.Hang("boot_" + side, bone, bootW, bootH, 0.35f, 1f - legs / bootH, PartPainter.Box(boots, 0.45f));
    }

    private static void Idle(SkeletonSource s, HumanoidLook look)
    {
        // These loops share one length of 1.6 seconds. Moving the hip carries the whole figure: a
        // hovering one rises by 0.3 of Hover (5.4 for 18), others dip by 2.
        SkeletonAnimationSource idle = s.Animation("idle");
        idle.ScaleLoop("torso", 1.6f, 1.02f, 1.04f)
            .RotateLoop("neck", 1.6f, 0f, -4f)
            .RotateLoop("shoulder_f", 1.6f, 4f, 10f)
            .RotateLoop("elbow_f", 1.6f, 12f, 20f)
            .RotateLoop("shoulder_b", 1.6f, -4f, -9f)
            .TranslateLoop("hip", 1.6f, 0f, look.Hover > 0 ? look.Hover * 0.3f : -2f);
        if (look.Tail != null)
        {
            idle.RotateLoop("tail", 1.6f, 0f, 10f);
        }
        if (look.WeaponGlow != null)
        {
            // The last key repeats the first, so the colour does not jump when the loop restarts.
            idle.Color("glow", (0f, "ffffffa0", KeyEase.Smooth), (0.8f, "ffffffff", KeyEase.Smooth), (1.6f, "ffffffa0", KeyEase.Linear));
        }
    }

    private static void AttackAnimation(SkeletonSource s, HumanoidLook look)
    {
        // Each track starts and ends on the same value, and the arm values 4, 12 and -4 are the
        // first values of the idle loops. Change them together, or the figure jumps between the
        // two animations.
        SkeletonAnimationSource attack = s.Animation("attack");
        switch (look.AttackKind)
        {
            case HumanoidLook.Attack.Swing:
                // Positive angles swing a hanging arm forward and up: 150 is nearly overhead. The
                // blow falls from there to 40 within 0.18 seconds while the torso leans in and the
                // hip lunges 18.
                attack.Rotate("shoulder_f", (0f, 4f, KeyEase.Out), (0.3f, 150f, KeyEase.Smooth), (0.48f, 40f, KeyEase.Out), (1f, 4f, KeyEase.Linear))
                    .Rotate("elbow_f", (0f, 12f, KeyEase.Linear), (0.3f, 40f, KeyEase.Linear), (0.48f, 0f, KeyEase.Smooth), (1f, 12f, KeyEase.Linear))
                    .Rotate("torso", (0f, 0f, KeyEase.Linear), (0.3f, 6f, KeyEase.Out), (0.48f, -12f, KeyEase.Smooth), (1f, 0f, KeyEase.Linear))
                    .Translate("hip", (0f, 0f, 0f, KeyEase.Linear), (0.3f, -6f, 0f, KeyEase.Out), (0.48f, 18f, 0f, KeyEase.Smooth), (1f, 0f, 0f, KeyEase.Linear));
                break;
            case HumanoidLook.Attack.Punch:
                // The bent arm is pulled back until 0.28, then straightens at 0.45. The torso's
                // -12 carries over to the arm, so 95 becomes about 83, close to level.
                attack.Rotate("shoulder_f", (0f, 4f, KeyEase.Out), (0.28f, -40f, KeyEase.In), (0.45f, 95f, KeyEase.Out), (1f, 4f, KeyEase.Linear))
                    .Rotate("elbow_f", (0f, 12f, KeyEase.Linear), (0.28f, 90f, KeyEase.In), (0.45f, 0f, KeyEase.Smooth), (1f, 12f, KeyEase.Linear))
                    .Rotate("torso", (0f, 0f, KeyEase.Linear), (0.28f, 10f, KeyEase.In), (0.45f, -12f, KeyEase.Smooth), (1f, 0f, KeyEase.Linear))
                    .Translate("hip", (0f, 0f, 0f, KeyEase.Linear), (0.28f, -8f, 0f, KeyEase.In), (0.45f, 24f, 0f, KeyEase.Smooth), (1f, 0f, 0f, KeyEase.Linear));
                break;
            case HumanoidLook.Attack.Cast:
                // Equal values at 0.35 and 0.7 hold the pose in between, with the figure lifted by
                // 10.
                attack.Rotate("shoulder_f", (0f, 4f, KeyEase.Out), (0.35f, 150f, KeyEase.Linear), (0.7f, 150f, KeyEase.Smooth), (1f, 4f, KeyEase.Linear))
                    .Rotate("shoulder_b", (0f, -4f, KeyEase.Out), (0.35f, 120f, KeyEase.Linear), (0.7f, 120f, KeyEase.Smooth), (1f, -4f, KeyEase.Linear))
                    .Rotate("elbow_f", (0f, 12f, KeyEase.Out), (0.35f, 0f, KeyEase.Linear), (1f, 12f, KeyEase.Linear))
                    .Translate("hip", (0f, 0f, 0f, KeyEase.Out), (0.35f, 0f, 10f, KeyEase.Linear), (0.7f, 0f, 10f, KeyEase.Smooth), (1f, 0f, 0f, KeyEase.Linear));
                if (look.WeaponGlow != null)
                {
                    attack.Scale("glow", (0f, 1f, 1f, KeyEase.Out), (0.35f, 1.9f, 1.9f, KeyEase.Smooth), (0.7f, 1.6f, 1.6f, KeyEase.Smooth), (1f, 1f, 1f, KeyEase.Linear))
                        .Color("glow", (0f, "ffffffa0", KeyEase.Out), (0.35f, "ffffffff", KeyEase.Linear), (0.7f, "ffffffff", KeyEase.Smooth), (1f, "ffffffa0", KeyEase.Linear));
                }
                break;
            case HumanoidLook.Attack.Shoot:
                // Stepped keys hold the full draw until 0.62, where the back arm and torso jump to
                // their released pose; an easing there would blur the release.
                attack.Rotate("shoulder_f", (0f, 4f, KeyEase.Out), (0.2f, 88f, KeyEase.Linear), (0.8f, 88f, KeyEase.Smooth), (1f, 4f, KeyEase.Linear))
                    .Rotate("elbow_f", (0f, 12f, KeyEase.Out), (0.2f, 0f, KeyEase.Linear), (0.8f, 0f, KeyEase.Smooth), (1f, 12f, KeyEase.Linear))
                    .Rotate("shoulder_b", (0f, -4f, KeyEase.Out), (0.2f, 80f, KeyEase.Linear), (0.6f, 84f, KeyEase.Stepped), (0.62f, 60f, KeyEase.Smooth), (1f, -4f, KeyEase.Linear))
                    .Rotate("elbow_b", (0f, 0f, KeyEase.Out), (0.2f, 100f, KeyEase.Smooth), (0.6f, 112f, KeyEase.Stepped), (0.62f, 20f, KeyEase.Smooth), (1f, 0f, KeyEase.Linear))
                    .Rotate("torso", (0f, 0f, KeyEase.Smooth), (0.6f, -5f, KeyEase.Stepped), (0.62f, 3f, KeyEase.Smooth), (1f, 0f, KeyEase.Linear));
                break;
        }
    }

    /// <summary>A picture side: whole, even, at least 4 pixels.</summary>
    internal static int Even(float size) => Math.Max(4, ((int)MathF.Ceiling(size) + 1) & ~1);

    /// <summary>
    /// Clamping keeps each channel at two hex digits; alpha is dropped. A channel of 0.5 gives
    /// 127.5, rounded to 128 and written "80".
    /// </summary>
    internal static string Hex(Vector4 c) =>
        $"#{(int)MathF.Round(Math.Clamp(c.X, 0f, 1f) * 255):x2}{(int)MathF.Round(Math.Clamp(c.Y, 0f, 1f) * 255):x2}{(int)MathF.Round(Math.Clamp(c.Z, 0f, 1f) * 255):x2}";
}
