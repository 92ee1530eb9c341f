namespace Arrowsong.Rhythm;

/// <summary>Which way each lane's arrow points, as an angle counter-clockwise from straight up.</summary>
public static class ArrowEx
{
    /// <summary>Degrees: Left 90, Down 180, Up 0, Right −90; any other value 45.</summary>
    public static float GetAngle(ArrowDirection arrowDirection) => arrowDirection switch
    {
        ArrowDirection.Left => 90f,
        ArrowDirection.Down => 180f,
        ArrowDirection.Up => 0f,
        ArrowDirection.Right => -90f,
        _ => 45f,
    };

    /// <summary>
    /// The rotation by <see cref="GetAngle"/> about the axis facing the viewer. Rotations are plain degrees in this
    /// 2D engine, so this is the angle itself, ready for <c>Transform.Rotation</c>.
    /// </summary>
    public static float GetQuaternion(ArrowDirection arrowDirection) => GetAngle(arrowDirection);
}
