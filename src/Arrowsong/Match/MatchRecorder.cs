using Arrowsong.Content.Level;
using Arrowsong.Core;
using Arrowsong.Engine;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Scenes;
using Arrowsong.Engine.Timing;
using Arrowsong.Engine.Logging;
using Arrowsong.Rhythm;
using Arrowsong.Rhythm.InputScripts;
using Arrowsong.Rhythm.Judging;

namespace Arrowsong.Match;

/// <summary>
/// Watches one match from the song choice to its end, for the play command: how it ended, the counts, how close
/// each note met its button to its chart time (music time at arrival minus chart time), and the bytes the main
/// thread allocated per frame while notes were played (from the first note placed until the last note ended), and
/// over the same frames the mean draw calls and texture switches of a frame. Recording allocates nothing per frame.
/// </summary>
public sealed class MatchRecorder : Component
{
    /// <summary>Ask the engine to quit once the match has ended (or could not start).</summary>
    public bool quitWhenDone = true;

    /// <summary>Real seconds to wait after the end before quitting (to let the popup show in a window).</summary>
    public float quitDelay;

    /// <summary>Seconds of the run's clock after which a match that has not ended is given up ("timeout"); infinite by default (a headless clock stands still while the game waits on a download, so the wait does not count).</summary>
    public double giveUpAfter = double.PositiveInfinity;

    /// <summary>A script the match plays instead of the keys and the pointer.</summary>
    public InputScript? inputScript;

    /// <summary>Where the match's presses and let-goes are written when it ends (null: not recorded).</summary>
    public string? recordPath;

    private InputRecorder? _recording;
    private Action<LaneEvent>? _onLaneEvent;

    private SceneManager? _scenes;
    private GameManager? _game;
    private ArrowManager? _arrows;
    private long _bytesAtFirstNote;
    private int _frameAtFirstNote;
    private bool _measuring;
    private long _drawCalls, _textureSwitches, _drawCommands;
    private int _drawnFrames;
    private double _quitAt = double.PositiveInfinity;
    private double _startedAt;

    /// <summary>"win", "lose" or "error"; null while the match goes on.</summary>
    public string? Result { get; private set; }

    /// <summary>What went wrong, when <see cref="Result"/> is "error".</summary>
    public string? Error { get; private set; }

    public GameManager? Game => _game;
    public ArrowManager? Arrows => _arrows;

    public int Arrivals { get; private set; }
    public double ArrivalErrorSumMs { get; private set; }
    public double ArrivalErrorMaxMs { get; private set; }

    /// <summary>Main-thread bytes per frame over the played frames; null until the last note has ended.</summary>
    public double? AllocatedBytesPerFrame { get; private set; }

    public int MeasuredFrames { get; private set; }

    /// <summary>Means over the played frames of what drawing cost (<see cref="DrawStats"/>); null until the last note has ended.</summary>
    public double? DrawCallsPerFrame { get; private set; }
    public double? TextureSwitchesPerFrame { get; private set; }
    public double? DrawCommandsPerFrame { get; private set; }

    /// <summary>
    /// Puts a recorder in the persistent scene; it finds each match as its scene loads, and hears from
    /// <paramref name="levels"/> when the song's download fails.
    /// </summary>
    public static MatchRecorder Attach(LevelManager? levels)
    {
        var go = new GameObject("Match Recorder");
        DontDestroyOnLoad(go);
        var recorder = go.AddComponent<MatchRecorder>();
        // listening from the moment it is made: a download can fail within the very call that chose the song
        if (levels != null) levels.onDownloadFailed += recorder.Failed;
        return recorder;
    }

    protected override void Awake()
    {
        _scenes = GameEngine.RequireCurrent().Scenes;
        _scenes.SceneLoaded += OnSceneLoaded;
        _startedAt = Time.RealTime;
    }

    protected override void LateUpdate()
    {
        var arrows = _arrows;
        if (_measuring) CountDrawing();
        if (_measuring && arrows.IsAlive() && arrows!.isLastNote && arrows.ActiveNotes == 0) EndMeasure();
        if (Result == null && Time.RealTime - _startedAt > giveUpAfter)
        {
            Result = "timeout";
            Error = $"the match had not ended after {giveUpAfter:0} s";
            Done();
        }
        if (GameEngine.RequireCurrent().Time.RealTime >= _quitAt)
        {
            _quitAt = double.PositiveInfinity;
            GameEngine.RequireCurrent().RequestQuit();
        }
    }

