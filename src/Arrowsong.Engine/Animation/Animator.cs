using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Timing;

namespace Arrowsong.Engine.Animation;

/// <summary>
/// Drives a character's sprite: float parameters (one of them, <see cref="PoseParameter"/>, selects the pose of the
/// controller), named triggers that play a one-shot pose and then return, and a replaceable controller. Runs on
/// the game clock, so it stands still while the time scale is 0.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private TriggerPose _trigger;
    private string? _triggerName;
    private float _triggerLeft;

    /// <summary>The parameter whose value picks the pose ("Clip" for the characters).</summary>
    public string PoseParameter { get; set; } = "Clip";

    /// <summary>The renderer the poses are shown on; the one on the same object by default.</summary>
    public SpriteRenderer? Target { get; set; }

    /// <summary>Playback speed; 0 freezes triggers where they are.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _triggerName = null;
            Apply();
        }
    }

    /// <summary>The trigger whose pose is showing, or null.</summary>
    public string? PlayingTrigger => _triggerName;

    protected internal override void Awake() => Target ??= GetComponent<SpriteRenderer>();

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        if (_triggerName == null) Apply();
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Plays the controller's pose for the trigger once; an unknown trigger does nothing.</summary>
    public void SetTrigger(string name)
    {
        if (_controller == null || !_controller.Triggers.TryGetValue(name, out var pose)) return;
        _triggerName = name;
        _trigger = pose;
        _triggerLeft = pose.Seconds;
        Apply();
    }

    public void ResetTrigger(string name)
    {
        if (_triggerName != name) return;
        _triggerName = null;
        Apply();
    }

    protected internal override void Update()
    {
        if (_triggerName == null) return;
        _triggerLeft -= Time.DeltaTime * Speed;
        if (_triggerLeft > 0f) return;
        _triggerName = null;
        Apply();
    }

    private void Apply()
    {
        if (Target == null || _controller == null) return;
        var sprite = _triggerName != null ? _trigger.Sprite : _controller.PoseFor(GetFloat(PoseParameter));
        if (sprite != null) Target.Sprite = sprite;
    }
}
