/*
 * Paints a stage's backdrop from plain shapes, with colours taken from a StageTheme and positions
 * rolled from a SeededRandom. Sky, Scroll, Far and Ground each start a fresh canvas, mostly choose
 * their picture by the theme's backdrop, and return it; Ground also asks Scenery for a list of
 * items and hands each to Paint. Nothing is kept between calls, so the picture follows from the
 * theme and the state of the generator. Shapes are drawn back to front, and adding, removing or
 * reordering a roll changes whatever is rolled after it.
 */
using System.Numerics;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Content.Generator.Images;

/// <summary>
/// Paints the four background layers of a stage, each <see cref="Width"/> × <see cref="Height"/> pixels (shown at
/// twice their size): the sky, a scrolling layer (clouds, fog or drifting sand; it tiles horizontally), the far
/// scenery, and the ground the singers stand on, whose floor line is <see cref="FloorRow"/>.
/// </summary>
internal static class BackgroundPainter
{
    /// <summary>
    /// Width is also the tiling period used by Wrapped. Many positions below are literals chosen
    /// for this size, such as the centre column 640 or the sun's range of 200 to 1080, so a new
    /// size means revisiting them too.
    /// </summary>
    public const int Width = 1280, Height = 640;

    /// <summary>Pixel row of the floor where the characters' feet are.</summary>
    public const int FloorRow = 480;

    /// <summary>
    /// Fills the whole canvas with the gradient, then adds stars and a moon at night, or a sun by
    /// day. The stars stay in the top 70% (rows 0 to 448). The moon comes after them so that its
    /// disc covers those behind it, and its two spots sit at fixed offsets well inside the 46-pixel
    /// radius.
    /// </summary>
    public static PixelCanvas Sky(StageTheme t, SeededRandom rng)
    {
        var c = new PixelCanvas(Width, Height);
        c.VerticalGradient(0, Height, t.SkyTop, t.SkyBottom);
        if (t.Night)
        {
            for (int i = 0; i < 160; i++)
            {
                float x = (float)rng.Range(0, Width), y = (float)rng.Range(0, Height * 0.7);
                float r = (float)rng.Range(0.6, 1.8);
                c.Circle(x, y, r, new Color(1, 1, 0.92f, (float)rng.Range(0.4, 1)));
            }
            float mx = (float)rng.Range(200, 1080), my = (float)rng.Range(70, 170);
            c.Glow(mx, my, 150, new Color(1, 1, 0.9f, 0.25f));
            c.Circle(mx, my, 46, new Color(0.98f, 0.96f, 0.86f));
            c.Circle(mx + 14, my - 8, 9, new Color(0.88f, 0.86f, 0.78f));
            c.Circle(mx - 16, my + 12, 6, new Color(0.88f, 0.86f, 0.78f));
        }
        else
        {
            // These ranges keep the whole disc on the canvas: at the highest, row 80 less the
            // radius 58 leaves 22 rows above it. The wider glow may run over the edge.
            float sx = (float)rng.Range(200, 1080), sy = (float)rng.Range(80, 200);
            c.Glow(sx, sy, 260, Palette.Lighten(t.Accent, 0.6f) with { A = 0.45f });
            c.Circle(sx, sy, 58, Palette.Lighten(t.Accent, 0.75f));
        }
        return c;
    }

