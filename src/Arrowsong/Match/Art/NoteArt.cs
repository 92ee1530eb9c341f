using Arrowsong.Content.Data;
using System.Numerics;
using Arrowsong.Engine.Rendering;
using Arrowsong.Rhythm;

namespace Arrowsong.Match.Art;

/// <summary>
/// The pictures of the lanes, drawn in code: note heads pointing each lane's way (the player's bright, the
/// opponent's a shade darker), hold tails, the lane buttons at rest and pressed, the hold highlight and the hit
/// burst frames. Made once per process, and packed into one texture (<see cref="Atlas"/>): a frame draws hundreds
/// of these, and one texture lets the backend draw them in a handful of batches instead of switching per note. The
/// stage backdrop, the singers and the display's pictures stay textures of their own: few, big, drawn once a frame.
/// </summary>
public sealed class NoteArt
{
    /// <summary>World size of a note head and a lane button, in units.</summary>
    public const float NoteSize = MatchLayout.NoteSize;

    private const int HeadPixels = 96;
    private const int BurstPixels = 160;
    private const int BurstFrames = 7;

    // the pictures never change, so one set serves every run of the process (each window uploads its own copy)
    private static readonly Lazy<NoteArt> Shared = new(() => new NoteArt(packed: true));
    private static readonly Lazy<NoteArt> SharedLoose = new(() => new NoteArt(packed: false));

    public static readonly Color[] LaneColors =
    [
        new(0.76f, 0.31f, 0.85f), // Left: violet
        new(0.0f, 0.80f, 0.96f),  // Down: cyan
        new(0.15f, 0.87f, 0.35f), // Up: green
        new(0.98f, 0.26f, 0.36f), // Right: red
    ];

    private NoteArt(bool packed)
    {
        for (int lane = 0; lane < 4; lane++)
        {
            var dir = (ArrowDirection)lane;
            var color = LaneColors[lane];
            PlayerHead[lane] = Head(dir, color, "player");
            EnemyHead[lane] = Head(dir, Shade(color, 0.78f), "opponent");
            PlayerTail[lane] = Tail(color, "tail-" + dir);
            ButtonRest[lane] = Button(dir, color, pressed: false);
            ButtonPressed[lane] = Button(dir, color, pressed: true);
            Glow[lane] = MakeGlow(color, dir);
            Burst[lane] = MakeBurst(color, dir);
        }
        EnemyTail = Tail(new Color(0.62f, 0.58f, 0.72f), "tail-opponent");
        if (packed) Pack();
    }

    /// <summary>The art matches draw with: packed, unless <see cref="UseAtlas"/> was turned off.</summary>
    public static NoteArt Current => UseAtlas ? Shared.Value : SharedLoose.Value;

    /// <summary>Off, every picture is a texture of its own (to measure what the atlas saves); read when a match is built.</summary>
    internal static bool UseAtlas { get; set; } = true;

    /// <summary>The one texture of every picture; null for loose art.</summary>
    public TextureAtlas? Atlas { get; private set; }

    public Sprite[] PlayerHead { get; } = new Sprite[4];
    public Sprite[] EnemyHead { get; } = new Sprite[4];
    public Sprite[] PlayerTail { get; } = new Sprite[4];
    public Sprite EnemyTail { get; private set; }
    public Sprite[] ButtonRest { get; } = new Sprite[4];
    public Sprite[] ButtonPressed { get; } = new Sprite[4];
    public Sprite[] Glow { get; } = new Sprite[4];
    public Sprite[][] Burst { get; } = new Sprite[4][];

    private void Pack()
    {
        Sprite[][] sets = [PlayerHead, EnemyHead, PlayerTail, ButtonRest, ButtonPressed, Glow, .. Burst];
        var all = new List<Sprite> { EnemyTail };
        foreach (var set in sets) all.AddRange(set);
        var atlas = TextureAtlas.Pack("note-art", all);
        EnemyTail = atlas[EnemyTail];
        foreach (var set in sets)
            for (int i = 0; i < set.Length; i++) set[i] = atlas[set[i]];
        Atlas = atlas;
    }

    private static float Ppu(int pixels) => pixels / NoteSize;