    protected override void OnDestroy()
    {
        if (_scenes != null) _scenes.SceneLoaded -= OnSceneLoaded;
        // a run closed before the match ended still keeps what was played
        SaveRecording();
    }

    /// <summary>The presses and let-goes recorded so far, written to <see cref="recordPath"/> once; a write that fails is logged.</summary>
    public void SaveRecording()
    {
        var recording = _recording;
        if (recording == null || recordPath == null) return;
        _recording = null;
        if (_game?.session is { } session && _onLaneEvent != null) session.onLaneEvent -= _onLaneEvent;
        try
        {
            recording.Save(recordPath);
            Log.Info($"MatchRecorder: {recording.Count} presses and let-goes written to '{recordPath}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"MatchRecorder: the recording could not be written: {e.Message}");
        }
    }

    /// <summary>Presses that judged no note in the match.</summary>
    public int GhostPresses => _game?.session?.GhostPresses ?? 0;


    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != nameof(SceneName.Gameplay) || Result != null) return;
        // the recorder outlives every match: it meets each one through the match object its scene built
        var match = FindFirstObjectByType<MatchSession>();
        _game = match?.Referee;
        _arrows = match?.Notes;
        if (_game != null)
        {
            _game.onMatchEnded += Ended;
            _game.onMatchFailed += Failed;
        }
        if (_arrows != null)
        {
            _arrows.onNotePlaced += Placed;
            _arrows.onNoteArrived += Arrived;
        }
        if (match == null) return;
        if (inputScript != null) match.Script = TimedLaneEvents.From(inputScript);
        if (recordPath != null)
        {
            var recording = _recording = new InputRecorder();
            // times on the chart's clock, in ms, as the match judged them
            _onLaneEvent = e => recording.Add(e.TimeUs / 1000.0, e.Lane, e.Down);
            match.onLaneEvent += _onLaneEvent;
        }
    }

    private void Placed(Arrow note)
    {
        if (_measuring || AllocatedBytesPerFrame != null) return;
        _measuring = true;
        _frameAtFirstNote = Time.FrameCount;
        _bytesAtFirstNote = GC.GetAllocatedBytesForCurrentThread();
    }

    private void Arrived(Arrow note)
    {
        // the frame in which the clock passed the note's time, so at most one frame late
        double clock = _game?.session?.Clock.Now ?? 0;
        double error = Math.Abs(clock - (note.Note?.Time ?? note.chartTime)) * 1000.0;
        Arrivals++;
        ArrivalErrorSumMs += error;
        if (error > ArrivalErrorMaxMs) ArrivalErrorMaxMs = error;
    }

    private void Ended()
    {
        if (Result != null || _game == null) return;
        Result = _game.IsWon ? "win" : "lose";
        // a lost match ends its played frames at the loss
        if (_measuring) EndMeasure();
        LosePopupText = _game.isDead ? FindFirstObjectByType<Popups.LosePopup>()?.text?.Text : null;
        SaveRecording();
        Done();
    }

    /// <summary>What the lose popup says was left of the song, when the match was lost.</summary>
    public string? LosePopupText { get; private set; }

    private void EndMeasure()
    {
        _measuring = false;
        MeasuredFrames = Math.Max(1, Time.FrameCount - _frameAtFirstNote);
        AllocatedBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - _bytesAtFirstNote) / (double)MeasuredFrames;
        int drawn = Math.Max(1, _drawnFrames);
        DrawCallsPerFrame = _drawCalls / (double)drawn;
        TextureSwitchesPerFrame = _textureSwitches / (double)drawn;
        DrawCommandsPerFrame = _drawCommands / (double)drawn;
    }

    // the frame before this one: this frame is drawn after every late update
    private void CountDrawing()
    {
        var stats = GameEngine.RequireCurrent().Rendering.LastFrameStats;
        _drawCalls += stats.DrawCalls;
        _textureSwitches += stats.TextureSwitches;
        _drawCommands += stats.Commands;
        _drawnFrames++;
    }

    private void Failed(string message)
    {
        if (Result != null) return;
        Result = "error";
        Error = message;
        Done();
    }

    private void Done()
    {
        if (quitWhenDone) _quitAt = GameEngine.RequireCurrent().Time.RealTime + quitDelay;
    }

    private static TimeState Time => GameEngine.RequireCurrent().Time;
}
