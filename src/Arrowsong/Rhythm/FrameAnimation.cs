using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Timing;

namespace Arrowsong.Rhythm;

/// <summary>
/// Plays named animations made of sprite frames on a sprite renderer, on the game clock. Only track 0 exists; a
/// one-time animation hides the renderer when it ends. Playing allocates nothing.
/// </summary>
public sealed class FrameAnimation : Component
{
    /// <summary>The renderer the frames are shown on (the one on this object when not set).</summary>
    public SpriteRenderer? target;

    /// <summary>The animations this player knows.</summary>
    public List<Clip> clips = new();

    private Clip? _playing;
    private bool _loop;
    private float _time;

    /// <summary>The animation playing now; null when none is.</summary>
    public string? Current => _playing?.name;

    public bool IsPlaying => _playing != null;

    protected override void Awake()
    {
        target ??= GetComponent<SpriteRenderer>();
        if (target != null && _playing == null) target.Enabled = false;
        Enabled = _playing != null;
    }

    protected override void Update()
    {
        var clip = _playing;
        if (clip == null) { Enabled = false; return; }
        _time += Time.DeltaTime;
        int frame = (int)(_time * clip.framesPerSecond);
        if (frame >= clip.frames.Length)
        {
            if (!_loop)
            {
                Stop();
                return;
            }
            _time %= clip.frames.Length / clip.framesPerSecond;
            frame = (int)(_time * clip.framesPerSecond) % clip.frames.Length;
        }
        Show(clip, frame);
    }

    /// <summary>Starts the animation <paramref name="name"/> on <paramref name="track"/> from its first frame; false when there is none of that name.</summary>
    public bool SetAnimation(int track, string name, bool loop)
    {
        if (track != 0) return false;
        Clip? found = null;
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].name == name) { found = clips[i]; break; }
        if (found == null || found.frames.Length == 0 || found.framesPerSecond <= 0) return false;
        _playing = found;
        _loop = loop;
        _time = 0;
        Show(found, 0);
        Enabled = true;
        return true;
    }

    public void Stop()
    {
        _playing = null;
        if (target != null) target.Enabled = false;
        Enabled = false;
    }

    private void Show(Clip clip, int frame)
    {
        if (target == null) return;
        target.Sprite = clip.frames[frame];
        target.Enabled = true;
    }

    /// <summary>One animation: its frames in order and how fast they go.</summary>
    public sealed class Clip
    {
        public string name = "";
        public Sprite[] frames = [];
        public float framesPerSecond = 30f;
    }
}