    /// <summary>An arrow pointing up, in a box of <paramref name="s"/> pixels, turned to the lane's way.</summary>
    internal static Vector2[] ArrowShape(float s, ArrowDirection dir, float inset = 0f)
    {
        float m = s * 0.08f + inset;
        var c = new Vector2(s / 2f);
        Vector2[] up =
        [
            new(s / 2f, m),                   // tip
            new(s - m, s * 0.50f),            // right wing
            new(s * 0.66f - inset * 0.3f, s * 0.50f),
            new(s * 0.66f - inset * 0.3f, s - m),
            new(s * 0.34f + inset * 0.3f, s - m),
            new(s * 0.34f + inset * 0.3f, s * 0.50f),
            new(m, s * 0.50f),                // left wing
        ];
        float angle = ArrowAngles.Degrees(dir);
        for (int i = 0; i < up.Length; i++) up[i] = PixelCanvas.Rotate(up[i], c, angle);
        return up;
    }

    private static Sprite Head(ArrowDirection dir, Color color, string side)
    {
        var canvas = new PixelCanvas(HeadPixels, HeadPixels);
        var outer = ArrowShape(HeadPixels, dir);
        canvas.Polygon(outer, new Color(0.08f, 0.06f, 0.12f));
        var inner = ArrowShape(HeadPixels, dir, inset: 5f);
        var light = Color.Lerp(color, Color.White, 0.45f);
        canvas.Fill(p => PixelCanvas.PolygonDistance(p, inner), p => Color.Lerp(light, color, Math.Clamp(p.Y / HeadPixels * 1.4f, 0f, 1f)));
        var shine = ArrowShape(HeadPixels, dir, inset: 14f);
        canvas.PolygonOutline(shine, 2f, Color.White.WithAlpha(0.35f));
        return canvas.ToSprite($"note-{side}-{dir}", Ppu(HeadPixels));
    }

    private static Sprite Tail(Color color, string name)
    {
        const int w = 24, h = 16;
        var canvas = new PixelCanvas(w, h);
        canvas.Fill(p => MathF.Abs(p.X - w / 2f) - 7f, p => Color.Lerp(color, Color.White, 0.25f * (1 - MathF.Abs(p.X - w / 2f) / 7f)).WithAlpha(0.9f));
        // pivot at the top: turned upside down, the tail reaches up from the head, behind it
        return canvas.ToSprite(name, w / 0.5f, new Vector2(0.5f, 1f));
    }

    private static Sprite Button(ArrowDirection dir, Color color, bool pressed)
    {
        var canvas = new PixelCanvas(HeadPixels, HeadPixels);
        var outer = ArrowShape(HeadPixels, dir);
        var inner = ArrowShape(HeadPixels, dir, inset: 6f);
        if (pressed)
        {
            canvas.Polygon(outer, Color.Lerp(color, Color.White, 0.55f));
            canvas.Polygon(inner, Color.Lerp(color, Color.White, 0.25f).WithAlpha(0.85f));
        }
        else
        {
            canvas.Polygon(outer, new Color(0.55f, 0.6f, 0.72f, 0.9f));
            canvas.Polygon(inner, new Color(0.16f, 0.17f, 0.26f, 0.85f));
        }
        return canvas.ToSprite($"button-{dir}{(pressed ? "-pressed" : "")}", Ppu(HeadPixels));
    }

    private static Sprite MakeGlow(Color color, ArrowDirection dir)
    {
        const int s = 128;
        var canvas = new PixelCanvas(s, s);
        var c = new Vector2(s / 2f);
        canvas.Fill(p => Vector2.Distance(p, c) - s / 2f, p =>
        {
            float t = Vector2.Distance(p, c) / (s / 2f);
            return color.WithAlpha(0.55f * (1 - t) * (1 - t));
        });
        return canvas.ToSprite("glow-" + dir, s / (NoteSize * 1.6f));
    }

    private static Sprite[] MakeBurst(Color color, ArrowDirection dir)
    {
        var frames = new Sprite[BurstFrames];
        var c = new Vector2(BurstPixels / 2f);
        for (int f = 0; f < BurstFrames; f++)
        {
            float t = (f + 1f) / BurstFrames;
            float fade = 1f - t * 0.85f;
            var canvas = new PixelCanvas(BurstPixels, BurstPixels);
            canvas.Ring(c, 26f + 44f * t, 10f * (1 - t) + 2f, Color.Lerp(color, Color.White, 0.4f).WithAlpha(fade));
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f + 0.3f;
                var dirv = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var from = c + dirv * (20f + 50f * t);
                var to = c + dirv * (30f + 62f * t);
                canvas.Line(from, to, 5f * (1 - t) + 1.5f, Color.White.WithAlpha(fade));
            }
            frames[f] = canvas.ToSprite($"burst-{dir}-{f}", BurstPixels / (NoteSize * 1.9f));
        }
        return frames;
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