    public static PixelCanvas Scroll(StageTheme t, SeededRandom rng)
    {
        var c = new PixelCanvas(Width, Height);
        switch (t.Backdrop)
        {
            case Backdrop.Pines:
                // fog banks drifting between the trees
                for (int i = 0; i < 14; i++)
                {
                    float x = (float)rng.Range(0, Width), y = (float)rng.Range(300, 470);
                    Wrapped(x, w => c.Ellipse(w, y, (float)rng.Range(160, 320), (float)rng.Range(18, 40), new Color(0.85f, 0.92f, 0.95f, 0.22f)));
                }
                break;
            case Backdrop.Dunes:
                for (int i = 0; i < 18; i++)
                {
                    float x = (float)rng.Range(0, Width), y = (float)rng.Range(260, 430);
                    Wrapped(x, w => c.Ellipse(w, y, (float)rng.Range(120, 260), (float)rng.Range(6, 14), Palette.Lighten(t.Ground, 0.35f) with { A = 0.3f }));
                }
                break;
            // A backdrop without a case of its own gets clouds here, whereas Far, Ground and
            // Scenery have no default and add nothing for a value they don't list. A new backdrop
            // therefore needs a case in each of those three.
            default:
            {
                var cloud = t.Night ? new Color(0.55f, 0.5f, 0.7f, 0.55f) : new Color(1, 1, 1, 0.9f);
                var shade = t.Night ? new Color(0.4f, 0.35f, 0.55f, 0.55f) : new Color(0.85f, 0.9f, 0.97f, 0.9f);
                int count = t.Backdrop == Backdrop.SkyIslands ? 9 : 6;
                for (int i = 0; i < count; i++)
                {
                    float x = (float)rng.Range(0, Width), y = (float)rng.Range(60, 300);
                    float size = (float)rng.Range(30, 60);
                    // The puffs are rolled into a list before Wrapped runs its callback three
                    // times, so the three copies of a cloud have the same outline.
                    var puffs = new List<(float, float, float)>();
                    int n = rng.Between(4, 7);
                    // Puffs stand 0.8 × size apart around x. With size 50 and n = 4 the offsets
                    // are -80, -40, 0 and 40, and the radii run from 35 to 60, so neighbours
                    // overlap and the cloud has no gaps.
                    for (int k = 0; k < n; k++)
                        puffs.Add(((k - n / 2f) * size * 0.8f, (float)rng.Range(-size * 0.5, size * 0.2), size * (float)rng.Range(0.7, 1.2)));
                    Wrapped(x, w =>
                    {
                        // All the shade circles go down before any cloud circle. They sit a
                        // quarter radius lower, so the shade shows along the underside; drawn puff
                        // by puff, shade would land on top of neighbouring puffs.
                        foreach (var (dx, dy, r) in puffs) c.Circle(w + dx, y + dy + r * 0.25f, r, shade);
                        foreach (var (dx, dy, r) in puffs) c.Circle(w + dx, y + dy, r, cloud);
                    });
                }
                break;
            }
        }
        return c;
    }

    public static PixelCanvas Far(StageTheme t, SeededRandom rng)
    {
        var c = new PixelCanvas(Width, Height);
        switch (t.Backdrop)
        {
            case Backdrop.Backyard: Hills(c, t, rng); break;
            case Backdrop.Harbor: Skyline(c, t, rng); break;
            case Backdrop.Pines: PineRidge(c, t, rng); break;
            case Backdrop.SkyIslands: Islands(c, t, rng); break;
            case Backdrop.Dunes: DuneLine(c, t, rng); break;
        }
        return c;
    }

    /// <summary>
    /// Paints the floor first and the scenery over it. Scenery rolls numbers only for Pines, whose
    /// floor rolls none, so calling Scenery with a generator in the state Ground received gives the
    /// very items painted here. A roll added to the Pines floor would end that.
    /// </summary>
    public static PixelCanvas Ground(StageTheme t, SeededRandom rng)
    {
        var c = new PixelCanvas(Width, Height);
        var g = t.Ground;
        switch (t.Backdrop)
        {
            case Backdrop.Backyard:
                // Rows grow downwards, so subtracting from FloorRow raises the lawn: its edge
                // waves between rows 434 and 446. The deck starts at 468, 12 rows above the feet,
                // which puts the characters on the boards and not on their back edge.
                c.BelowCurve(x => FloorRow - 40 + 6 * MathF.Sin(x * 0.01f), Palette.Darken(g, 0.1f), Height);
                Planks(c, 300, 980, FloorRow - 12, Height, new Color(0.62f, 0.42f, 0.25f), 46);
                break;
            case Backdrop.Harbor:
                // Water fills rows 430 to 485 and gets its glints before the quay is laid. The
                // planks start at row 470 and cover the water and glints below that, so they have
                // to come last.
                c.VerticalGradient(FloorRow - 50, FloorRow + 5, Palette.Darken(t.SkyBottom, 0.5f), Palette.Darken(t.SkyBottom, 0.7f));
                for (int i = 0; i < 40; i++)
                {
                    float x = (float)rng.Range(0, Width), y = (float)rng.Range(FloorRow - 45, FloorRow);
                    c.Capsule(new Vector2(x, y), new Vector2(x + (float)rng.Range(10, 40), y), 1.2f, 1.2f, t.Accent with { A = 0.45f });
                }
                Planks(c, 0, Width, FloorRow - 10, Height, Palette.Darken(g, 0.1f), 64);
                break;
            case Backdrop.Pines:
                c.BelowCurve(x => FloorRow - 25 + 8 * MathF.Sin(x * 0.008f + 1), g, Height);
                c.Ellipse(640, FloorRow + 30, 520, 70, Palette.Lighten(g, 0.15f));
                break;
            case Backdrop.SkyIslands:
                Planks(c, 0, Width, FloorRow - 14, Height, new Color(0.55f, 0.36f, 0.22f), 52);
                break;
            case Backdrop.Dunes:
                c.BelowCurve(x => FloorRow - 30 + 10 * MathF.Sin(x * 0.006f), g, Height);
                // The slab spans rows 466 to 554. The paler lip drawn over it spans 462 to 482,
                // which takes in the floor row where the feet are.
                c.RoundedRect(640, FloorRow + 30, 520, 44, 10, new Color(0.72f, 0.62f, 0.5f));
                c.RoundedRect(640, FloorRow - 8, 500, 10, 5, new Color(0.82f, 0.72f, 0.58f));
                break;
        }
        var items = Scenery(t, rng);
        for (int i = 0; i < items.Count; i++) Paint(c, items[i], t.Accent);
        return c;
    }

