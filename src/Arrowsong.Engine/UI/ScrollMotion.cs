namespace Arrowsong.Engine.UI;

/// <summary>
/// A scroll position on its way somewhere: eased towards a target (wheel, keys), or coasting after a drag is let go
/// and slowing down. All damping is exponential in real seconds, so it looks the same at any frame rate.
/// </summary>
internal sealed class ScrollMotion
{
    /// <summary>Coasting speed keeps e^-4 of itself per second: a flick has halved its speed after about 0.17 s.</summary>
    private const float Deceleration = 4f;

    /// <summary>Below this speed (canvas units per second) coasting stops.</summary>
    private const float StopSpeed = 20f;

    /// <summary>Closer than this (canvas units) to the target, an ease lands on it.</summary>
    private const float Snap = 0.5f;

    public float Position { get; private set; }

    /// <summary>Where an ease is heading; equal to <see cref="Position"/> at rest.</summary>
    public float Target { get; private set; }

    /// <summary>Coasting speed in canvas units per second; 0 unless coasting.</summary>
    public float Velocity { get; private set; }

    public bool Moving => Position != Target || Velocity != 0f;

    public void Jump(float position)
    {
        Position = Target = position;
        Velocity = 0f;
    }

    public void Head(float target)
    {
        Target = target;
        Velocity = 0f;
    }

    public void Coast(float velocity) => Velocity = MathF.Abs(velocity) < StopSpeed ? 0f : velocity;

    /// <summary>Keeps everything inside [0, max]; coasting stops at an end.</summary>
    public void Clamp(float max)
    {
        float p = Math.Clamp(Position, 0f, max);
        if (p != Position) Velocity = 0f;
        Position = p;
        Target = Math.Clamp(Target, 0f, max);
    }

    /// <summary>Advances by <paramref name="dt"/> real seconds; an ease closes 63% of the gap every <paramref name="smoothTime"/> seconds.</summary>
    public void Step(float dt, float smoothTime, float max)
    {
        if (Velocity != 0f)
        {
            Position += Velocity * dt;
            Velocity *= MathF.Exp(-Deceleration * dt);
            if (MathF.Abs(Velocity) < StopSpeed) Velocity = 0f;
            Target = Position;
            Clamp(max);
            return;
        }
        if (Position == Target) return;
        if (smoothTime <= 0f || MathF.Abs(Target - Position) < Snap) { Position = Target; return; }
        Position += (Target - Position) * (1f - MathF.Exp(-dt / smoothTime));
        if (MathF.Abs(Target - Position) < Snap) Position = Target;
    }
}
