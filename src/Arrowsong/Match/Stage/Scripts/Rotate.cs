using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Timing;
using Arrowsong.Match.Stage.Building;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>Spins its object about the vertical axis, 100 degrees per second of game time (a pause stops it).</summary>
public sealed class Rotate : Component
{
    public const float DegreesPerSecond = 100f;

    /// <summary>Euler angles (degrees) about x, y and z; taken from the object when the script starts.</summary>
    public Vector3 angle;

    private EulerAngles? _euler;

    protected override void Start()
    {
        _euler = GetComponent<EulerAngles>() ?? AddComponent<EulerAngles>();
        angle = _euler.angles;
    }

    protected override void Update()
    {
        if (_euler == null) return;
        angle.Y += DegreesPerSecond * Time.DeltaTime;
        _euler.Apply(angle);
    }
}
