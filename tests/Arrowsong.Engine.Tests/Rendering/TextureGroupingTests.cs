using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Engine.Tests.Batching;

/// <summary>
/// Grouping by texture changes the order of the draw list only where nothing shows it: the same commands are drawn,
/// every two that overlap on screen keep their order, and sorting orders never mix.
/// </summary>
public sealed class TextureGroupingTests
{
    private static readonly Texture2D[] Textures =
        [Pixel("a"), Pixel("b"), Pixel("c")];

    private static Texture2D Pixel(string name) => Texture2D.FromPixels(name, 1, 1, [255, 255, 255, 255]);

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(3, 30f)]  // turned quads: their bounds are the turned corners'
    public void Grouping_keeps_the_order_of_every_overlapping_pair(int seed, float rotation)
    {
        using var t = new TestEngine(_ => Scatter(seed, rotation));
        t.Engine.Rendering.GroupByTexture = false;
        t.Frames(1);
        var before = t.Backend.LastFrame;
        t.Engine.Rendering.GroupByTexture = true;
        t.Frames(1);
        var after = t.Backend.LastFrame;

        Assert.Equal(before.Select(Identity).Order(), after.Select(Identity).Order());
        var at = after.Select((c, i) => (Identity(c), i)).ToDictionary(p => p.Item1, p => p.i);
        for (int i = 0; i < before.Length; i++)
            for (int j = i + 1; j < before.Length; j++)
            {
                var (a, b) = (before[i], before[j]);
                bool sameBucket = Order(a) == Order(b);
                if (!sameBucket || Overlap(a, b))
                    Assert.True(at[Identity(a)] < at[Identity(b)], $"{Identity(a)} no longer drawn before {Identity(b)}");
            }
        var (was, now) = (DrawStats.Of(before), DrawStats.Of(after));
        Assert.True(now.TextureSwitches < was.TextureSwitches / 2, $"{was.TextureSwitches} switches became {now.TextureSwitches}");
    }

    [Fact]
    public void A_run_stops_at_its_sorting_order_and_a_quad_never_passes_one_it_covers()
    {
        // order 0: a at x=0, b at x=0 (covers a), a at x=5 — the second a may join the first only past nothing it
        // overlaps: b is far from it, so it moves; order 1: a at x=10 stays after everything of order 0
        using var t = new TestEngine(_ =>
        {
            Sprite(0, 0, 0, 0, 0f);
            Sprite(1, 1, 0, 0, 0f);
            Sprite(2, 0, 0, 5, 0f);
            Sprite(3, 0, 1, 10, 0f);
            Sprite(4, 1, 0, 5, 0f); // over the second a: stays after it
        });
        t.Frames(1);
        Assert.Equal(["0", "2", "1", "4", "3"], t.Backend.LastFrame.Select(Identity));
    }

    private static void Scatter(int seed, float rotation)
    {
        var random = new Random(seed);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        for (int i = 0; i < 120; i++)
            Sprite(i, random.Next(Textures.Length), random.Next(2), random.NextSingle() * 16f - 8f, rotation, random.NextSingle() * 8f - 4f);
    }

    private static void Sprite(int id, int texture, int order, float x, float rotation, float y = 0)
    {
        if (Camera.Main == null) new GameObject("cam").AddComponent<Camera>();
        var go = new GameObject(id.ToString());
        go.Transform.LocalPosition = new Vector2(x, y);
        go.Transform.LocalRotation = rotation;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(Textures[texture], new RectF(0, 0, 1, 1), new Vector2(0.5f, 0.5f), pixelsPerUnit: 1f);
        r.SortingOrder = order;
    }

    private static string Identity(DrawCommand c) => ((Component)c.Source0!).GameObject.Name;

    private static int Order(DrawCommand c) => ((Renderer)c.Source0!).SortingOrder;

    private static bool Overlap(DrawCommand a, DrawCommand b)
    {
        var (p, q) = (TextureGrouping.Bounds(a), TextureGrouping.Bounds(b));
        return p.X < q.X + q.Width && q.X < p.X + p.Width && p.Y < q.Y + q.Height && q.Y < p.Y + p.Height;
    }
}