    /// <summary>
    /// The ground layer's free-standing scenery. It stands in the two front corners, under the lane buttons and
    /// beside the score line, the only part of the view the ground (which does not follow the camera) keeps clear
    /// of the lanes and the display wherever the camera is; lampposts or speakers in the middle of the floor would
    /// cut through the buttons.
    /// </summary>
    public static List<SceneryItem> Scenery(StageTheme t, SeededRandom rng)
    {
        var items = new List<SceneryItem>();
        // layer pixels: x from 60 to 300 on the left and 980 to 1220 on the right, standing on row 588
        const float Front = 588, Left = 150, Right = Width - Left;
        switch (t.Backdrop)
        {
            case Backdrop.Backyard:
                items.Add(new(SceneryKind.Speaker, Left, Front, 40));
                items.Add(new(SceneryKind.Speaker, Right, Front, 40));
                break;
            case Backdrop.Harbor:
                // Mirrored pairs: k = 0 gives columns 90 and 1190, k = 1 gives 240 and 1040.
                for (int k = 0; k < 2; k++)
                {
                    items.Add(new(SceneryKind.Bollard, 90 + k * 150, Front, 30));
                    items.Add(new(SceneryKind.Bollard, Width - 90 - k * 150, Front, 30));
                }
                break;
            case Backdrop.Pines:
                for (int i = 0; i < 6; i++)
                {
                    // Three mushrooms for each corner. The stumps are added after them and painted
                    // in list order, so a stump hides a mushroom rolled behind it.
                    float x = i < 3 ? (float)rng.Range(90, 290) : (float)rng.Range(990, 1190);
                    items.Add(new(SceneryKind.Mushroom, x, Front - (float)rng.Range(0, 8), (float)rng.Range(6, 9)));
                }
                // The size is 0 because Paint does not pass it on for stumps and barrels, which
                // have fixed measurements.
                items.Add(new(SceneryKind.Stump, 120, Front, 0));
                items.Add(new(SceneryKind.Stump, Width - 120, Front, 0));
                break;
            case Backdrop.SkyIslands:
                items.Add(new(SceneryKind.Barrel, Left, Front, 0));
                items.Add(new(SceneryKind.Barrel, Right, Front, 0));
                break;
            case Backdrop.Dunes:
                items.Add(new(SceneryKind.Torch, Left, Front, 42));
                items.Add(new(SceneryKind.Torch, Right, Front, 42));
                break;
        }
        return items;
    }

    /// <summary>
    /// The size means something else for each kind: half the height of a speaker, the post's height
    /// for a bollard, half the cap's width for a mushroom and the pole's length for a torch.
    /// </summary>
    private static void Paint(PixelCanvas c, SceneryItem item, Color accent)
    {
        switch (item.Kind)
        {
            case SceneryKind.Speaker: Speaker(c, item.X, item.Bottom, item.Size); break;
            case SceneryKind.Bollard: Bollard(c, item.X, item.Bottom, item.Size, accent); break;
            case SceneryKind.Mushroom: Mushroom(c, item.X, item.Bottom, accent, item.Size); break;
            case SceneryKind.Stump: Stump(c, item.X, item.Bottom); break;
            case SceneryKind.Barrel: Barrel(c, item.X, item.Bottom); break;
            case SceneryKind.Torch: Torch(c, item.X, item.Bottom, item.Size, accent); break;
        }
    }

