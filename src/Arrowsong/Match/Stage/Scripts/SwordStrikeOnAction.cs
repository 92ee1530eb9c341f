using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Tweens;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>On <see cref="action"/> the character strikes (trigger "Custom 1") and, 0.2 seconds of real time later, the camera shakes.</summary>
public sealed class SwordStrikeOnAction : MatchPart
{
    /// <summary>Real seconds from the strike to the shake: the blow lands, then the view shakes.</summary>
    public const float ShakeDelay = 0.2f;

    public AnimatorControl? animatorController;
    public string action = "Sword";

    /// <summary>Length of the shake, seconds.</summary>
    public float time = 0.5f;

    /// <summary>Size of the shake, world units.</summary>
    public float strength = 0.5f;

    private string _logLine = "";
    private ReusableDelayedCall? _shake;

    protected override void Started()
    {
        _logLine = "Trigger: " + action;
        _shake = new ReusableDelayedCall(ShakeDelay, Shake, realTime: true, target: this);
    }

    protected override void Joined(MatchSession match)
    {
        if (action.Length > 0) Keep(match.Notes?.AddAction(action, Strike));
    }

    private void Strike()
    {
        Log.Info(_logLine);
        animatorController?.SetTrigger(1);
        _shake?.Schedule();
    }

    private void Shake() => Session?.Camera?.Shake(time, strength);
}
