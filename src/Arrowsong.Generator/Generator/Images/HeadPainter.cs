/*
 * Draws one head at a pixel position by stacking simple shapes from back to front. Paint builds a
 * HeadFrame from centre, radius, facing and tilt, and the helpers place their shapes through it,
 * so one set of head-unit coordinates serves both facings and any size. Hair is split in two:
 * HairBack runs before the skin circle and HairFront after the face, with the headwear on top of
 * both. A hood is split the same way, its back in HairBack and its rim in Hat. Moving a call in
 * Paint changes what covers what.
 */
using System.Numerics;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Content.Generator.Images;

/// <summary>
/// Paints a head with hair, headwear and a face. Shapes are placed in head units (1 = the head's radius, y up,
/// +x towards where the character looks) and turned by the tilt; the same code draws pose heads and portraits.
/// </summary>
internal static class HeadPainter
{
    /// <summary>
    /// Facing must be +1 or -1, because it multiplies every x and 0 would fold the face onto one
    /// line. Tilt is in radians, while center, radius and outline are in pixels.
    /// </summary>
    public static void Paint(PixelCanvas c, CharacterLook look, Vector2 center, float radius, int facing, Mouth mouth, Brow brow, float tilt, float outline)
    {
        var head = new HeadFrame(center, radius, facing, tilt);
        HairBack(c, look, head, outline);
        CharacterPainter.Part(c, outline, look.Skin, (col, g) => c.Circle(center.X, center.Y, radius, col, g));
        // At 0.86 with a radius of 0.17 the nose reaches 1.03, just past the edge of the head, so
        // it shows in the silhouette. Its ink is thinner than the head's.
        var nose = head.P(0.86f, -0.05f);
        CharacterPainter.Part(c, outline * 0.7f, look.Skin, (col, g) => c.Circle(nose.X, nose.Y, 0.17f * radius, col, g));
        Eyes(c, look, head);
        Brows(c, head, brow, look);
        MouthShape(c, head, mouth);
        HairFront(c, look, head, outline);
        Hat(c, look, head, outline);
    }