    /// <summary>
    /// Works from the back forwards: pale ridge, trees, near ridge, house. The near ridge follows
    /// the trees so that it covers whatever part of a trunk falls below its line.
    /// </summary>
    private static void Hills(PixelCanvas c, StageTheme t, SeededRandom rng)
    {
        float p1 = (float)rng.Range(0, 6), p2 = (float)rng.Range(0, 6);
        c.BelowCurve(x => 330 + 40 * MathF.Sin(x * 0.004f + p1) + 20 * MathF.Sin(x * 0.011f + p2), Palette.Lighten(t.Far, 0.25f), Height);
        for (int i = 0; i < 7; i++)
        {
            float x = (float)rng.Range(40, 1240), y = (float)rng.Range(360, 400), r = (float)rng.Range(26, 44);
            c.RoundedRect(x, y + r, 5, r * 0.8f, 2, new Color(0.4f, 0.28f, 0.18f));
            c.Circle(x, y, r, Palette.Darken(t.Far, 0.15f));
        }
        c.BelowCurve(x => 400 + 25 * MathF.Sin(x * 0.006f + p2), t.Far, Height);
        float hx = (float)rng.Range(120, 1100);
        c.RoundedRect(hx, 350, 70, 45, 3, Palette.Lighten(t.Accent, 0.4f));
        c.Polygon([new(hx - 85, 310), new(hx + 85, 310), new(hx, 255)], Palette.Darken(t.Accent, 0.3f));
        c.RoundedRect(hx - 25, 350, 14, 14, 2, new Color(1, 0.93f, 0.6f));
        // Centre 365 plus half-height 30 ends at row 395, level with the foot of the walls (350 +
        // 45). Move the two together.
        c.RoundedRect(hx + 28, 365, 14, 30, 2, new Color(0.35f, 0.22f, 0.15f));
    }

    private static void Skyline(PixelCanvas c, StageTheme t, SeededRandom rng)
    {
        // Starts and ends 20 pixels beyond the canvas so the row of buildings is cut by both
        // edges. Each building stands on row 440.
        float x = -20;
        while (x < Width + 20)
        {
            float w = (float)rng.Range(50, 130), h = (float)rng.Range(120, 330);
            float top = 440 - h;
            var body = Palette.Darken(t.Far, (float)rng.Range(0, 0.35));
            c.RoundedRect(x + w / 2, top + h / 2, w / 2, h / 2, 2, body);
            // A grid of possible windows, each lit with a chance of 0.4. A building 50 wide and
            // 120 high has two columns and five rows, so about four lit windows. An extra roll is
            // made only for a lit one, so the number of rolls varies from building to building.
            for (float wy = top + 14; wy < 430; wy += 20)
                for (float wx = x + 10; wx < x + w - 10; wx += 16)
                    if (rng.Chance(0.4)) c.RoundedRect(wx + 4, wy, 4, 6, 1, Palette.Lighten(t.Accent, (float)rng.Range(0, 0.5)) with { A = 0.85f });
            x += w + (float)rng.Range(2, 14);
        }
        // no harbour crane: its mast and jib would cross the lanes wherever it stood
    }

    private static void PineRidge(PixelCanvas c, StageTheme t, SeededRandom rng)
    {
        for (int row = 0; row < 2; row++)
        {
            var color = row == 0 ? Palette.Lighten(t.Far, 0.18f) : t.Far;
            float baseY = row == 0 ? 400 : 450;
            for (float x = -30; x < Width + 30; x += (float)rng.Range(38, 70))
            {
                float h = (float)rng.Range(150, 260) * (row == 0 ? 0.8f : 1f);
                float w = h * 0.32f;
                for (int tier = 0; tier < 3; tier++)
                {
                    // Each tier starts higher and is narrower than the one below, and overlaps it.
                    // For h = 200 in the front row the tiers start at rows 450, 387.5 and 325,
                    // with half-widths 64, 48 and 32, and the tip is at 235.
                    float ty = baseY - h * tier / 3.2f;
                    float tw = w * (1 - tier * 0.25f);
                    c.Polygon([new(x - tw, ty), new(x + tw, ty), new(x, ty - h * 0.45f)], color);
                }
                c.RoundedRect(x, baseY + 10, 4, 14, 2, Palette.Darken(color, 0.3f));
            }
            // Drawn after its row of trees to bury the trunk ends, and before the next row so the
            // nearer trees stand in front.
            c.BelowCurve(_ => baseY + 10, color, Height);
        }
    }

