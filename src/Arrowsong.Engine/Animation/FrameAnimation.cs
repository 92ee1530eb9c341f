using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Timing;

namespace Arrowsong.Engine.Animation;

/// <summary>
/// Named frame animations on a sprite renderer (hit sparks, flashes): <see cref="Play"/> shows an animation's frames
/// at its rate, once or looping, on the game clock. The renderer is hidden when a one-time animation ends.
/// </summary>
public sealed class FrameAnimation : Component
{
    private readonly Dictionary<string, (Sprite[] Frames, float Fps, bool Loop)> _clips = new(StringComparer.Ordinal);
    private Sprite[]? _frames;
    private float _fps;
    private bool _loop;
    private float _time;

    public SpriteRenderer? Target { get; set; }

    public string? Playing { get; private set; }

    protected internal override void Awake() => Target ??= GetComponent<SpriteRenderer>();

    public FrameAnimation Add(string name, Sprite[] frames, float fps, bool loop = false)
    {
        _clips[name] = (frames, fps, loop);
        return this;
    }

    /// <summary>Starts an animation from its first frame; false when there is none of that name.</summary>
    public bool Play(string name, bool? loop = null)
    {
        if (!_clips.TryGetValue(name, out var clip) || clip.Frames.Length == 0) return false;
        (_frames, _fps, _loop) = (clip.Frames, clip.Fps, loop ?? clip.Loop);
        Playing = name;
        _time = 0;
        if (Target != null)
        {
            Target.Enabled = true;
            Target.Sprite = _frames[0];
        }
        return true;
    }

    public void Stop()
    {
        Playing = null;
        if (Target != null) Target.Enabled = false;
    }

    protected internal override void Update()
    {
        if (Playing == null || _frames == null || Target == null) return;
        _time += Time.DeltaTime;
        int frame = (int)(_time * _fps);
        if (frame >= _frames.Length)
        {
            if (!_loop) { Stop(); return; }
            frame %= _frames.Length;
        }
        Target.Sprite = _frames[frame];
    }
}
