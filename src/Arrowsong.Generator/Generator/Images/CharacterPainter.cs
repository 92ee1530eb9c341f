/*
 * Turns a look and a pose into a drawn figure, either on a fresh pose-sized canvas or at a given
 * place and scale on a canvas the caller supplies. Paint first works out the joints in figure
 * units, y up, and converts them to pixels only when it draws, so the limb and prop helpers take
 * pixel positions. Nothing is sorted by depth: a later shape covers an earlier one, so the order
 * of calls in Paint decides what is in front. Almost every outlined shape goes through Part, which
 * HeadPainter also uses.
 */
using System.Numerics;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Content.Generator.Images;

/// <summary>
/// Paints a cartoon singer from capsules and ellipses with a dark outline: legs, body, arms placed by two-bone IK
/// from the pose's hand targets, and a head (see <see cref="HeadPainter"/>). Figure units are about 1/100 of the
/// figure's height, y up, feet at 0; facing +1 looks to the screen's right, −1 to the left.
/// </summary>
internal static class CharacterPainter
{
    /// <summary>Pose images: 192 × 256 pixels, feet 8 px above the bottom edge, centred.</summary>
    public const int PoseWidth = 192, PoseHeight = 256;
    /// <summary>
    /// At height 1 and no hip drop the top of the skull is at 42 + 28 + 15 + 12.5 = 97.5 units,
    /// about 185 pixels. With the feet at y 248 that leaves about 63 pixels for headwear and raised
    /// hands.
    /// </summary>
    private const float PoseScale = 1.9f;

    public static PixelCanvas PaintPose(CharacterLook look, Pose pose, int facing)
    {
        var canvas = new PixelCanvas(PoseWidth, PoseHeight);
        Paint(canvas, look, pose, facing, PoseWidth / 2f, PoseHeight - 8, PoseScale);
        return canvas;
    }