    private static void Islands(PixelCanvas c, StageTheme t, SeededRandom rng)
    {
        for (int i = 0; i < 4; i++)
        {
            // One island per 320-pixel slot, shifted by at most 60, so centres stay at least 200
            // apart.
            float x = 160 + i * 320 + (float)rng.Range(-60, 60), y = (float)rng.Range(250, 380), w = (float)rng.Range(70, 140);
            c.Polygon([new(x - w, y), new(x + w, y), new(x + w * 0.3f, y + w * 0.9f), new(x - w * 0.2f, y + w * 1.1f)], Palette.Darken(t.Far, 0.3f));
            c.Ellipse(x, y, w, 16, Palette.Lighten(t.Far, 0.1f));
            for (int k = 0; k < 3; k++)
            {
                float tx = x + (float)rng.Range(-w * 0.7, w * 0.7);
                c.RoundedRect(tx, y - 14, 3, 14, 1, new Color(0.4f, 0.28f, 0.18f));
                c.Circle(tx, y - 30, (float)rng.Range(12, 20), Palette.Darken(t.Far, 0.05f));
            }
        }
        float ax = (float)rng.Range(200, 1080), ay = (float)rng.Range(120, 200);
        c.Ellipse(ax, ay, 90, 30, Palette.Darken(t.Accent, 0.2f));
        c.RoundedRect(ax, ay + 42, 36, 10, 4, new Color(0.45f, 0.3f, 0.2f));
        c.Capsule(new Vector2(ax - 30, ay + 20), new Vector2(ax - 20, ay + 36), 1, 1, CharacterLook.Ink);
        c.Capsule(new Vector2(ax + 30, ay + 20), new Vector2(ax + 20, ay + 36), 1, 1, CharacterLook.Ink);
        // Painted last, so the lower tips of the islands sink into the white band.
        c.BelowCurve(x => 470 + 12 * MathF.Sin(x * 0.02f), new Color(1, 1, 1, 0.85f), Height);
    }

    private static void DuneLine(PixelCanvas c, StageTheme t, SeededRandom rng)
    {
        float p = (float)rng.Range(0, 6);
        float px = (float)rng.Range(200, 1000);
        c.Polygon([new(px - 130, 400), new(px + 130, 400), new(px, 250)], Palette.Darken(t.Far, 0.15f));
        // The darker face goes over the full triangle, sharing its peak and right corner, which
        // leaves the lit side visible on the left.
        c.Polygon([new(px, 250), new(px + 130, 400), new(px + 40, 400)], Palette.Darken(t.Far, 0.35f));
        c.Polygon([new(px + 170, 400), new(px + 330, 400), new(px + 250, 310)], Palette.Darken(t.Far, 0.2f));
        c.BelowCurve(x => 380 + 30 * MathF.Sin(x * 0.005f + p) + 14 * MathF.Sin(x * 0.013f), Palette.Lighten(t.Far, 0.15f), Height);
        c.BelowCurve(x => 420 + 22 * MathF.Sin(x * 0.007f + p * 2), t.Far, Height);
    }

    /// <summary>
    /// Draws a deck with its long lines, slanting joints and a bright back edge that covers the
    /// tops of the joints. The plank width must be above zero or the joint loop never ends, and
    /// above 20 to keep the first joint's lower end inside the deck.
    /// </summary>
    private static void Planks(PixelCanvas c, float x0, float x1, float top, float bottom, Color wood, float plank)
    {
        c.RoundedRect((x0 + x1) / 2, (top + bottom) / 2, (x1 - x0) / 2, (bottom - top) / 2, 4, wood);
        for (float y = top + 20; y < bottom; y += 24)
            c.Capsule(new Vector2(x0 + 4, y), new Vector2(x1 - 4, y), 1, 1, Palette.Darken(wood, 0.3f));
        for (float x = x0 + plank; x < x1; x += plank)
            c.Capsule(new Vector2(x, top + 2), new Vector2(x - 20, bottom), 0.8f, 0.8f, Palette.Darken(wood, 0.22f));
        c.Capsule(new Vector2(x0, top), new Vector2(x1, top), 2.5f, 2.5f, Palette.Lighten(wood, 0.2f));
    }

