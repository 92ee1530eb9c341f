using System.Numerics;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Engine.Physics;

/// <summary>A 2D shape on the object's layer that overlap queries can find.</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }

    internal override void OnLiveChanged(bool live) => GameEngine.RequireCurrent().Physics.Set(this, live);

    /// <summary>Whether a circle in world space touches this shape.</summary>
    internal abstract bool OverlapsCircle(Vector2 center, float radius);

    protected Vector2 WorldCenter => Transform.TransformPoint(Offset);
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override bool OverlapsCircle(Vector2 center, float radius)
    {
        var s = Transform.LossyScale;
        float r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) + radius;
        return Vector2.DistanceSquared(WorldCenter, center) <= r * r;
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override bool OverlapsCircle(Vector2 center, float radius)
    {
        // the box is axis-aligned in its own space: test the circle centre there
        var local = Transform.InverseTransformPoint(center) - Offset;
        var s = Transform.LossyScale;
        float sx = MathF.Max(1e-6f, MathF.Abs(s.X)), sy = MathF.Max(1e-6f, MathF.Abs(s.Y));
        var half = Size * 0.5f;
        float dx = MathF.Max(MathF.Abs(local.X) - half.X, 0) * sx;
        float dy = MathF.Max(MathF.Abs(local.Y) - half.Y, 0) * sy;
        return dx * dx + dy * dy <= radius * radius;
    }
}
