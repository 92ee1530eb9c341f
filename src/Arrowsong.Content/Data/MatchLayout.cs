namespace Arrowsong.Content.Data;

/// <summary>
/// Where the match draws its lanes and display, in the figures a generated stage needs to keep its props out of
/// them. The game lays the match out from these same constants.
/// </summary>
public static class MatchLayout
{
    /// <summary>Orthographic half-height of the match view, in world units.</summary>
    public const float CameraSize = 5.4f;

    /// <summary>Height of the lane buttons, in world units.</summary>
    public const float LaneY = -2.9f;

    /// <summary>Distance between neighbouring lanes, in world units.</summary>
    public const float LaneSpacing = 1.5f;

    /// <summary>Distance of each side's innermost lane from the centre, in world units.</summary>
    public const float InnerLaneX = 2.9f;

    /// <summary>A note's drawn size, in world units.</summary>
    public const float NoteSize = 0.95f;

    /// <summary>Where the header's plate is: centre and size in canvas pixels (1280 × 720, origin at the centre,
    /// y up).</summary>
    public static readonly (float X, float Y, float Width, float Height) HeaderArea = (0, 308, 360, 126);

    /// <summary>The health bar with its portraits at their largest (a bounce scales them to 1.2) and the score
    /// line under it, in canvas pixels as <see cref="HeaderArea"/>.</summary>
    public static readonly (float X, float Y, float Width, float Height) BottomArea = (0, -301.5f, 540, 113);
}
