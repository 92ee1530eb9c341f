using System.Globalization;
using System.Numerics;
using Arrowsong.App;
using Arrowsong.Audio;
using Arrowsong.Engine;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Timing;
using Arrowsong.Engine.UI;

namespace Arrowsong.UI.Menu;

/// <summary>
/// The calibration screen of the settings: plays the click track on a source of its own (the menu's or the
/// match's music waits) and flashes each click on screen, takes one tap per click from any key but Esc (or a click),
/// and proposes the median offset. It never keeps anything by itself: after the last tap the focus goes to Try
/// again, Keep takes a deliberate press, and Esc discards at any time. Without a sound device there is nothing to
/// hear, and it says so rather than measure the eye against a flash.
/// </summary>
public sealed class CalibrationPanel : Component
{
    public const float FlashSize = 90;

    /// <summary>Seconds after the last tap before the choice answers a key or a click: a tap too many presses nothing.</summary>
    public const double ChoiceDelay = 0.5;

    private static readonly Color LeadInColor = new(0.75f, 0.72f, 0.85f);
    // dark between clicks, so that the flash stands out
    private static readonly Color RestColor = new(0.2f, 0.16f, 0.28f);

    public Label? instructions;
    public Label? progress;
    public Label? result;
    public Image? flash;
    public Button? keep;
    public Button? tryAgain;
    public Button? discard;
    public Label? discardLabel;

    /// <summary>The click track's source; on the music channel, so the music volume applies.</summary>
    public AudioSource? track;

    /// <summary>Whether the clicks reach a speaker; null asks the engine's sound device (headless tests set true to tap along the virtual clock).</summary>
    public bool? soundDevice;

    [RuntimeState] private readonly Calibration _calibration = new();
    private SettingsPopup? _owner;
    private Selectable? _back;
    private bool _musicWasPlaying;
    private AudioClip? _clip;
    private bool _listening;
    // real time at which the choice opens to input, NaN once it has
    private double _choiceAt = double.NaN;

    public Calibration State => _calibration;

    public bool IsListening => GameObject.ActiveSelf && _listening;

    /// <summary>Whether the offset can be measured here: only with a sound device, the ear's delay is what it is about.</summary>
    public bool CanMeasure => soundDevice ?? GameEngine.RequireCurrent().Audio.IsRealDevice;

    /// <summary>What Keep would keep: the median of the taps, once some were taken; null before, or without a sound device.</summary>
    public int? Proposal => !_listening && CanMeasure && _calibration.TapCount > 0 ? _calibration.ProposedOffsetMs : null;

    /// <summary>Whether the result's buttons answer yet (<see cref="ChoiceDelay"/> after the last tap).</summary>
    public bool ChoiceOpen => !_listening && double.IsNaN(_choiceAt);

    public void Open(SettingsPopup owner)
    {
        _owner = owner;
        _back = Focus.Current;
        GameObject.SetActive(true);
        var music = SoundManager.Instance?.music;
        _musicWasPlaying = music != null && music.IsPlaying;
        if (_musicWasPlaying) music!.Pause();
        if (CanMeasure) Listen();
        else NoDevice();
    }

    /// <summary>Takes the proposed offset, and closes.</summary>
    public void Keep()
    {
        if (!ChoiceOpen) return;
        if (Proposal is { } ms) PlayerSettings.Current.AudioOffsetMs = ms;
        Close();
    }

    /// <summary>Throws the taps away and listens again from the first click.</summary>
    public void TryAgain()
    {
        if (!ChoiceOpen || !CanMeasure) return;
        Listen();
    }

    /// <summary>Closes, keeping the offset as it was.</summary>
    public void Discard() => Close();

    protected override void Update()
    {
        if (track == null) return;
        if (!_listening)
        {
            if (!double.IsNaN(_choiceAt) && Time.RealElapsedAsDouble >= _choiceAt) OpenChoice();
            return;
        }
        ShowBeat(track.TimeAsDouble);
        if (TookTap())
        {
            if (_calibration.Tap(track.TimeAsDouble)) ShowProgress();
            if (_calibration.IsDone) Finish();
            return;
        }
        // the track ran out before the last tap: what was tapped is proposed
        if (!track.IsPlaying && track.TimeAsDouble == 0) Finish();
    }

