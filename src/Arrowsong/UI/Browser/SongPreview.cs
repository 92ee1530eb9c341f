using System.Collections;
using Arrowsong.Audio;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Routines;

namespace Arrowsong.UI.Browser;

/// <summary>
/// Plays a looped excerpt of the chosen song's music in place of the menu music, when that music is already at hand
/// (played before, or a player's own file): nothing is downloaded just to preview. The menu music comes back when
/// the browser closes.
/// </summary>
public sealed class SongPreview : Component
{
    /// <summary>Seconds a song must stay chosen before its preview starts (scrolling past cards plays nothing).</summary>
    public const float Settle = 0.45f;

    /// <summary>Where in the song the excerpt starts, as a fraction of its length.</summary>
    public const float StartAt = 0.3f;

    private Song? _song;
    private Routine? _pending;
    private bool _begin;

    /// <summary>The song whose excerpt plays now, if any.</summary>
    public Song? Playing { get; private set; }

    public void Choose(Song? song)
    {
        if (ReferenceEquals(song, _song)) return;
        _song = song;
        StopCoroutine(_pending);
        _pending = null;
        _begin = song != null;
    }

    // the browser may choose a song while it is still hidden: the excerpt begins once it is on screen
    protected override void Update()
    {
        if (!_begin || _song == null) return;
        _begin = false;
        _pending = StartCoroutine(Begin(_song));
    }

    /// <summary>Ends any excerpt and brings the menu music back.</summary>
    public void Stop()
    {
        StopCoroutine(_pending);
        _pending = null;
        _begin = false;
        _song = null;
        if (Playing == null) return;
        Playing = null;
        SoundManager.Instance?.PlayMusic();
    }

    protected override void OnDisable() => Stop();

    private IEnumerator Begin(Song song)
    {
        yield return new WaitForSecondsRealtime(Settle);
        var content = ContentSystem.Current;
        if (content == null || !content.IsPresent(song.music)) yield break;
        var load = content.LoadAudioClip(song.music);
        while (!load.IsDone) yield return null;
        if (!ReferenceEquals(_song, song) || !load.Succeeded || load.Result == null) yield break;
        var sound = SoundManager.Instance;
        if (sound?.music == null) yield break;
        var clip = load.Result;
        Playing = song;
        sound.PlayMusic(clip, true);
        // the switch fades the menu music out first; start the excerpt once the new clip is on
        while (sound.music.Clip != clip) yield return null;
        sound.music.Time = clip.Length * StartAt;
    }
}
