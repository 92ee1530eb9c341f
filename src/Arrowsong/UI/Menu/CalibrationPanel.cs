using System.Globalization;
using Arrowsong.App;
using Arrowsong.Audio;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;

namespace Arrowsong.UI.Menu;

/// <summary>
/// The calibration screen of the settings: plays the click track on a source of its own (the menu's or the
/// match's music waits), takes one tap per click from any key but Esc, and proposes the median offset, which the
/// player keeps or discards. Esc discards at any time.
/// </summary>
public sealed class CalibrationPanel : Component
{
    public Label? progress;
    public Label? result;
    public Button? keep;
    public Button? discard;

    /// <summary>The click track's source; on the music channel, so the music volume applies.</summary>
    public AudioSource? track;

    [RuntimeState] private readonly Calibration _calibration = new();
    private SettingsPopup? _owner;
    private Selectable? _back;
    private bool _musicWasPlaying;
    private AudioClip? _clip;

    public Calibration State => _calibration;

    public bool IsListening => GameObject.ActiveSelf && !_calibration.IsDone;

    public void Open(SettingsPopup owner)
    {
        _owner = owner;
        _back = Focus.Current;
        _calibration.Restart();
        GameObject.SetActive(true);
        ShowChoice(false);
        ShowProgress();
        if (result != null) result.Text = "Tap any key on each high click.";
        var music = SoundManager.Instance?.music;
        _musicWasPlaying = music != null && music.IsPlaying;
        if (_musicWasPlaying) music!.Pause();
        if (track != null)
        {
            track.Clip = _clip ??= Calibration.ClickTrack();
            track.Loop = false;
            track.Play();
        }
        Focus.Set(null);
    }

    /// <summary>Takes the proposed offset.</summary>
    public void Keep()
    {
        if (_calibration.TapCount > 0) PlayerSettings.Current.AudioOffsetMs = _calibration.ProposedOffsetMs;
        Close();
    }

    public void Discard() => Close();

    protected override void Update()
    {
        if (_calibration.IsDone || track == null) return;
        if (Input.TryGetKeyDown(out var key) && key != Key.Escape)
        {
            Input.ConsumeKey(key);
            if (_calibration.Tap(track.TimeAsDouble)) ShowProgress();
            if (_calibration.IsDone) Finish();
            return;
        }
        // the track ran out before sixteen taps: what was tapped is proposed
        if (!track.IsPlaying && track.TimeAsDouble == 0 && _calibration.TapCount > 0) Finish();
    }

    private void Finish()
    {
        track?.Stop();
        int ms = _calibration.ProposedOffsetMs;
        if (result != null)
            result.Text = "Proposed offset: " + ms.ToString("+0;-0;0", CultureInfo.InvariantCulture) + " ms (from " +
                          _calibration.TapCount.ToString(CultureInfo.InvariantCulture) + " taps)";
        ShowChoice(true);
        keep?.Focus();
    }

    private void Close()
    {
        track?.Stop();
        GameObject.SetActive(false);
        if (_musicWasPlaying) SoundManager.Instance?.music?.UnPause();
        _musicWasPlaying = false;
        _owner?.CalibrationClosed(_back);
    }

    private void ShowProgress()
    {
        if (progress != null)
            progress.Text = "Taps: " + _calibration.TapCount.ToString(CultureInfo.InvariantCulture) + " / " + Calibration.Taps.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowChoice(bool shown)
    {
        keep?.GameObject.SetActive(shown);
        discard?.GameObject.SetActive(shown);
    }
}
