using System.Numerics;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Engine.Tweens;

/// <summary>
/// A kick that overshoots and settles back: the property swings about its start value by up to
/// <see cref="Punch"/>, <c>vibrato</c> swings per second, dying away to exactly the start value at the end.
/// Elasticity (0..1) scales the swings to the far side of the start: 0 only ever pushes in the punch direction.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly TweenProperty _property;
    private readonly Transform _subject;
    private readonly float _swings;
    private readonly float _elasticity;
    private Vector4 _start;

    internal PunchTween(TweenProperty property, Transform subject, Vector2 punch, float seconds, float vibrato, float elasticity)
        : base(Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(subject);
        _property = property;
        _subject = subject;
        target = subject;
        Punch = punch;
        duration = TweenOptions.CheckSeconds(seconds, "duration");
        // at least one swing out and back, however short the punch
        _swings = MathF.Max(1f, TweenOptions.CheckNonNegative(vibrato, "vibrato") * (float)duration);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    public TweenProperty Property => _property;

    /// <summary>Largest offset from the start value (X only for a rotation, in degrees).</summary>
    public Vector2 Punch { get; }

    protected override void CaptureStart() => _start = TweenProperties.Read(_property, _subject);

    protected override void Render(double position, float progress, bool fire)
    {
        float u = EaseProgress(progress);
        float wave = MathF.Sin(u * _swings * MathF.PI);
        if (wave < 0f) wave *= _elasticity;
        float k = (1f - u) * wave;
        TweenProperties.Write(_property, _subject, _start + new Vector4(Punch.X * k, Punch.Y * k, 0, 0));
    }

    internal override bool LostTarget() => base.LostTarget() || _subject.destroyed;
}
