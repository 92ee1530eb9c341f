namespace Arrowsong.Rhythm;

/// <summary>Which way each lane's arrow points, as an angle counter-clockwise from straight up.</summary>
public static class ArrowAngles
{
    /// <summary>Degrees, ready for <c>Transform.Rotation</c>: Left 90, Down 180, Up 0, Right −90; any other value 45.</summary>
    public static float Degrees(ArrowDirection arrowDirection) => arrowDirection switch
    {
        ArrowDirection.Left => 90f,
        ArrowDirection.Down => 180f,
        ArrowDirection.Up => 0f,
        ArrowDirection.Right => -90f,
        _ => 45f,
    };
}
