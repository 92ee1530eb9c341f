using Arrowsong.Engine.Rendering;

namespace Arrowsong.Match.Animation;

/// <summary>
/// A character's pose set: one picture per value of the "Clip" parameter (0 idle; 1 to 4 sing Left, Down, Up,
/// Right; 5 to 8 miss Left, Down, Up, Right) and the one-off poses of its "Custom N" triggers.
/// </summary>
public sealed class AnimatorController
{
    public const int PoseCount = 9;

    public string name = "";

    /// <summary>Indexed by the "Clip" value; a missing pose shows the idle one.</summary>
    public Sprite?[] poses = new Sprite?[PoseCount];

    public List<TriggerPose> triggers = new();

    public Sprite? Pose(int clip)
    {
        var pose = clip >= 0 && clip < poses.Length ? poses[clip] : null;
        return pose ?? (poses.Length > 0 ? poses[0] : null);
    }

    public TriggerPose? Trigger(string triggerName)
    {
        for (int i = 0; i < triggers.Count; i++)
            if (triggers[i].name == triggerName) return triggers[i];
        return null;
    }

    public override string ToString() => name;

    /// <summary>A trigger's pose: shown for <see cref="seconds"/>, then the "Clip" pose again.</summary>
    public sealed class TriggerPose
    {
        /// <summary>"Custom " followed by the trigger's number.</summary>
        public string name = "";
        public Sprite? sprite;
        public float seconds = 0.5f;
    }
}