    /// <summary>Head-local placement: units of the radius, x towards the facing side, y up.</summary>
    private readonly record struct HeadFrame(Vector2 Center, float R, int Facing, float Tilt)
    {
        public Vector2 P(float x, float y)
        {
            // The flip for facing comes before the turn, so a positive tilt is clockwise on screen
            // for both facings. With radius 20, facing -1 and no tilt, (0.5, 0.25) lands 10 pixels
            // left of the centre and 5 above it.
            float px = x * Facing * R, py = -y * R;
            float cs = MathF.Cos(Tilt), sn = MathF.Sin(Tilt);
            return Center + new Vector2(px * cs - py * sn, px * sn + py * cs);
        }

        public Vector2[] Poly(params (float X, float Y)[] points)
        {
            // Order is kept, so callers must list the points as a walk around the edge of the
            // shape.
            var result = new Vector2[points.Length];
            for (int i = 0; i < points.Length; i++) result[i] = P(points[i].X, points[i].Y);
            return result;
        }

        /// <summary>Points on an arc of radius <paramref name="r"/> around (cx, cy), angles in degrees from the
        /// facing side, counter-clockwise.</summary>
        public IEnumerable<(float, float)> Arc(float cx, float cy, float r, float from, float to, int steps)
        {
            // Both ends are included, so 12 steps give 13 points. Steps must be above 0, since 0 /
            // 0 would make the angle NaN. A from greater than to walks the arc backwards, which
            // the hood's rim relies on. The points are still in head units and need Poly before
            // drawing.
            for (int i = 0; i <= steps; i++)
            {
                float a = (from + (to - from) * i / steps) * MathF.PI / 180;
                yield return (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            }
        }
    }

    private static void HairBack(PixelCanvas c, CharacterLook look, HeadFrame h, float outline)
    {
        // Spiky, Mohawk and Bald have nothing behind the head and match no case.
        switch (look.HairStyle)
        {
            case HairStyle.Bob:
            {
                // The ellipse is wider than the head, so after the skin is painted over it a rim
                // of hair remains around the face.
                var p = h.P(-0.05f, 0.1f);
                CharacterPainter.Part(c, outline, look.Hair, (col, g) => c.Ellipse(p.X, p.Y, 1.2f * h.R, 1.15f * h.R, col, 0, g));
                break;
            }
            case HairStyle.Long:
            {
                // The capsule runs from behind the crown to behind and below the neck, narrowing
                // from 1.0 to 0.6. Negative x is the back of the head for either facing.
                CharacterPainter.Part(c, outline, look.Hair, (col, g) => c.Capsule(h.P(-0.3f, 0.3f), h.P(-0.75f, -1.25f), 1.0f * h.R, 0.6f * h.R, col, g));
                break;
            }
            case HairStyle.Puff:
            {
                var p = h.P(-0.1f, 0.7f);
                CharacterPainter.Part(c, outline, look.Hair, (col, g) => c.Circle(p.X, p.Y, 1.3f * h.R, col, g));
                break;
            }
        }
        // Separate from the switch because a hood combines with any hair. It covers a bob, but the
        // lower end of long hair and the top of a puff still stick out.
        if (look.Headwear == Headwear.Hood)
        {
            var p = h.P(-0.12f, 0.12f);
            CharacterPainter.Part(c, outline, look.Top, (col, g) => c.Circle(p.X, p.Y, 1.4f * h.R, col, g));
        }
    }

    private static void HairFront(PixelCanvas c, CharacterLook look, HeadFrame h, float outline)
    {
        switch (look.HairStyle)
        {
            case HairStyle.Spiky:
            {
                // Each spike adds a base point, a tip and a second base point. For 60 degrees
                // these lie at 46, 90 and 76, so the tip leans back past its own base. The next
                // spike starts at 90 - 14 = 76, exactly where this one ends, and no gap opens
                // between them.
                var spikes = new List<(float, float)>();
                // spikes sweep backwards, away from the face
                float[] angles = [30, 60, 90, 120, 150, 180];
                for (int i = 0; i < angles.Length; i++)
                {
                    float a0 = (angles[i] - 14) * MathF.PI / 180, a1 = (angles[i] + 16) * MathF.PI / 180;
                    float tip = (angles[i] + 30) * MathF.PI / 180;
                    spikes.Add((1.0f * MathF.Cos(a0), 1.0f * MathF.Sin(a0) + 0.05f));
                    spikes.Add((1.55f * MathF.Cos(tip), 1.55f * MathF.Sin(tip) + 0.1f));
                    spikes.Add((1.0f * MathF.Cos(a1), 1.0f * MathF.Sin(a1) + 0.05f));
                }
                // The spikes end at the back of the head, so the hairline is walked from back to
                // front to close the outline without crossing it.
                spikes.Add((-1.0f, 0.2f));
                spikes.Add((0.2f, 0.45f));
                spikes.Add((0.95f, 0.35f));
                CharacterPainter.Part(c, outline, look.Hair, (col, g) => c.Polygon(h.Poly(spikes.ToArray()), col, g));
                break;
            }
            case HairStyle.Bob or HairStyle.Long or HairStyle.Puff:
            {
                // A radius of 1.06 puts the hair just outside the skin circle, hiding its upper
                // edge.
                var cap = h.Arc(0, 0.02f, 1.06f, 5, 175, 12).ToList();
                // The arc ends at the back, so these fringe points also run from back to front;
                // reversing them would make the polygon cross itself.
                cap.Add((-0.6f, 0.45f));
                cap.Add((0.1f, 0.35f));
                cap.Add((0.6f, 0.55f));
                CharacterPainter.Part(c, outline, look.Hair, (col, g) => c.Polygon(h.Poly(cap.ToArray()), col, g));
                break;
            }
            case HairStyle.Mohawk:
            {
                // Six teeth at 45, 67, 89, 111, 133 and 155 degrees. Each has an inner point about
                // 7 degrees ahead of its outer one, which gives the crest its saw edge.
                var crest = new List<(float, float)>();
                for (int i = 0; i <= 5; i++)
                {
                    float a = (45 + i * 22) * MathF.PI / 180;
                    crest.Add((0.95f * MathF.Cos(a - 0.12f), 0.95f * MathF.Sin(a - 0.12f)));
                    crest.Add((1.6f * MathF.Cos(a), 1.6f * MathF.Sin(a)));
                }
                // These two points, back then front, close the crest along the skull.
                crest.Add((-0.8f, 0.6f));
                crest.Add((0.6f, 0.8f));
                CharacterPainter.Part(c, outline, look.Hair, (col, g) => c.Polygon(h.Poly(crest.ToArray()), col, g));
                break;
            }
            case HairStyle.Bald:
            {
                var shine = h.P(0.2f, 0.6f);
                // The highlight's place follows facing and tilt, but its own slant is a fixed
                // -0.4.
                c.Ellipse(shine.X, shine.Y, 0.25f * h.R, 0.12f * h.R, new Color(1, 1, 1, 0.35f), -0.4f);
                break;
            }
        }
    }

    private static void Hat(PixelCanvas c, CharacterLook look, HeadFrame h, float outline)
    {
        // Several hats use these two colours, so an outfit that shifts top and accent recolours
        // them too; horns, crown and tricorn have fixed main colours.
        var trim = look.Accent;
        var felt = Palette.Darken(look.Top, 0.2f);
        switch (look.Headwear)
        {
            case Headwear.Cap:
            {
                // A half circle raised by 0.25. The polygon closes itself with a straight edge
                // from back to front, and that edge is the rim of the cap.
                var dome = h.Arc(0, 0.25f, 1.05f, 0, 180, 14).ToList();
                CharacterPainter.Part(c, outline, look.Accent, (col, g) => c.Polygon(h.Poly(dome.ToArray()), col, g));
                var brim = h.P(0.95f, 0.3f);
                // P turns only the centre of an ellipse, so the tilt is also passed as its
                // rotation; otherwise the brim would stay level on a tilted head.
                CharacterPainter.Part(c, outline, Palette.Darken(look.Accent, 0.25f), (col, g) => c.Ellipse(brim.X, brim.Y, 0.75f * h.R, 0.2f * h.R, col, h.Tilt, g));
                break;
            }
            case Headwear.Horns:
                for (int side = -1; side <= 1; side += 2)
                {
                    float s = side;
                    // Multiplying x by the side mirrors one set of points into both horns before
                    // facing and tilt are applied.
                    var horn = h.Poly((0.35f * s, 0.8f), (0.75f * s, 0.55f), (1.25f * s, 1.25f), (1.05f * s, 1.75f), (0.9f * s, 1.2f));
                    CharacterPainter.Part(c, outline, new Color(0.93f, 0.88f, 0.78f), (col, g) => c.Polygon(horn, col, g));
                }
                break;
            case Headwear.PointedHat:
            {
                var brim = h.P(0, 0.72f);
                CharacterPainter.Part(c, outline, felt, (col, g) => c.Ellipse(brim.X, brim.Y, 1.55f * h.R, 0.3f * h.R, col, h.Tilt, g));
                // The cone is drawn over the brim, and its tip at (-0.45, 2.55) bends towards the
                // back of the head.
                var cone = h.Poly((-0.8f, 0.8f), (0.8f, 0.8f), (0.15f, 2.0f), (-0.45f, 2.55f), (-0.2f, 1.9f));
                CharacterPainter.Part(c, outline, felt, (col, g) => c.Polygon(cone, col, g));
                var band = h.Poly((-0.78f, 0.82f), (0.78f, 0.82f), (0.68f, 1.08f), (-0.68f, 1.08f));
                c.Polygon(band, trim);
                break;
            }
            case Headwear.Bandana:
            {
                // The tail goes first so that the band covers the end where it is tied.
                var tail = h.Poly((-0.9f, 0.55f), (-1.75f, 0.15f), (-1.55f, 0.7f));
                CharacterPainter.Part(c, outline, look.Accent, (col, g) => c.Polygon(tail, col, g));
                // The arc stops at the back, so the back corner has to come before the front one.
                var bandTop = h.Arc(0, 0.05f, 1.05f, 10, 170, 12).Concat(new[] { (-1.0f, 0.45f), (1.0f, 0.45f) }).ToArray();
                CharacterPainter.Part(c, outline, look.Accent, (col, g) => c.Polygon(h.Poly(bandTop), col, g));
                break;
            }
            case Headwear.Crown:
            {
                // Starts along the base, then zigzags from front to back between peaks at 1.5,
                // 1.65 and 1.5 and notches at 1.1.
                var crown = h.Poly((-0.75f, 0.7f), (0.75f, 0.7f), (0.85f, 1.5f), (0.45f, 1.1f), (0, 1.65f), (-0.45f, 1.1f), (-0.85f, 1.5f));
                CharacterPainter.Part(c, outline, new Color(0.98f, 0.8f, 0.25f), (col, g) => c.Polygon(crown, col, g));
                var gem = h.P(0, 0.95f);
                c.Circle(gem.X, gem.Y, 0.15f * h.R, trim);
                break;
            }
            case Headwear.Antenna:
            {
                var top = h.P(0.15f, 1.75f);
                CharacterPainter.Part(c, outline, new Color(0.6f, 0.62f, 0.68f), (col, g) => c.Capsule(h.P(0, 0.95f), top, 0.09f * h.R, 0.07f * h.R, col, g));
                // The glow lies over the stalk but under the bulb, so the bulb keeps its solid
                // colour.
                c.Glow(top.X, top.Y, 0.7f * h.R, trim with { A = 0.55f });
                CharacterPainter.Part(c, outline, trim, (col, g) => c.Circle(top.X, top.Y, 0.2f * h.R, col, g));
                break;
            }
            case Headwear.Hood:
            {
                // Out along the outer arc and back along the inner one, which makes a closed band
                // around the face. Running both arcs the same way would make the polygon cross
                // itself. The back of the hood was already painted before the head.
                var rim = h.Arc(0, 0.05f, 1.12f, -10, 190, 16).Concat(h.Arc(0, 0.02f, 0.98f, 190, -10, 16)).ToArray();
                c.Polygon(h.Poly(rim), Palette.Darken(look.Top, 0.3f));
                break;
            }
            case Headwear.Tricorn:
            {
                // The shape is symmetrical, so it looks the same for both facings.
                var hat = h.Poly((-1.55f, 0.6f), (1.55f, 0.6f), (1.15f, 1.35f), (0.5f, 1.2f), (0, 1.55f), (-0.5f, 1.2f), (-1.15f, 1.35f));
                CharacterPainter.Part(c, outline, new Color(0.16f, 0.13f, 0.2f), (col, g) => c.Polygon(hat, col, g));
                var band = h.Poly((-1.4f, 0.62f), (1.4f, 0.62f), (1.3f, 0.8f), (-1.3f, 0.8f));
                c.Polygon(band, trim);
                break;
            }
            case Headwear.Turban:
            {
                // Two overlapping ellipses, the upper one lighter and set slightly back, read as
                // folds; the jewel sits on the facing side.
                var wrap = h.P(0, 0.72f);
                CharacterPainter.Part(c, outline, look.Accent, (col, g) => c.Ellipse(wrap.X, wrap.Y, 1.12f * h.R, 0.6f * h.R, col, h.Tilt, g));
                var upper = h.P(-0.1f, 1.05f);
                CharacterPainter.Part(c, outline, Palette.Lighten(look.Accent, 0.2f), (col, g) => c.Ellipse(upper.X, upper.Y, 0.8f * h.R, 0.45f * h.R, col, h.Tilt, g));
                var jewel = h.P(0.55f, 0.75f);
                c.Circle(jewel.X, jewel.Y, 0.16f * h.R, new Color(0.95f, 0.2f, 0.35f));
                break;
            }
        }
    }

    private static void Eyes(PixelCanvas c, CharacterLook look, HeadFrame h)
    {
        // two eyes turned a little towards the facing side (a three-quarter view)
        (float X, float Y)[] eyes = [(0.58f, 0.12f), (0.05f, 0.14f)];
        // Visor and Glow draw everything themselves and return; Dots and Glasses go on to the
        // shared eyeballs below.
        switch (look.Eyes)
        {
            case EyeStyle.Visor:
            {
                var mid = h.P(0.35f, 0.15f);
                // One bar replaces both eyes. The ink copy grows by a fixed 1.5 pixels, so this
                // edge does not thicken with the head as the outline parameter can.
                c.RoundedRect(mid.X, mid.Y, 0.62f * h.R, 0.2f * h.R, 0.18f * h.R, CharacterLook.Ink, h.Tilt, 1.5f);
                c.RoundedRect(mid.X, mid.Y, 0.62f * h.R, 0.2f * h.R, 0.18f * h.R, look.Accent, h.Tilt);
                var glint = h.P(0.55f, 0.2f);
                c.Ellipse(glint.X, glint.Y, 0.15f * h.R, 0.05f * h.R, new Color(1, 1, 1, 0.8f), h.Tilt);
                return;
            }
            case EyeStyle.Glow:
                foreach (var (x, y) in eyes)
                {
                    var p = h.P(x, y);
                    c.Glow(p.X, p.Y, 0.5f * h.R, look.Accent with { A = 0.6f });
                    c.Ellipse(p.X, p.Y, 0.16f * h.R, 0.2f * h.R, Palette.Lighten(look.Accent, 0.5f), h.Tilt);
                }
                return;
        }
        foreach (var (x, y) in eyes)
        {
            var p = h.P(x, y);
            c.Ellipse(p.X, p.Y, 0.2f * h.R, 0.26f * h.R, CharacterLook.Ink, h.Tilt, 1.2f);
            c.Ellipse(p.X, p.Y, 0.2f * h.R, 0.26f * h.R, new Color(1, 1, 1), h.Tilt);
            // The offset is in head units, so the pupils shift towards the side the character
            // looks.
            var pupil = h.P(x + 0.07f, y - 0.02f);
            c.Circle(pupil.X, pupil.Y, 0.12f * h.R, CharacterLook.Ink);
            // This offset is in screen pixels, so the glint stays at the upper left whatever the
            // facing or tilt.
            c.Circle(pupil.X - 0.04f * h.R, pupil.Y - 0.05f * h.R, 0.04f * h.R, new Color(1, 1, 1));
            if (look.Eyes == EyeStyle.Glasses) c.Ring(p.X, p.Y, 0.3f * h.R, 0.07f * h.R, Palette.Darken(look.Accent, 0.3f));
        }
        // The bridge spans the inner edges of the two rings, 0.05 + 0.3 = 0.35 and 0.58 - 0.3 =
        // 0.28. It is drawn after the loop so that it lies over both lenses.
        if (look.Eyes == EyeStyle.Glasses)
            c.Capsule(h.P(0.35f, 0.16f), h.P(0.28f, 0.16f), 0.05f * h.R, 0.05f * h.R, Palette.Darken(look.Accent, 0.3f));
    }

    private static void Brows(PixelCanvas c, HeadFrame h, Brow brow, CharacterLook look)
    {
        // The visor fills the space just under the brows, so they are left out.
        if (look.Eyes == EyeStyle.Visor) return;
        // inner ends (towards the nose) go up when worried, down when fierce
        float inner = brow switch { Brow.Worried => 0.5f, Brow.Fierce => 0.32f, _ => 0.44f };
        // Compare with inner: worried brows rise from 0.4 to 0.5 towards the nose, fierce ones
        // fall from 0.5 to 0.32, and the default is almost level.
        float outer = brow switch { Brow.Worried => 0.4f, Brow.Fierce => 0.5f, _ => 0.45f };
        var color = Palette.Darken(look.Hair, 0.35f);
        // The inner ends are at 0.45 and 0.2, facing each other between the eyes. The colour comes
        // from the hair, even for a bald look.
        c.Capsule(h.P(0.78f, outer), h.P(0.45f, inner), 0.06f * h.R, 0.06f * h.R, color);
        c.Capsule(h.P(-0.15f, outer), h.P(0.2f, inner), 0.06f * h.R, 0.06f * h.R, color);
    }

    private static void MouthShape(PixelCanvas c, HeadFrame h, Mouth mouth)
    {
        // The centre sits at 0.42, between the two eyes and towards the facing side, to match the
        // three-quarter view.
        var m = h.P(0.42f, -0.48f);
        var dark = new Color(0.3f, 0.08f, 0.12f);
        switch (mouth)
        {
            case Mouth.Closed:
                c.Capsule(h.P(0.25f, -0.47f), h.P(0.6f, -0.45f), 0.05f * h.R, 0.05f * h.R, CharacterLook.Ink);
                break;
            case Mouth.Smile:
                // The same five points are drawn twice, first grown by 0.8 pixels in ink, then in
                // the dark mouth colour; change both lists together or the rim becomes uneven.
                c.Polygon(h.Poly((0.12f, -0.38f), (0.72f, -0.36f), (0.6f, -0.6f), (0.42f, -0.68f), (0.22f, -0.6f)), CharacterLook.Ink, 0.8f);
                c.Polygon(h.Poly((0.12f, -0.38f), (0.72f, -0.36f), (0.6f, -0.6f), (0.42f, -0.68f), (0.22f, -0.6f)), dark);
                break;
            case Mouth.Frown:
                // Two strokes meet at the higher middle point (0.42, -0.48), so the corners turn
                // down.
                c.Capsule(h.P(0.2f, -0.6f), h.P(0.42f, -0.48f), 0.055f * h.R, 0.055f * h.R, CharacterLook.Ink);
                c.Capsule(h.P(0.42f, -0.48f), h.P(0.66f, -0.6f), 0.055f * h.R, 0.055f * h.R, CharacterLook.Ink);
                break;
            case Mouth.Sing:
                c.Ellipse(m.X, m.Y, 0.2f * h.R, 0.22f * h.R, CharacterLook.Ink, h.Tilt, 1.2f);
                c.Ellipse(m.X, m.Y, 0.2f * h.R, 0.22f * h.R, dark, h.Tilt);
                // The tongue's lower edge at -0.65 stays above the mouth's at -0.70, so it lies
                // within the opening.
                var tongue = h.P(0.42f, -0.58f);
                c.Ellipse(tongue.X, tongue.Y, 0.12f * h.R, 0.07f * h.R, new Color(0.9f, 0.42f, 0.45f), h.Tilt);
                break;
            case Mouth.Shout:
                // Subtracting from y moves the mouth up the screen, which keeps the larger opening
                // from reaching so far down the chin.
                c.Ellipse(m.X, m.Y - 0.02f * h.R, 0.28f * h.R, 0.3f * h.R, CharacterLook.Ink, h.Tilt, 1.2f);
                c.Ellipse(m.X, m.Y - 0.02f * h.R, 0.28f * h.R, 0.3f * h.R, dark, h.Tilt);
                break;
        }
    }
}
