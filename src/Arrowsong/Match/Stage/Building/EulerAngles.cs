using System.Numerics;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Match.Stage.Building;

/// <summary>
/// An object's rotation as three Euler angles (degrees), shown the way an orthographic camera looking down the z
/// axis sees it: the turn about z is the 2D rotation, and the turns about y and x foreshorten the sprite across
/// and along (a sprite turned 90° about y is seen edge-on; past that it shows its mirror image).
/// </summary>
public sealed class EulerAngles : Component
{
    /// <summary>The angles about x, y and z.</summary>
    public Vector3 angles;

    /// <summary>The scale before the foreshortening.</summary>
    public Vector2 baseScale = Vector2.One;

    private bool _set;

    protected override void Awake()
    {
        if (_set) return;
        // added at run time: start from what the object shows now
        angles = new Vector3(0f, 0f, Transform.LocalRotation);
        baseScale = Transform.LocalScale;
        _set = true;
    }

    /// <summary>Sets the base scale and shows <paramref name="euler"/>.</summary>
    public void Set(Vector3 euler, Vector2 scale)
    {
        baseScale = scale;
        _set = true;
        Apply(euler);
    }

    public void Apply(Vector3 euler)
    {
        angles = euler;
        Transform.LocalRotation = euler.Z;
        Transform.LocalScale = baseScale * new Vector2(Cos(euler.Y), Cos(euler.X));
    }

    private static float Cos(float degrees) => MathF.Cos(degrees * (MathF.PI / 180f));
}
