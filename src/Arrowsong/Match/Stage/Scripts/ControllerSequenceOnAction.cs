using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Match.Animation;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>Steps a character through a list of pose sets, one per firing of <see cref="key"/>.</summary>
public sealed class ControllerSequenceOnAction : MatchPart
{
    public string key = "Change Character";
    public Animator? animator;
    public AnimatorController?[] runtime = [];

    /// <summary>The entry of <see cref="runtime"/> the next firing selects.</summary>
    public int index;

    protected override void Joined(MatchSession match)
    {
        if (key.Length > 0) Keep(match.Notes?.AddAction(key, Next));
    }

    private void Next()
    {
        if (index < 0 || index >= runtime.Length)
        {
            // the content fires the action more often than it lists pose sets
            Log.Warning($"{nameof(ControllerSequenceOnAction)} on '{GameObject.Name}': '{key}' asks for pose set {index}, but only {runtime.Length} are listed; nothing changes");
            return;
        }
        var next = runtime[index];
        if (animator != null && next != null) animator.runtimeAnimatorController = next;
        index += 1;
    }
}