    /// <summary>Paints the figure with its feet at pixel (<paramref name="originX"/>, <paramref name="originY"/>),
    /// <paramref name="scale"/> pixels per figure unit.</summary>
    public static void Paint(PixelCanvas c, CharacterLook look, Pose pose, int facing, float originX, float originY, float scale)
    {
        // Tinting replaces the look before anything is drawn, so body, head and props all pick it
        // up. Colours written as constants, such as the ink and the microphone, stay as they are.
        if (pose.Miss) look = Tinted(look);
        // the strike and the pointing poses are authored for a right-facing figure's sword hand; mirror for left
        var leftHand = pose.LeftHand;
        var rightHand = pose.RightHand;
        // The hands swap as well as flip: a right-hand target of (20, 10) becomes a left-hand
        // target of (-20, 10).
        if (pose.Sword && facing < 0) (leftHand, rightHand) = (Mirror(pose.RightHand), Mirror(pose.LeftHand));
        // A positive lean tips the body to the screen's right. In sword poses it is multiplied by
        // facing, so there it tips towards the side the figure faces.
        float lean = (pose.Sword ? pose.Lean * facing : pose.Lean) * MathF.PI / 180;
        // The floor of 1.6 pixels keeps the ink visible on small figures; at the pose scale of 1.9
        // the outline is about 2.2 pixels.
        float outline = MathF.Max(1.6f, 1.15f * scale);
        float b = look.Bulk, h = look.Height;

        // Only the hips and what hangs on them sink with HipDrop. The feet stay on the ground, so
        // the knee solver bends the legs to fit.
        float hipY = (42 - pose.HipDrop) * h;
        var hip = new Vector2(0, hipY);
        float shoulderY = hipY + 28 * h;
        Vector2 Up(Vector2 p) => hip + Rotate(p - hip, -lean); // the upper body leans around the hips
        Vector2 Px(Vector2 p) => new(originX + p.X * scale, originY - p.Y * scale);

        var shoulderL = Up(new Vector2(-12 * b, shoulderY));
        var shoulderR = Up(new Vector2(12 * b, shoulderY));
        // Hand targets are offsets from the leaned shoulder, but the offsets themselves are not
        // turned by the lean.
        var handL = shoulderL + leftHand * h;
        var handR = shoulderR + rightHand * h;
        var elbowL = Elbow(shoulderL, handL, 15 * h, 14 * h, -1);
        var elbowR = Elbow(shoulderR, handR, 15 * h, 14 * h, +1);
        bool frontIsRight = facing > 0;

        // back arm first, then legs, body and head, the front arm last
        if (frontIsRight) Arm(c, look, Px(shoulderL), Px(elbowL), Px(handL), scale, outline, b);
        else Arm(c, look, Px(shoulderR), Px(elbowR), Px(handR), scale, outline, b);
        // Lantern and staff go in the back hand and are painted before the legs and body, which
        // therefore cover them where they overlap. Sword poses leave them out.
        if (look.Prop == HandProp.Lantern && !pose.Sword)
            Lantern(c, look, frontIsRight ? Px(handL) : Px(handR), scale, outline);
        if (look.Prop == HandProp.Staff && !pose.Sword)
            Staff(c, look, frontIsRight ? Px(handL) : Px(handR), scale, outline);

        for (int side = -1; side <= 1; side += 2)
        {
            // The legs start from the hips without lean, so a leaning body does not drag them
            // along. The stance widens with the drop: 10 units move each foot from 9 to 15 units
            // off centre at bulk 1.
            var hipJoint = new Vector2(6 * b * side, hipY);
            var foot = new Vector2((9 + pose.HipDrop * 0.6f) * b * side, 3);
            var knee = Elbow(hipJoint, foot, 20.5f * h, 20 * h, side);
            // Thigh and shin share one Part, so both ink shapes lie under both fills and no ink
            // line crosses the knee.
            Part(c, outline, look.Bottom, (col, g) =>
            {
                c.Capsule(Px(hipJoint), Px(knee), 5.2f * b * scale, 4.8f * b * scale, col, g);
                c.Capsule(Px(knee), Px(foot), 4.8f * b * scale, 4.2f * b * scale, col, g);
            });
            var shoe = Px(foot + new Vector2(2.5f * facing, -0.5f));
            Part(c, outline, look.Shoes, (col, g) => c.Ellipse(shoe.X, shoe.Y, 7.2f * scale, 3.8f * scale, col, 0, g));
        }

        var waist = Up(new Vector2(0, hipY + 3));
        var chest = Up(new Vector2(0, shoulderY - 3));
        Part(c, outline, look.Top, (col, g) => c.Capsule(Px(waist), Px(chest), 10.5f * b * scale, 12.5f * b * scale, col, g));
        var beltL = Px(Up(new Vector2(-9.5f * b, hipY + 2)));
        var beltR = Px(Up(new Vector2(9.5f * b, hipY + 2)));
        c.Capsule(beltL, beltR, 2.6f * scale, 2.6f * scale, Palette.Darken(look.Bottom, 0.25f));
        var emblem = Px(Up(new Vector2(3.5f * facing, shoulderY - 9)));
        Part(c, outline * 0.6f, look.Accent, (col, g) => c.Circle(emblem.X, emblem.Y, 3.4f * scale, col, g));

        var neck = Up(new Vector2(0, shoulderY + 3));
        // Height moves the head only slightly (15.75 units above the shoulders at height 1.5) and
        // the head radius ignores it, so tall figures keep a normal head.
        var head = Up(new Vector2(0, shoulderY + 15 * (0.9f + 0.1f * h)));
        c.Capsule(Px(neck), Px(head), 4.5f * scale, 4.5f * scale, Palette.Darken(look.Skin, 0.12f));
        var headPx = Px(head);
        // HeadTilt is multiplied by facing, so a positive tilt tips the top of the head towards
        // the side the figure looks.
        HeadPainter.Paint(c, look, headPx, 12.5f * scale, facing, pose.Mouth, pose.Brow, pose.HeadTilt * MathF.PI / 180 * facing - lean, outline);

        if (frontIsRight) Arm(c, look, Px(shoulderR), Px(elbowR), Px(handR), scale, outline, b);
        else Arm(c, look, Px(shoulderL), Px(elbowL), Px(handL), scale, outline, b);
        var frontElbow = frontIsRight ? Px(elbowR) : Px(elbowL);
        var frontHand = frontIsRight ? Px(handR) : Px(handL);
        // A sword pose puts a sword in the front hand whatever the look's own prop is. The prop
        // comes last so that it lies over the hand.
        if (pose.Sword || look.Prop == HandProp.Sword) Sword(c, look, frontElbow, frontHand, scale, outline, pose.Sword);
        else if (look.Prop == HandProp.Microphone) Microphone(c, frontElbow, frontHand, scale, outline);
    }

