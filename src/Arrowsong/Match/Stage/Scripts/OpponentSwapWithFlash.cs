using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;
using Arrowsong.Match.Animation;
using Arrowsong.Match.Hud;
using Arrowsong.Rhythm;
using Arrowsong.UI;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>
/// On every "Change Character" a white flash hides the opponent for a moment and, at its peak, the opponent takes
/// its next look (<see cref="animators"/>) and the display keeps the next portrait (<see cref="icon"/>) from then on.
/// </summary>
public sealed class OpponentSwapWithFlash : Component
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
    private Action? _swap;

    protected override void Start()
    {
        _swap = Swap;
        ArrowManager.Instance?.AddAction(ActionName, Flash);
    }

    private void Flash()
    {
        _flash.Play(mask, HalfFlash);
        // real time: the swap happens at the peak even when the game is paused then
        Tweener.DelayedCall(HalfFlash, _swap!, realTime: true).WithTarget(this);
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

    private static MainPopup? MainDisplay() => UIManager.Instance?.GetPopup<MainPopup>() ?? GameManager.Instance?.mainPopup;
}
