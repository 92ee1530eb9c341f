using System.Numerics;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Engine.Tweens;

/// <summary>
/// Random jolts about the start value that end exactly at the start. The offsets are a path of points drawn once
/// from <see cref="Seed"/> (the same seed gives the same shake): <c>vibrato</c> points per second, each turned from
/// the last by 180° ± up to <c>randomness</c> degrees, shrinking to nothing when fading out.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly TweenProperty _property;
    private readonly Transform _subject;
    private readonly Vector2[] _points; // offsets: [0] and [^1] are zero, the jolts lie between
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private Vector4 _start;

    internal ShakeTween(TweenProperty property, Transform subject, float seconds, Vector2 strength, float vibrato,
        float randomness, bool fadeOut, int? seed) : base(Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(subject);
        _property = property;
        _subject = subject;
        target = subject;
        duration = TweenOptions.CheckSeconds(seconds, "duration");
        Strength = strength;
        int jolts = Math.Max(1, (int)MathF.Round(TweenOptions.CheckNonNegative(vibrato, "vibrato") * (float)duration));
        _randomness = Math.Clamp(float.IsFinite(randomness) ? randomness : 0f, 0f, 180f);
        _fadeOut = fadeOut;
        _points = new Vector2[jolts + 2];
        Draw(seed ?? Random.Shared.Next());
    }

    /// <summary>Draws a new path of jolts from <paramref name="seed"/> in place (same length, strength and
    /// randomness), so a kept shake can be played again without repeating itself or allocating.</summary>
    public void Redraw(int seed) => Draw(seed);

    private void Draw(int seed)
    {
        Seed = seed;
        int jolts = _points.Length - 2;
        var random = new SeededJolts((uint)seed);
        float angle = random.NextSingle() * 360f;
        for (int k = 1; k <= jolts; k++)
        {
            if (k > 1) angle += 180f + (random.NextSingle() * 2f - 1f) * _randomness;
            float fade = _fadeOut ? (jolts - k + 1) / (float)jolts : 1f;
            float rad = angle * (MathF.PI / 180f);
            _points[k] = new Vector2(MathF.Cos(rad) * Strength.X, MathF.Sin(rad) * Strength.Y) * fade;
        }
    }

    public TweenProperty Property => _property;

    /// <summary>Largest offset on each axis (X only for a rotation, in degrees).</summary>
    public Vector2 Strength { get; }

    /// <summary>The seed the path of offsets was drawn from.</summary>
    public int Seed { get; private set; }

    protected override void CaptureStart() => _start = TweenProperties.Read(_property, _subject);

    protected override void Render(double position, float progress, bool fire)
    {
        float u = Math.Clamp(EaseProgress(progress), 0f, 1f);
        float s = u * (_points.Length - 1);
        int i = Math.Min((int)s, _points.Length - 2);
        var offset = Vector2.Lerp(_points[i], _points[i + 1], s - i);
        TweenProperties.Write(_property, _subject, _start + new Vector4(offset.X, offset.Y, 0, 0));
    }

    // a small xorshift generator: a redraw of the path allocates nothing (System.Random would be an object a shake)
    private struct SeededJolts(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public float NextSingle()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) * (1f / 16777216f);
        }
    }

    internal override bool LostTarget() => base.LostTarget() || _subject.destroyed;
}
