using Arrowsong.Engine.Rendering;

namespace Arrowsong.Engine.Animation;

/// <summary>
/// A set of poses an <see cref="Animator"/> plays: one sprite per value of its pose parameter, and one-shot poses
/// started by named triggers. Controllers are plain data; an animator can swap them at any time.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, TriggerPose> _triggers = new(StringComparer.Ordinal);

    public AnimatorController(string name, IReadOnlyList<Sprite?> poses)
    {
        Name = name;
        Poses = poses;
    }

    public string Name { get; }

    /// <summary>Sprites by pose value (the parameter's value rounded to the nearest whole number).</summary>
    public IReadOnlyList<Sprite?> Poses { get; }

    public IReadOnlyDictionary<string, TriggerPose> Triggers => _triggers;

    /// <summary>Adds a one-shot pose: shown for <paramref name="seconds"/> of game time when the trigger is set.</summary>
    public AnimatorController WithTrigger(string name, Sprite? sprite, float seconds)
    {
        _triggers[name] = new TriggerPose(sprite, seconds);
        return this;
    }

    public Sprite? PoseFor(float value)
    {
        if (Poses.Count == 0) return null;
        int i = Math.Clamp((int)MathF.Round(value), 0, Poses.Count - 1);
        return Poses[i] ?? Poses[0];
    }

    public override string ToString() => Name;
}

/// <summary>A one-shot pose of a trigger.</summary>
public readonly record struct TriggerPose(Sprite? Sprite, float Seconds);
