using System.Numerics;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Engine.Tweens;

/// <summary>
/// Moves one property (see <see cref="TweenProperty"/>) from a start value to an end value. The start is read when
/// the tween first leaves its delay, unless given; a relative tween ends at start + the given end.
/// </summary>
public sealed class ValueTween : Tween
{
    private readonly TweenProperty _property;
    private readonly object? _subject;
    private readonly Func<float>? _getNumber;
    private readonly Action<float>? _setNumber;
    private readonly Func<Vector2>? _getVector;
    private readonly Action<Vector2>? _setVector;
    private readonly bool _hasFrom;
    private Vector4 _from;
    private Vector4 _endGiven;
    private Vector4 _start;
    private Vector4 _end;
    private bool _relative;
    private bool _fromEndApplied;

    private ValueTween(TweenProperty property, object? subject, Vector4 end, float seconds, Ease ease) : base(ease)
    {
        _property = property;
        _subject = subject;
        target = subject;
        _endGiven = end;
        duration = TweenOptions.CheckSeconds(seconds, "duration");
    }

    private ValueTween(Func<float>? get, Action<float> set, float? from, float end, float seconds, Ease ease)
        : this(TweenProperty.Number, null, new Vector4(end, 0, 0, 0), seconds, ease)
    {
        _getNumber = get;
        _setNumber = set;
        _hasFrom = from.HasValue;
        _from = new Vector4(from ?? 0, 0, 0, 0);
    }

    private ValueTween(Func<Vector2>? get, Action<Vector2> set, Vector2? from, Vector2 end, float seconds, Ease ease)
        : this(TweenProperty.Vector, null, TweenProperties.V(end), seconds, ease)
    {
        _getVector = get;
        _setVector = set;
        _hasFrom = from.HasValue;
        _from = TweenProperties.V(from ?? default);
    }

    public TweenProperty Property => _property;

    /// <summary>The object whose property is tweened (null for getter/setter and callback tweens).</summary>
    public object? Subject => _subject;

    /// <summary>Start value (valid once started); a number in X, a vector in XY, a colour in XYZW.</summary>
    public Vector4 StartValue => _start;
    public Vector4 EndValue => _end;

    internal static ValueTween ForProperty(TweenProperty property, object subject, Vector4 end, float seconds, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(subject);
        return new ValueTween(property, subject, end, seconds, ease);
    }

    internal static ValueTween ForNumber(Func<float>? get, Action<float> set, float? from, float end, float seconds, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(set);
        if (get == null && from == null) throw new ArgumentException("A number tween needs a getter or a start value.", nameof(get));
        return new ValueTween(get, set, from, end, seconds, ease);
    }

    internal static ValueTween ForVector(Func<Vector2>? get, Action<Vector2> set, Vector2? from, Vector2 end, float seconds, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(set);
        if (get == null && from == null) throw new ArgumentException("A vector tween needs a getter or a start value.", nameof(get));
        return new ValueTween(get, set, from, end, seconds, ease);
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public ValueTween Relative(bool relative = true)
    {
        if (HasStarted || _fromEndApplied)
            throw new InvalidOperationException("Relative must be set before the tween starts and before FromEndValue (or use FromEndValue(relative: true)).");
        _relative = relative;
        return this;
    }

    /// <summary>
    /// Plays backwards: jumps to the end value now and tweens to the value the property has now (or, for a tween
    /// with a given start value, to that start). With <paramref name="relative"/> the end value is an offset.
    /// </summary>
    public ValueTween FromEndValue(bool relative = false)
    {
        if (HasStarted || _fromEndApplied) throw new InvalidOperationException("FromEndValue must be set once, before the tween starts.");
        Vector4 current = _hasFrom ? _from : ReadCurrent();
        bool rel = relative || _relative;
        _start = rel ? current + _endGiven : _endGiven;
        _end = current;
        _fromEndApplied = true;
        Write(_start);
        return this;
    }

    protected override void CaptureStart()
    {
        if (_fromEndApplied) return;
        _start = _hasFrom ? _from : ReadCurrent();
        _end = _relative ? _start + _endGiven : _endGiven;
    }

    protected override void Render(double position, float progress, bool fire)
    {
        float e = EaseProgress(progress);
        Write(_start + (_end - _start) * e);
    }

    internal override bool LostTarget() => base.LostTarget() || (_subject is EngineObject eo && eo.destroyed);

    private Vector4 ReadCurrent() => _property switch
    {
        TweenProperty.Number => new Vector4(_getNumber!(), 0, 0, 0),
        TweenProperty.Vector => TweenProperties.V(_getVector!()),
        _ => TweenProperties.Read(_property, _subject!),
    };

    private void Write(in Vector4 v)
    {
        switch (_property)
        {
            case TweenProperty.Number: _setNumber!(v.X); break;
            case TweenProperty.Vector: _setVector!(new Vector2(v.X, v.Y)); break;
            default: TweenProperties.Write(_property, _subject!, v); break;
        }
    }
}
