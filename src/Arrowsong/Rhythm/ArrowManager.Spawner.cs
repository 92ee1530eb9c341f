using System.Numerics;
using Arrowsong.Audio;
using Arrowsong.Engine;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Timing;
using Arrowsong.Engine.Tweens;
using Arrowsong.Match;

namespace Arrowsong.Rhythm;

// The spawner: while the music plays it places every note that is due, advanced by how late it was placed, so it
// reaches its button at its chart time on the music clock; it fires the timeline's actions one per frame in file
// order, and says when the last entry has been placed.
public sealed partial class ArrowManager
{
    // notes that fall behind the music by more than this (a frame the game clock capped, a stall) are moved on (seconds)
    private const float CatchUpThreshold = 0.012f;

    /// <summary>Distance in scene units straight up from a lane's target to where its notes are placed.</summary>
    public float height;

    /// <summary>Hold tail of the opponent's notes (all lanes).</summary>
    public Sprite? enemyLine;

    /// <summary>Per lane, indexed by lane index 0 to 3.</summary>
    public DataArrow[] dataArrow = [new(), new(), new(), new()];

    /// <summary>The note template (kept inactive).</summary>
    public Arrow? arrow;

    /// <summary>Position of the next note-list entry to place.</summary>
    public int currentNote;

    /// <summary>The spawner runs.</summary>
    public bool isStart;

    /// <summary>Tweens restarted by <see cref="Resume"/>.</summary>
    public List<Tween> tween = new();

    /// <summary>Position of the next timeline entry to fire.</summary>
    public int currentAction;

    /// <summary>The note pool, made when the chart is read.</summary>
    public EasyPool<Arrow>? arrowPool;

    /// <summary>The last-entry notice has been given.</summary>
    public bool isLastNote;

    /// <summary>The last-entry notice, given once, in the frame after the last note-list entry was placed.</summary>
    public Action? onLastNoteSpawn;

    /// <summary>A note was placed (after its run has been started and advanced).</summary>
    public Action<Arrow>? onNotePlaced;

    /// <summary>A note reached its lane button (its approach completed).</summary>
    public Action<Arrow>? onNoteArrived;

    [RuntimeState] private readonly List<Arrow> _found = new();
    [RuntimeState] private readonly List<Arrow> _live = new();
    private float _lastMusic;
    private bool _clockSeen;
    private float _lag;
    private bool _missingLaneLogged;

    /// <summary>Note objects placed for the player and for the opponent so far.</summary>
    public int PlayerNotesPlaced { get; private set; }
    public int OpponentNotesPlaced { get; private set; }

    /// <summary>Timeline actions fired so far.</summary>
    public int ActionsFired { get; private set; }

    /// <summary>Notes placed and not yet back in the pool.</summary>
    public int ActiveNotes { get; private set; }

    protected override void LateUpdate()
    {
        if (!isStart) return;
        float now = ReadSongClock();
        KeepNotesOnTheMusicClock(now);

        if (currentNote >= noteData.Count)
        {
            if (!isLastNote)
            {
                isLastNote = true;
                onLastNoteSpawn?.Invoke();
            }
        }
        else
        {
            // every entry that is due this frame: a chord, or the backlog of a long frame
            while (currentNote < noteData.Count && noteData[currentNote].time < now + duration)
            {
                var entry = noteData[currentNote];
                currentNote++;
                CreateNotes(entry, now + duration - entry.time);
            }
        }

        if (currentAction < actionTime.Count && now >= actionTime[currentAction].time)
        {
            var due = actionTime[currentAction];
            currentAction++;
            ActionsFired++;
            Log.Info("Đây là: Invoke action");
            try { InvokeAction(due.action); }
            catch (Exception) { /* logged by InvokeAction; the timeline goes on */ }
        }
    }

    /// <summary>Starts the spawner (when the music starts).</summary>
    public void Play()
    {
        isStart = true;
        _clockSeen = false;
        _lag = 0;
        ResetSongClock();
    }

    /// <summary>Stops placing notes and firing actions; notes already on screen run on.</summary>
    public void Stop() => isStart = false;

    /// <summary>Pauses every active note under the camera rig.</summary>
    public void Pause()
    {
        _held = true;
        FindNotes();
        for (int i = 0; i < _found.Count; i++) _found[i].Pause();
        _found.Clear();
    }

