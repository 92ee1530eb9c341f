using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;
using Arrowsong.Match.Animation;
using Arrowsong.Match.Hud;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>
/// On every "Change Character" a white flash hides the opponent for a moment and, at its peak, the opponent takes
/// its next look (<see cref="animators"/>) and the display keeps the next portrait (<see cref="icon"/>) from then on.
/// </summary>
public sealed class OpponentSwapWithFlash : MatchPart
{
    public const string ActionName = "Change Character";

    /// <summary>Seconds up to the flash's peak, and again back down.</summary>
    public const float HalfFlash = 0.25f;

    public Animator? animator;
    public AnimatorController?[] animators = [];
    public Sprite?[] icon = [];

    /// <summary>The look the next firing brings.</summary>
    public int index;

    public SpriteRenderer? mask;

    private readonly SpriteFlash _flash = new();
    // real time: the swap happens at the peak even when the game is paused then
    private ReusableDelayedCall? _swap;

    protected override void Started()
    {
        _swap = new ReusableDelayedCall(HalfFlash, Swap, realTime: true, target: this);
        _flash.Prepare(mask, HalfFlash);
    }

    protected override void Joined(MatchSession match) => match.Notes?.AddAction(ActionName, Flash);

    private void Flash()
    {
        _flash.Play(mask, HalfFlash);
        _swap?.Schedule();
    }

    private void Swap()
    {
        if (index < 0 || index >= animators.Length)
        {
            Log.Warning($"{nameof(OpponentSwapWithFlash)} on '{GameObject.Name}': '{ActionName}' asks for look {index}, but only {animators.Length} are listed; the opponent stays as it is");
            return;
        }
        var look = animators[index];
        if (animator != null && look != null) animator.runtimeAnimatorController = look;
        if (index < icon.Length && MainDisplay() is { } display) display.ChangeEnemyIcon(icon[index]);
        index += 1;
    }

    // the match's own display first: the interface manager's lookup by name allocates, and in a match it finds the same one
    private MatchHud? MainDisplay() =>
        Session?.Hud is { } shown && shown.IsAlive() ? shown : Session?.Popups?.GetPopup<MatchHud>();
}
