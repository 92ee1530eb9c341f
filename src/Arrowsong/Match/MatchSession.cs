using Arrowsong.Audio;
using Arrowsong.Content.Level;
using Arrowsong.Core;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Timing;
using Arrowsong.Match.Hud;
using Arrowsong.Monetisation;
using Arrowsong.Rhythm;
using Arrowsong.Rhythm.Controls;
using Arrowsong.Rhythm.Judging;
using Arrowsong.UI;

namespace Arrowsong.Match;

/// <summary>
/// One match: the object the gameplay scene builds first and hands to everything it builds (a song's stage gets it
/// when the song starts). It owns the match clock, the judge and the lane event sources, and holds the match's
/// referee, note manager, display, camera rig, lane buttons, sound and popups and where the run's other services
/// are, so no part of the match has to look them up. Its update is the match's frame, in this order: the clock is
/// read; the frame's lane events (keys and pointer, auto-play, a script) are put in time order and judged, each at
/// its own time, with the misses that fell before it; what ended by the clock's time expires; the notes are placed
/// and drawn.
/// </summary>
public sealed class MatchSession : Component, IJudgeListener
{
    private readonly LaneEventQueue _queue = new();
    private readonly bool[] _laneDown = new bool[4];

    public MatchClock Clock { get; } = new();
    public NoteJudge Judge { get; } = new();

    public GameManager? Referee { get; set; }
    public ArrowManager? Notes { get; set; }
    public CameraController? Camera { get; set; }
    public LaneInput? Lanes { get; set; }
    public ArrowButton?[] Buttons { get; set; } = new ArrowButton?[4];
    public MatchHud? Hud => Referee?.hud;

    /// <summary>The run's sound (app-wide; the match reaches it through here).</summary>
    public SoundManager? Sound { get; set; }

    /// <summary>The run's vibration (app-wide).</summary>
    public VibrateManager? Vibration { get; set; }

    /// <summary>The run's popup manager.</summary>
    public UIManager? Popups { get; set; }

    /// <summary>The build switches (auto-play, hidden display, cheats).</summary>
    public ApplicationSetting? Setting { get; set; }

    /// <summary>Where the run's other managers are found; each is looked up when it is asked for.</summary>
    public RunServices Run { get; set; } = RunServices.None;

    /// <summary>The run's level loader: the song chosen, the way back to the menu.</summary>
    public LevelManager? Levels => Run.Levels();

    /// <summary>The run's ad service (interstitials and rewarded videos).</summary>
    public AdService? Ads => Run.Ads();

    /// <summary>The run's loading panel.</summary>
    public LoadPanel? LoadingPanel => Run.LoadingPanel();

    /// <summary>Auto-play's presses, when it is on (made when the chart is read).</summary>
    public TimedLaneEvents? AutoPlay { get; private set; }

    /// <summary>A script played instead of the keys and pointer, when one is given.</summary>
    public TimedLaneEvents? Script { get; set; }

    /// <summary>Raised with every lane event the match took (pressed or let go), as it is judged: the recorder's feed.</summary>
    public Action<LaneEvent>? onLaneEvent;

    /// <summary>Presses that judged no note.</summary>
    public int GhostPresses { get; private set; }

    /// <summary>
    /// Presses count now: the music and the clock run, and no popup, countdown or end of the match stands in the way.
    /// Let-goes always count (a hold can end under a pause).
    /// </summary>
    public bool TakesPresses
    {
        get
        {
            var referee = Referee;
            return Clock.IsStarted && !Clock.IsHeld && referee != null && referee.isPlay && !referee.isDead && !referee.IsWon
                   && !referee.IsCountingDown && Time.TimeScale > 0f;
        }
    }

    /// <summary>Prepares the judge and auto-play for the notes just read.</summary>
    public void Load(IReadOnlyList<PlayNote> notes, bool autoPlay)
    {
        for (int i = 0; i < notes.Count; i++) notes[i].Reset();
        Judge.Load(notes, this);
        Judge.Stopped = false;
        AutoPlay = autoPlay ? TimedLaneEvents.AutoPlay(notes) : null;
        Array.Clear(_laneDown);
    }

