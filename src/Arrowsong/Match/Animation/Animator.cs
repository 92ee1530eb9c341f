using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Timing;

namespace Arrowsong.Match.Animation;

/// <summary>
/// A character's animation driver: float parameters (by id), one of which, "Clip", picks the pose of the
/// controller; named triggers that show a one-off pose for a while; a controller that can be replaced at any time.
/// Runs on the game clock; setting a parameter allocates nothing once it exists.
/// </summary>
public sealed class Animator : Component
{
    private static readonly int ClipId = StringToHash("Clip");

    /// <summary>Where the poses are shown (the renderer on this object when not set).</summary>
    public SpriteRenderer? target;

    private AnimatorController? _controller;
    private int[] _ids = new int[2];
    private float[] _values = new float[2];
    private int _count;
    private AnimatorController.TriggerPose? _trigger;
    private float _triggerLeft;

    /// <summary>The pose set; replacing it shows the new set's pose for the current parameters at once.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            _trigger = null;
            Refresh();
        }
    }

    /// <summary>The pose on show now: the trigger pose while one plays, else the "Clip" value rounded.</summary>
    public int CurrentPose => (int)MathF.Round(GetFloat(ClipId));

    /// <summary>The trigger whose pose is showing, or null.</summary>
    public string? PlayingTrigger => _trigger?.name;

    /// <summary>The last trigger fired, whether or not the controller has a pose for it.</summary>
    public string? LastTrigger { get; private set; }

    /// <summary>A stable id for a parameter name (the same in every run).</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 code units: stable across runs, unlike string.GetHashCode
        unchecked
        {
            int hash = (int)2166136261;
            foreach (char c in name) hash = (hash ^ c) * 16777619;
            return hash;
        }
    }

    protected override void Awake()
    {
        target ??= GetComponent<SpriteRenderer>();
        Refresh();
    }

    protected override void Update()
    {
        if (_trigger == null) return;
        _triggerLeft -= Time.DeltaTime;
        if (_triggerLeft > 0) return;
        _trigger = null;
        Refresh();
    }

    public float GetFloat(int id)
    {
        for (int i = 0; i < _count; i++)
            if (_ids[i] == id) return _values[i];
        return 0f;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public void SetFloat(int id, float value)
    {
        int i = 0;
        while (i < _count && _ids[i] != id) i++;
        if (i == _count)
        {
            if (_count == _ids.Length)
            {
                Array.Resize(ref _ids, _count * 2);
                Array.Resize(ref _values, _count * 2);
            }
            _ids[_count] = id;
            _count++;
        }
        _values[i] = value;
        if (id == ClipId && _trigger == null) Refresh();
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    /// <summary>Shows the controller's pose of the trigger <paramref name="name"/> for its time; a name it lacks does nothing.</summary>
    public void SetTrigger(string name)
    {
        LastTrigger = name;
        var pose = _controller?.Trigger(name);
        if (pose == null) return;
        _trigger = pose;
        _triggerLeft = pose.seconds;
        if (target != null && pose.sprite != null) target.Sprite = pose.sprite;
    }

    private void Refresh()
    {
        if (target == null || _controller == null) return;
        if (_trigger != null)
        {
            if (_trigger.sprite != null) target.Sprite = _trigger.sprite;
            return;
        }
        var pose = _controller.Pose(CurrentPose);
        if (pose != null) target.Sprite = pose;
    }
}