    /// <summary>Restarts the tweens added with <see cref="AddToTween"/>, then resumes every active note under the camera rig.</summary>
    public void Resume()
    {
        _held = false;
        for (int i = 0; i < tween.Count; i++) tween[i].Restart();
        FindNotes();
        for (int i = 0; i < _found.Count; i++) _found[i].Resume();
        _found.Clear();
        // the notes stood still while the music did too; what follows is not a lag to catch up
        _clockSeen = false;
    }

    public void AddToTween(Tween tweener) => tween.Add(tweener);

    public void RemoveTween(Tween tweener) => tween.Remove(tweener);

    /// <summary>The player's head sprite of a lane.</summary>
    public Sprite? GetColor(ArrowDirection direction) => dataArrow[(int)direction].sprite;

    /// <summary>Makes the note pool and its first ten notes.</summary>
    public void Cache()
    {
        if (arrow == null)
        {
            Log.Error("ArrowManager: there is no note template; no notes can be placed.");
            return;
        }
        arrowPool = EasyPool<Arrow>.CreateNewPool(arrow);
        arrowPool.Cache(10);
        // room in every list a placed note joins for as many notes as the chart ever has on screen at once, so that
        // placing one allocates nothing (beyond the first ten, a note object is still made when none is free)
        int peak = Math.Max(10, NotePeak.OnScreen(noteData, duration) + NotePeak.Spare);
        arrowPool.Reserve(peak, CameraController.Instance?.Transform);
        _live.EnsureCapacity(peak);
        GameEngine.RequireCurrent().Physics.Reserve(peak);
        for (int i = 0; i < arrowPool.listObject.Count; i++) arrowPool.listObject[i].PrepareRun();
    }

    internal void NoteArrived(Arrow note) => onNoteArrived?.Invoke(note);

    internal void NoteEnded(Arrow note)
    {
        ActiveNotes--;
        // by reference, from the newest: the list's own search makes an equality comparer on first use
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_live[i], note)) continue;
            _live.RemoveAt(i);
            break;
        }
    }

    partial void PrepareNotePool() => Cache();

    partial void TouchCameraRig() => _ = CameraController.Instance;

    /// <summary>Places the note of one entry, its run started <paramref name="late"/> seconds in.</summary>
    private void CreateNotes(NoteData entry, float late)
    {
        if (entry.type is < 0 or > 3) return;
        var rig = CameraController.Instance;
        if (rig == null || arrowPool == null) return;
        rig.Move(entry.mustHit);

        var d = dataArrow[entry.type];
        var target = d?.Target(entry.mustHit);
        if (d == null || target == null)
        {
            if (!_missingLaneLogged) Log.Error($"ArrowManager: lane {entry.type} has no target; its notes are not placed.");
            _missingLaneLogged = true;
            return;
        }
        var rigTransform = rig.Transform;
        var at = target.Position;
        float to = rigTransform.InverseTransformPoint(at).Y;
        var note = arrowPool.Spawn(new Vector3(at.X, at.Y + height, 0f), 0f, rigTransform);
        ActiveNotes++;
        if (entry.mustHit) PlayerNotesPlaced++;
        else OpponentNotesPlaced++;
        note.chartTime = entry.time;
        note.Init(entry.mustHit,
            entry.mustHit ? d.sprite : d.enemySprite,
            entry.mustHit ? d.line : enemyLine,
            d.arrowDirection, to, height, entry.pressTime, duration, entry.action);
        _live.Add(note);
        note.Advance(late);
        onNotePlaced?.Invoke(note);
    }

    /// <summary>
    /// Notes run on the game clock, whose step a long frame caps; when the music has moved on further than the game
    /// clock, the notes on screen are moved on by the difference so they still meet the music at their buttons.
    /// </summary>
    private void KeepNotesOnTheMusicClock(float now)
    {
        if (!_clockSeen)
        {
            _clockSeen = true;
            _lastMusic = now;
            return;
        }
        float lag = (now - _lastMusic) - Time.DeltaTime;
        _lastMusic = now;
        _lag = Math.Max(0f, _lag + lag);
        if (_lag < CatchUpThreshold) return;
        float by = _lag;
        _lag = 0;
        // a note moved on may end others (an auto-play press lets go of a held note): walk a copy
        _found.Clear();
        _found.AddRange(_live);
        for (int i = 0; i < _found.Count; i++)
        {
            var note = _found[i];
            if (note.IsRunning && note.mySequence is { IsPlaying: true }) note.Advance(by);
        }
        _found.Clear();
    }

    private void FindNotes()
    {
        _found.Clear();
        var rig = Camera.Main?.Transform.Parent;
        rig?.GameObject.GetComponentsInChildren(_found);
    }
}
