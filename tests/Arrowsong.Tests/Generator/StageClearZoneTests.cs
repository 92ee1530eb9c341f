using Arrowsong.Content.Data;
using Arrowsong.Content.Generator;
using Arrowsong.Content.Generator.Images;
using Arrowsong.Rhythm;

namespace Arrowsong.Tests.Generator;

/// <summary>
/// Nothing a generated stage brings (its props, and the scenery painted on its ground) is drawn over the lanes,
/// the lane buttons, the header or the health bar with the score line, wherever the camera is on its glide. The
/// areas are written here in screen pixels of the 1280 × 720 view, as a player measures them on a screenshot.
/// </summary>
public sealed class StageClearZoneTests(PlannedCatalogue catalogue) : IClassFixture<PlannedCatalogue>
{
    private const float PixelsPerUnit = 720f / (2 * LaneLayout.CameraSize);
    private const float ButtonReach = 0.76f; // a button's hold glow, units from its centre

    // (left, top, right, bottom) in screen pixels, y down
    private static readonly (string Name, float L, float T, float R, float B)[] Areas =
    [
        ("opponent lanes", X(LaneLayout.OpponentLanePosition(0).X - ButtonReach), 0, X(LaneLayout.OpponentLanePosition(3).X + ButtonReach), Y(LaneLayout.LaneY - ButtonReach)),
        ("player lanes", X(LaneLayout.PlayerLanePosition(0).X - ButtonReach), 0, X(LaneLayout.PlayerLanePosition(3).X + ButtonReach), Y(LaneLayout.LaneY - ButtonReach)),
        ("header", 460, 0, 820, 115),
        ("health bar and score line", 370, 605, 910, 720),
    ];

    // camera positions over its travel: from the origin to the targets at x ±2.2, y 0.3
    private static IEnumerable<(float X, float Y)> Cameras()
    {
        for (int i = -22; i <= 22; i++)
        {
            yield return (i / 10f, 0);
            yield return (i / 10f, 0.3f);
        }
    }

    // drawn by the figures themselves or over the whole view for a moment: not props
    private static readonly string[] NotProps =
        ["layers/", "props/white.png", "props/vignette.png", "props/halo.png", "props/spotlight.png", "props/knife-slash.png", "props/boss.png"];

    [Fact]
    public void No_prop_of_any_stage_is_drawn_over_the_lanes_or_the_display()
    {
        var seen = new HashSet<string>();
        foreach (var song in catalogue.Songs)
        {
            var sizes = new Dictionary<string, (int W, int H)>();
            foreach (var o in song.Stage.File.Objects)
            {
                if (o.Sprite is not { } s || o.Character != null || NotProps.Any(p => s.Image.StartsWith(p, StringComparison.Ordinal))) continue;
                if (!sizes.TryGetValue(s.Image, out var size))
                {
                    var canvas = song.Stage.Images.Single(i => i.Path == s.Image).Paint();
                    sizes[s.Image] = size = (canvas.Width, canvas.Height);
                }
                float w = size.W / 100f * o.Scale[0], h = size.H / 100f * o.Scale[1];
                float left = o.Position[0] - s.Pivot[0] * w, bottom = o.Position[1] - s.Pivot[1] * h;
                if (o.Scripts.Any(sc => sc.Type == "Rotate"))
                {
                    // a spinning picture sweeps the circle around its corners
                    float r = MathF.Sqrt(w * w + h * h) / 2, cx = left + w / 2, cy = bottom + h / 2;
                    (left, bottom, w, h) = (cx - r, cy - r, 2 * r, 2 * r);
                }
                AssertClear($"{song.Plan.NameJson}: {o.Name}", left, bottom, left + w, bottom + h, s.Parallax);
                seen.Add(o.Name);
            }
        }
        // the props that once stood in the way are there to be checked
        Assert.Superset(new HashSet<string> { "SignA", "SignB", "Star", "CrowdA", "CrowdB" }, seen);
    }

    [Fact]
    public void Ground_scenery_stands_in_the_front_corners()
    {
        var backdrops = new HashSet<Backdrop>();
        foreach (var song in catalogue.Songs)
        {
            var theme = song.Plan.Stage;
            backdrops.Add(theme.Backdrop);
            var ground = song.Stage.File.Objects.Single(o => o.Name == "Ground");
            float scale = ground.Scale[0] / 100f; // world units per layer pixel
            var items = BackgroundPainter.Scenery(theme, new SeededRandom(song.Plan.Seed).Fork("stage").Fork("ground"));
            Assert.NotEmpty(items);
            foreach (var item in items)
            {
                var (l, t, r, b) = item.Box;
                float Wx(float px) => ground.Position[0] + (px - BackgroundPainter.Width / 2f) * scale;
                float Wy(float py) => ground.Position[1] + (BackgroundPainter.Height / 2f - py) * scale;
                AssertClear($"{song.Plan.NameJson}: {item.Kind} at {item.X}", Wx(l), Wy(b), Wx(r), Wy(t), ground.Sprite!.Parallax);
            }
        }
        Assert.Equal(Enum.GetValues<Backdrop>().Length, backdrops.Count);
    }

    private static void AssertClear(string what, float left, float bottom, float right, float top, float parallax)
    {
        foreach (var (cx, cy) in Cameras())
        {
            // a layer with parallax p is moved by p times the camera's movement
            float dx = cx * (1 - parallax), dy = cy * (1 - parallax);
            float l = X(left - dx), r = X(right - dx), t = Y(top - dy), b = Y(bottom - dy);
            foreach (var a in Areas)
                Assert.False(l < a.R && a.L < r && t < a.B && a.T < b,
                    $"{what} covers the {a.Name} with the camera at ({cx}, {cy}): drawn over x {l:0}..{r:0}, y {t:0}..{b:0}");
        }
    }

    private static float X(float viewX) => 640 + viewX * PixelsPerUnit;

    private static float Y(float viewY) => 360 - viewY * PixelsPerUnit;
}
