using Arrowsong.Match.Animation;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>Switches a character between two pose sets on every "Change Character": the second set first, then back.</summary>
public sealed class ControllerToggleOnAction : MatchPart
{
    public const string ActionName = "Change Character";

    public AnimatorController? controller1;
    public AnimatorController? controller2;
    public Animator? animator;

    /// <summary>False: the next firing selects <see cref="controller2"/>; true: <see cref="controller1"/>.</summary>
    public bool isZicZac;

    protected override void Joined(MatchSession match) => Keep(match.Notes?.AddAction(ActionName, Toggle));

    private void Toggle()
    {
        var next = isZicZac ? controller1 : controller2;
        if (animator != null && next != null) animator.runtimeAnimatorController = next;
        isZicZac = !isZicZac;
    }
}
