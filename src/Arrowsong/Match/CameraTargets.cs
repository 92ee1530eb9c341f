namespace Arrowsong.Match;

/// <summary>The tags of the two camera targets a stage carries.</summary>
public static class CameraTargets
{
    /// <summary>The camera position looking at the opponent.</summary>
    public const string LeftTag = "Left";

    /// <summary>The camera position looking at the player.</summary>
    public const string RightTag = "Right";
}
