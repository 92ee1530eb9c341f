/*
 * Paints six pictures on canvases of their own and hands them out as sprites of one shared atlas.
 * The first read of Current runs the private constructor, which calls the painting methods, packs
 * their loose sprites and keeps the packed ones; later reads return the same instance. Canvas y
 * runs down from the top, while pivots count upwards, so a pivot of (0.5, 0) is the bottom centre
 * and (0.5, 1) the top centre.
 */
using System.Numerics;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Match.Art;

/// <summary>
/// The stage behind the singers when a song's stage brings no scenery: a night sky, a skyline, spotlights, a lit
/// floor and a speaker. Drawn once per process, and packed into one texture: drawn in a single batch, not one per
/// picture.
/// </summary>
public sealed class BackdropArt
{
    private static readonly Lazy<BackdropArt> Shared = new(() => new BackdropArt());

    private BackdropArt()
    {
        Sprite[] loose = [Sky(), Skyline(), Floor(), Spotlight(new Color(0.5f, 0.8f, 1f)), Spotlight(new Color(1f, 0.6f, 0.85f)), Speaker()];
        // The packed sprites are picked by position, so the indices below must follow the order of
        // the list above.
        var packed = TextureAtlas.Pack("backdrop", loose).Sprites;
        SkySprite = packed[0];
        SkylineSprite = packed[1];
        FloorSprite = packed[2];
        SpotCool = packed[3];
        SpotWarm = packed[4];
        SpeakerSprite = packed[5];
    }

    public static BackdropArt Current => Shared.Value;

    public Sprite SkySprite { get; }
    public Sprite SkylineSprite { get; }
    public Sprite FloorSprite { get; }
    public Sprite SpotCool { get; }
    public Sprite SpotWarm { get; }
    public Sprite SpeakerSprite { get; }

    private static Sprite Sky()
    {
        const int w = 8, h = 256;
        var canvas = new PixelCanvas(w, h);
        var top = new Color(0.07f, 0.05f, 0.2f);
        var bottom = new Color(0.42f, 0.16f, 0.42f);
        // A constant distance of -1 counts as deep inside, so every pixel gets full coverage.
        canvas.Fill(_ => -1f, p => Color.Lerp(top, bottom, p.Y / h));
        return canvas.ToSprite("sky", 1f);
    }

    private static Sprite Skyline()
    {
        const int w = 1024, h = 220;
        var canvas = new PixelCanvas(w, h);
        // The fixed seed gives the same skyline on each run; an extra draw from it would change
        // all that follows.
        var random = new Random(11);
        var dark = new Color(0.1f, 0.07f, 0.2f);
        int x = 0;
        while (x < w)
        {
            int bw = random.Next(50, 120), bh = random.Next(60, 200);
            // Reaching 4 pixels below the canvas cuts off the rounded bottom corners, and ending 4
            // short of the width leaves a gap before the next building.
            canvas.RoundedBox(new Vector2(x, h - bh), new Vector2(x + bw - 4, h + 4), 3, dark);
            for (int wy = h - bh + 12; wy < h - 10; wy += 18)
                for (int wx = x + 8; wx < x + bw - 14; wx += 16)
                    if (random.NextDouble() < 0.35)
                        canvas.RoundedBox(new Vector2(wx, wy), new Vector2(wx + 7, wy + 9), 1, new Color(1f, 0.85f, 0.45f, 0.8f));
            x += bw;
        }
        return canvas.ToSprite("skyline", 60f, new Vector2(0.5f, 0f));
    }

    private static Sprite Floor()
    {
        const int w = 512, h = 96;
        var canvas = new PixelCanvas(w, h);
        canvas.Fill(_ => -1f, p => Color.Lerp(new Color(0.28f, 0.17f, 0.3f), new Color(0.12f, 0.08f, 0.14f), p.Y / h));
        // The lines fan out from the centre for depth: the leftmost runs from x = 136 at the top
        // to -184 at the bottom, clipped at the edge.
        for (int i = 0; i < 9; i++)
            canvas.Line(new Vector2(w / 2f + (i - 4) * 30, 0), new Vector2(w / 2f + (i - 4) * 110, h), 2, new Color(1, 1, 1, 0.08f));
        canvas.Line(new Vector2(0, 2), new Vector2(w, 2), 4, new Color(0.95f, 0.55f, 0.85f, 0.8f));
        return canvas.ToSprite("floor", 512f / 26f, new Vector2(0.5f, 1f));
    }

    private static Sprite Spotlight(Color color)
    {
        const int w = 200, h = 400;
        var canvas = new PixelCanvas(w, h);
        // The beam's half-width grows from 10 at the top to 98 at the bottom, just inside the
        // canvas's 100.
        canvas.Fill(p => MathF.Abs(p.X - w / 2f) - (10 + p.Y * 0.22f), p => color.WithAlpha(0.16f * (1 - p.Y / h)));
        return canvas.ToSprite("spotlight", 50f, new Vector2(0.5f, 1f));
    }

    private static Sprite Speaker()
    {
        const int w = 120, h = 160;
        var canvas = new PixelCanvas(w, h);
        canvas.RoundedBox(new Vector2(2, 2), new Vector2(w - 2, h - 2), 10, new Color(0.06f, 0.05f, 0.08f));
        canvas.RoundedBox(new Vector2(8, 8), new Vector2(w - 8, h - 8), 8, new Color(0.18f, 0.16f, 0.22f));
        // Later shapes cover earlier ones, so each dark cone comes before its lighter centre.
        canvas.Circle(new Vector2(w / 2f, 48), 26, new Color(0.05f, 0.04f, 0.06f));
        canvas.Circle(new Vector2(w / 2f, 48), 12, new Color(0.3f, 0.28f, 0.36f));
        canvas.Circle(new Vector2(w / 2f, 112), 34, new Color(0.05f, 0.04f, 0.06f));
        canvas.Circle(new Vector2(w / 2f, 112), 16, new Color(0.3f, 0.28f, 0.36f));
        return canvas.ToSprite("speaker", 80f, new Vector2(0.5f, 0f));
    }
}
