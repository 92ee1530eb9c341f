using Arrowsong.Content.Data;

namespace Arrowsong.Content.Generator.Stages;

/// <summary>A rectangle in world or view units, y up.</summary>
internal readonly record struct UnitRect(float Left, float Bottom, float Right, float Top)
{
    public static UnitRect Around(float x, float y, float halfWidth, float halfHeight) => new(x - halfWidth, y - halfHeight, x + halfWidth, y + halfHeight);

    public bool Overlaps(UnitRect o) => Left < o.Right && o.Left < Right && Bottom < o.Top && o.Bottom < Top;
}

/// <summary>
/// The parts of the view a stage's props and painted scenery keep out of, so that nothing of the stage competes
/// with what the player reads: both lane groups from their buttons to the top of the view, the header and the
/// health bar with the score line. In view units: origin at the view's centre, y up, a 16:9 view being
/// 19.2 × 10.8 units. The singers are exempt; they stand behind the lanes.
/// </summary>
internal static class ClearZone
{
    public const float HalfWidth = 9.6f, HalfHeight = MatchLayout.CameraSize;

    /// <summary>How far (units) the camera rig travels: it starts at the origin and glides to targets at x ±2.2,
    /// y 0.3 (see StagePlanner).</summary>
    public const float TravelX = 2.2f, TravelY = 0.3f;

    // view units per canvas pixel: the match display is laid out on a 1280 × 720 canvas
    private const float UnitsPerPixel = 2 * HalfHeight / 720f;

    // a lane reaches as far as its hold glow, 1.6 note sizes wide
    private const float LaneHalf = MatchLayout.NoteSize * 0.8f;

    public static readonly UnitRect[] Areas =
    [
        new(-MatchLayout.InnerLaneX - 3 * MatchLayout.LaneSpacing - LaneHalf, MatchLayout.LaneY - LaneHalf, -MatchLayout.InnerLaneX + LaneHalf, HalfHeight),
        new(MatchLayout.InnerLaneX - LaneHalf, MatchLayout.LaneY - LaneHalf, MatchLayout.InnerLaneX + 3 * MatchLayout.LaneSpacing + LaneHalf, HalfHeight),
        Canvas(MatchLayout.HeaderArea),
        Canvas(MatchLayout.BottomArea),
    ];

    /// <summary>True when a sprite drawn over <paramref name="world"/> with the given parallax (0: fixed in the
    /// world, 1: fixed on screen) stays clear of every area wherever the camera is on its travel.</summary>
    public static bool Keeps(UnitRect world, float parallax)
    {
        var seen = InView(world, parallax);
        for (int i = 0; i < Areas.Length; i++)
            if (Areas[i].Overlaps(seen)) return false;
        return true;
    }

    /// <summary>Everything of the view the rectangle covers over the camera's whole travel.</summary>
    public static UnitRect InView(UnitRect world, float parallax)
    {
        float follow = 1 - parallax;
        return new UnitRect(world.Left - TravelX * follow, world.Bottom - TravelY * follow, world.Right + TravelX * follow, world.Top);
    }

    private static UnitRect Canvas((float X, float Y, float Width, float Height) r) =>
        UnitRect.Around(r.X * UnitsPerPixel, r.Y * UnitsPerPixel, r.Width * UnitsPerPixel / 2, r.Height * UnitsPerPixel / 2);
}