    // a key (Esc is the focus scope's: it discards) or a press of the mouse anywhere on the screen
    private static bool TookTap()
    {
        if (Input.TryGetKeyDown(out var key) && key != Key.Escape)
        {
            Input.ConsumeKey(key);
            return true;
        }
        return Input.GetButtonDown(PointerButton.Left);
    }

    private void Listen()
    {
        _calibration.Restart();
        _listening = true;
        _choiceAt = double.NaN;
        ShowButtons(keepShown: false, tryShown: false);
        SetText(instructions, $"Listen to {Calibration.LeadIn} low clicks, then tap any key (or click) on each of the {Calibration.Taps} high ones.");
        SetText(result, "Tap along with the high clicks you hear.");
        ShowProgress();
        if (track != null)
        {
            track.Stop();
            track.Clip = _clip ??= Calibration.ClickTrack();
            track.Loop = false;
            track.Play();
        }
        // nothing focused while listening: Enter and Space are taps, only Esc stays with the scope
        Focus.Set(null);
    }

    private void Finish()
    {
        track?.Stop();
        _listening = false;
        ShowBeat(double.NegativeInfinity);
        if (Proposal is { } ms)
            SetText(result, "Proposed offset: " + ms.ToString("+0;-0;0", CultureInfo.InvariantCulture) + " ms (from " +
                            _calibration.TapCount.ToString(CultureInfo.InvariantCulture) + " taps). Keep it, or try again.");
        else SetText(result, "No taps were heard. Try again, or Esc to leave.");
        ShowButtons(keepShown: Proposal != null, tryShown: true);
        // the buttons wait a moment, so that a tap too many after the last click presses none of them
        SetChoiceInteractable(false);
        _choiceAt = Time.RealElapsedAsDouble + ChoiceDelay;
        Focus.Set(null);
    }

    private void OpenChoice()
    {
        _choiceAt = double.NaN;
        SetChoiceInteractable(true);
        tryAgain?.Focus();
    }

    private void NoDevice()
    {
        _listening = false;
        _choiceAt = double.NaN;
        ShowBeat(double.NegativeInfinity);
        SetText(instructions, "There is no sound device, so the audio offset cannot be measured.");
        SetText(result, "A flash alone would measure your eyes, not your ears: nothing is proposed.");
        SetText(progress, "");
        ShowButtons(keepShown: false, tryShown: false);
        SetText(discardLabel, "Close");
        SetChoiceInteractable(true);
        discard?.Focus();
    }

    private void Close()
    {
        track?.Stop();
        _listening = false;
        _choiceAt = double.NaN;
        SetText(discardLabel, "Discard");
        GameObject.SetActive(false);
        if (_musicWasPlaying) SoundManager.Instance?.music?.UnPause();
        _musicWasPlaying = false;
        _owner?.CalibrationClosed(_back);
    }

    /// <summary>Lights the square on each click and lets it fade: brighter and in the accent for the clicks to tap.</summary>
    private void ShowBeat(double musicTime)
    {
        if (flash == null) return;
        double since = musicTime - Calibration.FirstClick;
        int click = since >= 0 ? (int)Math.Floor(since / Calibration.Beat) : -1;
        float glow = 0;
        if (click >= 0 && click < Calibration.LeadIn + Calibration.Taps)
            glow = MathF.Exp(-(float)(since - click * Calibration.Beat) * 9f);
        var lit = click < Calibration.LeadIn ? LeadInColor : Widgets.Accent;
        flash.Color = Color.Lerp(RestColor, lit, glow);
        flash.Size = new Vector2(FlashSize, FlashSize) * (1f + 0.2f * glow);
    }

    private void ShowProgress() =>
        SetText(progress, "Taps: " + _calibration.TapCount.ToString(CultureInfo.InvariantCulture) + " / " + Calibration.Taps.ToString(CultureInfo.InvariantCulture));

    private void ShowButtons(bool keepShown, bool tryShown)
    {
        keep?.GameObject.SetActive(keepShown);
        tryAgain?.GameObject.SetActive(tryShown);
        discard?.GameObject.SetActive(!_listening);
    }

    private void SetChoiceInteractable(bool on)
    {
        if (keep != null) keep.Interactable = on;
        if (tryAgain != null) tryAgain.Interactable = on;
        if (discard != null) discard.Interactable = on;
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
