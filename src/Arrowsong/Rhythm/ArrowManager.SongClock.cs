using Arrowsong.Audio;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Timing;

namespace Arrowsong.Rhythm;

// The song clock the spawner places notes by: the music's position while the music plays. A chart may run past the
// end of its music (a chart made for a longer cut, or a trimmed file); then, once the music has stopped by itself,
// the clock runs on from where the music was last heard, on the game clock, so the remaining notes still come and
// the match still ends. A pause (time scale 0) and a loss (Pause) hold it as they hold the music.
public sealed partial class ArrowManager
{
    private bool _pastMusic;
    private bool _held;

    /// <summary>
    /// The clock the notes and the judgement follow, in seconds of the chart: the music's smoothed position less the
    /// player's audio offset (a positive offset means the music is heard later than the device reports it); never
    /// runs backwards within a match.
    /// </summary>
    public float SongTime => _pastMusic ? _songTime : Math.Max(_songTime, MusicNow());

    // the clock as the spawner last read it (the judgement, earlier in the frame, reads the music afresh)
    private float _songTime;

    private static float MusicNow() =>
        (SoundManager.Instance?.music?.Time ?? 0f) - App.PlayerSettings.Current.AudioOffsetMs / 1000f;

    /// <summary>The music has ended and the song clock runs on without it.</summary>
    public bool IsPastMusicEnd => _pastMusic;

    private float ReadSongClock()
    {
        if (_pastMusic)
        {
            if (!_held) _songTime += Time.DeltaTime;
            return _songTime;
        }
        var music = SoundManager.Instance?.music;
        if (music != null && !music.IsPlaying && !music.IsPaused)
        {
            // an ended voice may report 0: keep the last position heard rather than send the notes back
            _pastMusic = true;
            Log.Info($"ArrowManager: the music ended at {_songTime:0.###} s; the song clock runs on until the last note has passed.");
            return _songTime;
        }
        _songTime = Math.Max(_songTime, MusicNow());
        return _songTime;
    }

    private void ResetSongClock()
    {
        _pastMusic = false;
        _held = false;
        _songTime = 0f;
    }
}
