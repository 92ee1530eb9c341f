using Arrowsong.Engine.Objects;

namespace Arrowsong.Rhythm;

/// <summary>The hit effect of a lane: its animation "animation", played once from the start on each hit.</summary>
public sealed class NoteEffect : Component
{
    public const string AnimationName = "animation";

    public FrameAnimation? anim;

    protected override void Awake() => anim ??= GetComponent<FrameAnimation>();

    public void Play() => anim?.SetAnimation(0, AnimationName, false);
}