    /// <summary>The music has started: so does the match clock.</summary>
    public void StartClock(double offsetSeconds)
    {
        Clock.OffsetSeconds = offsetSeconds;
        Clock.Start();
    }

    /// <summary>A press of a lane now, as a key would (tests, and callers that drive a lane by hand).</summary>
    public void PressNow(int lane) => Take(new LaneEvent(MatchClock.ToMicroseconds(Clock.Now), lane, true));

    /// <summary>A let-go of a lane now.</summary>
    public void ReleaseNow(int lane) => Take(new LaneEvent(MatchClock.ToMicroseconds(Clock.Now), lane, false));

    // for the match the window reads input between frames, so every press carries the time it happened
    protected override void Start() => Engine.GameEngine.RequireCurrent().InputBetweenFrames = true;

    protected override void OnDestroy()
    {
        if (Engine.GameEngine.Current is { } engine) engine.InputBetweenFrames = false;
    }

    protected override void Update()
    {
        var lanes = Lanes;
        if (!Clock.IsStarted)
        {
            // before the music there is nothing to judge; the keys still show on the buttons
            _queue.Clear();
            if (Script == null) lanes?.Collect(Clock, _queue);
            for (int i = 0; i < _queue.Count; i++) ShowLane(_queue[i].Lane, _queue[i].Down);
            return;
        }
        Clock.Tick(Sound?.music, Time.DeltaTime, Time.RealElapsedAsDouble);
        long now = MatchClock.ToMicroseconds(Clock.Now);

        _queue.Clear();
        if (Script != null) Script.TakeDue(now, _queue);
        else lanes?.Collect(Clock, _queue);
        AutoPlay?.TakeDue(now, _queue);
        _queue.Sort();
        for (int i = 0; i < _queue.Count; i++) Take(_queue[i]);

        Judge.ExpireBefore(now);
        Notes?.Step(Clock.Now);
    }

    private void Take(in LaneEvent e)
    {
        int lane = e.Lane;
        if (lane is < 0 or > 3) return;
        if (e.Down)
        {
            if (!TakesPresses) return;
            _laneDown[lane] = true;
            onLaneEvent?.Invoke(e);
            Buttons[lane]?.ShowPressed();
            Judge.Press(lane, e.TimeUs);
            StopJudgingIfOver();
            return;
        }
        if (!_laneDown[lane]) return;
        _laneDown[lane] = false;
        onLaneEvent?.Invoke(e);
        Buttons[lane]?.ShowReleased();
        Judge.Release(lane, e.TimeUs);
        Referee?.LaneReleased((ArrowDirection)lane);
    }

    // before the music: the buttons follow the keys, nothing is judged
    private void ShowLane(int lane, bool down)
    {
        if (lane is < 0 or > 3) return;
        if (down) Buttons[lane]?.ShowPressed();
        else Buttons[lane]?.ShowReleased();
    }

    /// <summary>Lets every lane go (the match is leaving, or a popup took over): holds end with no penalty.</summary>
    public void ReleaseAll()
    {
        long now = MatchClock.ToMicroseconds(Clock.Now);
        for (int lane = 0; lane < 4; lane++)
            if (_laneDown[lane]) Take(new LaneEvent(now, lane, false));
    }

    // a loss or the win takes no further judgement, also of events still queued in this frame
    private void StopJudgingIfOver()
    {
        if (Referee is { } r && (r.isDead || r.IsWon)) Judge.Stopped = true;
    }

    void IJudgeListener.NoteHit(PlayNote note)
    {
        Referee?.PlayerHit(note);
        StopJudgingIfOver();
    }

    void IJudgeListener.NoteMissed(PlayNote note)
    {
        Referee?.PlayerMissed(note);
        StopJudgingIfOver();
    }

    void IJudgeListener.GhostPress(int lane, long timeUs)
    {
        GhostPresses++;
        Referee?.GhostPress((ArrowDirection)lane);
        StopJudgingIfOver();
    }

    void IJudgeListener.HoldEnded(PlayNote note, bool early) { }
}
