using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>
/// On "KNIFE_NOTES" a knife sweeps in: shown at −54.466° and turned upright over a quarter second along the curve
/// <see cref="ease"/>, then hidden; 0.1 seconds of real time after the start the camera shakes.
/// </summary>
public sealed class KnifeSlashOnAction : MatchPart
{
    public const string ActionName = "KNIFE_NOTES";
    public const float StartAngle = -54.466f;
    public const float SweepSeconds = 0.25f;
    public const float ShakeDelay = 0.1f;
    public const float ShakeSeconds = 0.25f;
    public const float ShakeStrength = 0.5f;

    public SpriteRenderer? spriteRenderer;

    /// <summary>Keyframe ease of the sweep; the default ease when not set.</summary>
    public EaseCurve? ease;

    private Action? _hide;
    private ReusableDelayedCall? _shake;
    private ValueTween? _sweep;

    protected override void Started()
    {
        _hide = Hide;
        _shake = new ReusableDelayedCall(ShakeDelay, Shake, realTime: true, target: this);
        // the sweep is made now and held, so even the first slash allocates nothing during the match
        _sweep = MakeSweep();
        _sweep.Pause();
    }

    protected override void Joined(MatchSession match) => Keep(match.Notes?.AddAction(ActionName, Slash));

    private void Slash()
    {
        if (spriteRenderer != null) spriteRenderer.Enabled = true;
        Transform.Rotation = StartAngle;
        // the sweep is kept and played again from the start angle, so a slash during a match allocates nothing
        if (_sweep is { IsAlive: true }) _sweep.RestartFromCurrent();
        else
        {
            Transform.KillTweens();
            _sweep = MakeSweep();
        }
        _shake?.Schedule();
    }

    private ValueTween MakeSweep()
    {
        var sweep = Transform.TweenRotate(0f, SweepSeconds).WhenCompleted(_hide!).KeepAfterComplete();
        if (ease != null) sweep.WithEase(ease);
        return sweep;
    }

    private void Hide()
    {
        if (spriteRenderer != null) spriteRenderer.Enabled = false;
    }

    private void Shake() => Session?.Camera?.Shake(ShakeSeconds, ShakeStrength);
}
