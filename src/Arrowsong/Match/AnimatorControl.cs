using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Timing;
using Arrowsong.Match.Animation;

namespace Arrowsong.Match;

/// <summary>
/// Base of the two singers: holds a pose while a lane is held and goes back to idle <see cref="maxAnim"/> seconds
/// (game time) after the release. Poses are values of the animator's "Clip" parameter: 0 idle, lane + 1 sing,
/// lane + 5 miss.
/// </summary>
public abstract class AnimatorControl : MatchPart
{
    /// <summary>Id of the animator parameter "Clip", which selects the pose.</summary>
    public static readonly int Clip = Animator.StringToHash("Clip");

    private static readonly string[] TriggerNames = MakeTriggerNames(16);

    public Animator? animator;

    /// <summary>Seconds a pose is held after a release before the return to idle.</summary>
    public float maxAnim = 0.5f;

    /// <summary>Seconds left before the return to idle.</summary>
    public float rate;

    /// <summary>True when no return to idle is pending (a pose held by a touch, or idle itself).</summary>
    public bool isIdle;

    protected override void Awake() => animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();

    protected override void Update()
    {
        if (rate > 0)
        {
            rate -= Time.DeltaTime;
        }
        else if (!isIdle)
        {
            isIdle = true;
            SetClip(0);
        }
        OnUpdate();
    }

    /// <summary>Runs at the end of every frame's update.</summary>
    protected virtual void OnUpdate() { }

    /// <summary>Replaces the animator's pose set.</summary>
    public void Register(AnimatorController controller)
    {
        if (animator != null) animator.runtimeAnimatorController = controller;
    }

    /// <summary>Fires the trigger "Custom " followed by <paramref name="index"/>.</summary>
    public void SetTrigger(int index)
    {
        string name = index >= 0 && index < TriggerNames.Length
            ? TriggerNames[index]
            : "Custom " + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        animator?.SetTrigger(name);
    }

    /// <summary>The pose on show: the "Clip" value.</summary>
    public int Pose => animator == null ? 0 : (int)MathF.Round(animator.GetFloat(Clip));

    protected void SetClip(int value) => animator?.SetFloat(Clip, value);

    private static string[] MakeTriggerNames(int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = "Custom " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }
}