    /// <summary>
    /// The size is half the height: 40 gives a box 80 tall and 44 wide. The ink goes first, since
    /// the box's own colour is then laid over it.
    /// </summary>
    private static void Speaker(PixelCanvas c, float x, float bottom, float size)
    {
        var box = new Color(0.15f, 0.14f, 0.18f);
        c.RoundedRect(x, bottom - size, size * 0.55f, size, 6, CharacterLook.Ink, 0, 2);
        c.RoundedRect(x, bottom - size, size * 0.55f, size, 6, box);
        c.Circle(x, bottom - size * 1.45f, size * 0.22f, new Color(0.35f, 0.35f, 0.4f));
        c.Circle(x, bottom - size * 0.65f, size * 0.38f, new Color(0.3f, 0.3f, 0.36f));
        c.Circle(x, bottom - size * 0.65f, size * 0.14f, new Color(0.1f, 0.1f, 0.12f));
    }

    /// <summary>A short lit post on the quay, <paramref name="size"/> × 1.6 pixels tall with its glow.</summary>
    private static void Bollard(PixelCanvas c, float x, float bottom, float size, Color light)
    {
        c.Capsule(new Vector2(x, bottom), new Vector2(x, bottom - size * 1.0f), size * 0.18f, size * 0.14f, new Color(0.15f, 0.15f, 0.2f));
        c.Glow(x, bottom - size, size * 0.6f, light with { A = 0.5f });
        c.Circle(x, bottom - size, size * 0.22f, Palette.Lighten(light, 0.6f));
    }

    private static void Mushroom(PixelCanvas c, float x, float y, Color glow, float size)
    {
        c.Glow(x, y - size, size * 2.5f, glow with { A = 0.35f });
        c.RoundedRect(x, y - size * 0.4f, size * 0.25f, size * 0.5f, 2, new Color(0.9f, 0.88f, 0.8f));
        c.Ellipse(x, y - size, size, size * 0.55f, Palette.Lighten(glow, 0.3f));
    }

    private static void Stump(PixelCanvas c, float x, float y)
    {
        c.RoundedRect(x, y - 20, 34, 24, 6, new Color(0.4f, 0.26f, 0.16f));
        c.Ellipse(x, y - 44, 34, 9, new Color(0.62f, 0.46f, 0.3f));
        c.Ring(x, y - 44, 18, 2, new Color(0.5f, 0.35f, 0.22f));
    }

    /// <summary>
    /// The hoops sit 18 rows above and below the barrel's middle at y - 34, so moving the body
    /// means moving both.
    /// </summary>
    private static void Barrel(PixelCanvas c, float x, float y)
    {
        c.RoundedRect(x, y - 34, 26, 34, 10, CharacterLook.Ink, 0, 2);
        c.RoundedRect(x, y - 34, 26, 34, 10, new Color(0.58f, 0.38f, 0.2f));
        c.RoundedRect(x, y - 52, 26, 3, 1, new Color(0.3f, 0.3f, 0.34f));
        c.RoundedRect(x, y - 16, 26, 3, 1, new Color(0.3f, 0.3f, 0.34f));
    }

    /// <summary>
    /// Everything scales with the pole. At size 42 the flame runs from about 41 to 56 pixels above
    /// the foot, so it just overlaps the pole's tip.
    /// </summary>
    private static void Torch(PixelCanvas c, float x, float y, float size, Color flame)
    {
        c.Capsule(new Vector2(x, y), new Vector2(x, y - size), size * 0.12f, size * 0.1f, new Color(0.35f, 0.25f, 0.18f));
        c.Glow(x, y - size * 1.2f, size * 0.7f, flame with { A = 0.5f });
        c.Ellipse(x, y - size * 1.15f, size * 0.1f, size * 0.18f, flame);
        c.Ellipse(x, y - size * 1.1f, size * 0.05f, size * 0.1f, new Color(1, 0.95f, 0.7f));
    }

    /// <summary>Draws a shape at x and at x ± the width, so a tiled layer has no seam.</summary>
    private static void Wrapped(float x, Action<float> draw)
    {
        // For example, a shape at 1200 reaching 200 to each side runs 120 pixels over the right
        // edge; its copy at -80 paints that part at the left, and the copy at 2480 falls outside
        // the canvas.
        draw(x);
        draw(x - Width);
        draw(x + Width);
    }
}