    private static void Arm(PixelCanvas c, CharacterLook look, Vector2 shoulder, Vector2 elbow, Vector2 hand, float s, float outline, float bulk)
    {
        Part(c, outline, look.Top, (col, g) => c.Capsule(shoulder, elbow, 4.4f * bulk * s, 3.9f * bulk * s, col, g));
        // Forearm and hand are one Part and so join without a line at the wrist. Bulk widens the
        // sleeve only.
        Part(c, outline, look.Skin, (col, g) =>
        {
            c.Capsule(elbow, hand, 3.6f * s, 3.2f * s, col, g);
            c.Circle(hand.X, hand.Y, 4.1f * s, col, g);
        });
    }

    private static void Microphone(PixelCanvas c, Vector2 elbow, Vector2 hand, float s, float outline)
    {
        // The prop continues the line of the forearm. The tiny nudge gives Normalize a direction,
        // straight up on screen, when elbow and hand coincide; a zero vector would yield NaN.
        var dir = Vector2.Normalize(hand - elbow + new Vector2(0, -0.001f));
        var top = hand + dir * 8 * s;
        Part(c, outline, new Color(0.25f, 0.25f, 0.3f), (col, g) => c.Capsule(hand - dir * 2 * s, top, 1.8f * s, 2.2f * s, col, g));
        Part(c, outline, new Color(0.55f, 0.57f, 0.62f), (col, g) => c.Circle(top.X, top.Y, 3.6f * s, col, g));
        c.Circle(top.X - 1.1f * s, top.Y - 1.1f * s, 1.1f * s, new Color(1, 1, 1, 0.6f));
    }

    private static void Sword(PixelCanvas c, CharacterLook look, Vector2 elbow, Vector2 hand, float s, float outline, bool striking)
    {
        var dir = Vector2.Normalize(hand - elbow + new Vector2(0, -0.001f));
        // Perpendicular to the blade; it spreads the cross-guard 5 units to either side and shifts
        // the strike's highlight off the middle.
        var side = new Vector2(-dir.Y, dir.X);
        float length = (striking ? 30 : 24) * s;
        var tip = hand + dir * length;
        Part(c, outline, new Color(0.86f, 0.9f, 0.95f), (col, g) => c.Capsule(hand + dir * 3 * s, tip, 2.4f * s, 0.5f * s, col, g));
        Part(c, outline, look.Accent, (col, g) => c.Capsule(hand + dir * 3 * s - side * 5 * s, hand + dir * 3 * s + side * 5 * s, 1.4f * s, 1.4f * s, col, g));
        if (striking) c.Capsule(hand + dir * 8 * s + side * 1.2f * s, tip, 0.7f * s, 0.2f * s, new Color(1, 1, 1, 0.8f));
    }

    private static void Lantern(PixelCanvas c, CharacterLook look, Vector2 hand, float s, float outline)
    {
        // Screen y grows downwards, so adding to y hangs the lantern below the hand at any arm
        // angle.
        var body = hand + new Vector2(0, 9 * s);
        c.Capsule(hand, body, 0.6f * s, 0.6f * s, CharacterLook.Ink);
        c.Glow(body.X, body.Y, 14 * s, look.Accent with { A = 0.45f });
        Part(c, outline, look.Accent, (col, g) => c.RoundedRect(body.X, body.Y + 1.5f * s, 3.6f * s, 4.6f * s, 1.5f * s, col, 0, g));
        c.Circle(body.X, body.Y + 1.5f * s, 1.8f * s, new Color(1, 0.97f, 0.8f));
    }

