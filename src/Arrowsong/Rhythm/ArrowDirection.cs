namespace Arrowsong.Rhythm;

/// <summary>The four lanes. Chart lane indices and the spawner's per-lane data use these numbers.</summary>
public enum ArrowDirection
{
    Left = 0,
    Down = 1,
    Up = 2,
    Right = 3,
}