    private static void Staff(PixelCanvas c, CharacterLook look, Vector2 hand, float s, float outline)
    {
        var top = hand + new Vector2(0, -26 * s);
        var bottom = hand + new Vector2(0, 22 * s);
        Part(c, outline, new Color(0.45f, 0.3f, 0.18f), (col, g) => c.Capsule(bottom, top, 1.8f * s, 1.8f * s, col, g));
        c.Glow(top.X, top.Y, 10 * s, look.Accent with { A = 0.5f });
        Part(c, outline, look.Accent, (col, g) => c.Circle(top.X, top.Y, 3.8f * s, col, g));
    }

    /// <summary>Draws a part twice: fattened in ink for the outline, then in its colour.</summary>
    internal static void Part(PixelCanvas c, float outline, Color fill, Action<Color, float> draw)
    {
        // The callback runs twice and must pass both its colour and its growth on to each shape;
        // without the growth the fill would hide the ink.
        draw(CharacterLook.Ink, outline);
        draw(fill, 0);
    }

    /// <summary>Two-bone IK: the elbow (or knee) for a limb from <paramref name="root"/> to <paramref name="end"/>;
    /// <paramref name="side"/> picks which way it bends (outwards from the body's centre).</summary>
    private static Vector2 Elbow(Vector2 root, Vector2 end, float upper, float lower, int side)
    {
        var d = end - root;
        // Clamping keeps the triangle solvable and the division below away from zero. The drawn
        // end point is not clamped, so a target out of reach gets a longer lower segment.
        float dist = Math.Clamp(d.Length(), 0.001f, upper + lower - 0.001f);
        var dir = d.LengthSquared() > 0 ? Vector2.Normalize(d) : new Vector2(0, -1);
        // Law of cosines: how far along the root-to-end line the joint lies. For a right leg from
        // (6, 42) to (9, 3) with bones 20.5 and 20, dist is 39.1, a is 19.8 and hgt is 5.3, which
        // puts the knee near (12.7, 22.6).
        float a = (upper * upper - lower * lower + dist * dist) / (2 * dist);
        // An end closer than the difference of the bone lengths makes the root negative; Max turns
        // that into 0 instead of NaN.
        float hgt = MathF.Sqrt(MathF.Max(0, upper * upper - a * a));
        var perp = new Vector2(-dir.Y, dir.X);
        // of the two solutions take the one on the outside (and, for hanging arms, slightly behind)
        var p1 = root + dir * a + perp * hgt;
        var p2 = root + dir * a - perp * hgt;
        // Side -1 takes the solution further left, +1 the one further right; on a tie, as with a
        // level limb, p1 wins.
        return (p1.X - root.X) * side >= (p2.X - root.X) * side ? p1 : p2;
    }

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        // Positive angles turn counter-clockwise with y up, which is why the lean is passed in
        // negated.
        float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
        return new Vector2(v.X * cs - v.Y * sn, v.X * sn + v.Y * cs);
    }

    private static Vector2 Mirror(Vector2 v) => new(-v.X, v.Y);

    /// <summary>
    /// The result is a copy, so the caller's look keeps its colours; name, styles and build carry
    /// over.
    /// </summary>
    private static CharacterLook Tinted(CharacterLook l) => l with
    {
        Skin = Palette.Miss(l.Skin),
        Hair = Palette.Miss(l.Hair),
        Top = Palette.Miss(l.Top),
        Bottom = Palette.Miss(l.Bottom),
        Shoes = Palette.Miss(l.Shoes),
        Accent = Palette.Miss(l.Accent),
    };
}
