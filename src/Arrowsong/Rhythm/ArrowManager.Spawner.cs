using System.Numerics;
using Arrowsong.Core;
using Arrowsong.Engine;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;
using Arrowsong.Match;
using Arrowsong.Rhythm.Judging;

namespace Arrowsong.Rhythm;

// The spawner: on the match clock it places every note that is due (its time less the travel time), draws every
// note on screen where the clock puts it, plays the opponent's notes at their times, fires the timeline's actions one
// per frame in file order, and says when the last entry has been placed. The match steps it once a frame, after the
// frame's presses have been judged.
public sealed partial class ArrowManager
{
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
    public ComponentPool<Arrow>? arrowPool;

    /// <summary>The last-entry notice has been given.</summary>
    public bool isLastNote;

    /// <summary>The last-entry notice, given once, in the frame after the last note-list entry was placed.</summary>
    public Action? onLastNoteSpawn;

    /// <summary>A note was placed.</summary>
    public Action<Arrow>? onNotePlaced;

    /// <summary>A note reached its lane target (the clock passed its time while it was on screen).</summary>
    public Action<Arrow>? onNoteArrived;

    /// <summary>The match this manager plays its notes for; set when the scene is built.</summary>
    public MatchSession? session;

    [RuntimeState] private readonly List<Arrow> _live = new();
    // the match's notes, one per note-list entry (null for an entry that only carries an action)
    [RuntimeState] private PlayNote?[] _playNotes = [];
    [RuntimeState] private readonly List<PlayNote> _notes = new();
    [RuntimeState] private readonly List<PlayNote> _opponentHolds = new();
    private int _opponentNext;
    [RuntimeState] private PlayNote[] _opponent = [];
    private bool _missingLaneLogged;

    /// <summary>The match's notes (entries on lanes 0 to 3), in time order.</summary>
    public IReadOnlyList<PlayNote> Notes => _notes;

    /// <summary>Note objects placed for the player and for the opponent so far.</summary>
    public int PlayerNotesPlaced { get; private set; }
    public int OpponentNotesPlaced { get; private set; }

    /// <summary>Timeline actions fired so far.</summary>
    public int ActionsFired { get; private set; }

    /// <summary>Notes placed and not yet back in the pool.</summary>
    public int ActiveNotes => _live.Count;

    /// <summary>Seconds of travel a note has from where it is placed to its lane target.</summary>
    public double Travel => duration;

    /// <summary>Units a note moves per second of the clock.</summary>
    public float Speed => duration > 0 ? height / duration : 0f;

    /// <summary>Starts the spawner (when the music starts).</summary>
    public void Play() => isStart = true;

    /// <summary>
    /// Stops placing notes and firing actions; notes already on screen run on (and can still be missed), the ones
    /// not placed yet are out of the match.
    /// </summary>
    public void Stop()
    {
        isStart = false;
        for (int i = currentNote; i < _playNotes.Length; i++)
            if (_playNotes[i] is { State: NoteState.Waiting } note) note.Withdrawn = true;
    }

    /// <summary>Holds every note where it stands (at a loss): the match clock stops.</summary>
    public void Pause()
    {
        if (session != null) session.Clock.IsHeld = true;
    }

    /// <summary>Restarts the tweens added with <see cref="AddToTween"/>; the notes move on with the clock again.</summary>
    public void Resume()
    {
        for (int i = 0; i < tween.Count; i++) tween[i].Restart();
        if (session != null) session.Clock.IsHeld = false;
    }

    public void AddToTween(Tween tweener) => tween.Add(tweener);

    public void RemoveTween(Tween tweener) => tween.Remove(tweener);

    /// <summary>The player's head sprite of a lane.</summary>
    public Sprite? GetColor(ArrowDirection direction) => dataArrow[(int)direction].sprite;

    /// <summary>Makes the note pool and its first ten notes.</summary>
    public void Cache()
    {
        BuildPlayNotes();
        if (arrow == null)
        {
            Log.Error("ArrowManager: there is no note template; no notes can be placed.");
            return;
        }
        arrowPool = ComponentPool<Arrow>.CreateNewPool(arrow);
        arrowPool.Cache(10);
        // room in every list a placed note joins for as many notes as the chart ever has on screen at once, so that
        // placing one allocates nothing (beyond the first ten, a note object is still made when none is free)
        int peak = Math.Max(10, NotePeak.OnScreen(noteData, duration) + NotePeak.Spare);
        arrowPool.Reserve(peak, session?.Camera?.Transform);
        _live.EnsureCapacity(peak);
    }

    /// <summary>
    /// One frame of the notes at clock time <paramref name="now"/> (chart seconds): the opponent sings what is due,
    /// due notes are placed, every note on screen is drawn, and one due action fires.
    /// </summary>
    public void Step(double now)
    {
        if (!isStart && _live.Count == 0) return;
        PlayOpponent(now);
        if (isStart) PlaceDue(now);
        DrawLive(now);
        if (!isStart) return;

        if (currentNote >= noteData.Count && !isLastNote)
        {
            isLastNote = true;
            onLastNoteSpawn?.Invoke();
        }
        if (currentAction < actionTime.Count && now >= actionTime[currentAction].time)
        {
            var due = actionTime[currentAction];
            currentAction++;
            ActionsFired++;
            Log.Debug("Đây là: Invoke action");
            try { InvokeAction(due.action); }
            catch (Exception) { /* logged by InvokeAction; the timeline goes on */ }
        }
    }

    partial void PrepareNotePool() => Cache();

    // one play note per entry on a lane, sorted as the note list is; made once per chart
    private void BuildPlayNotes()
    {
        _notes.Clear();
        _playNotes = new PlayNote?[noteData.Count];
        var opponent = new List<PlayNote>();
        for (int i = 0; i < noteData.Count; i++)
        {
            var entry = noteData[i];
            if (entry.Lane is < 0 or > 3) continue;
            long hold = entry.HoldMs > 0 ? (long)Math.Round(entry.HoldMs * 1000.0) : 0;
            var note = new PlayNote(_notes.Count, entry.TimeUs, hold, entry.Lane, entry.IsPlayers);
            _playNotes[i] = note;
            _notes.Add(note);
            if (!note.Player) opponent.Add(note);
        }
        _opponent = opponent.ToArray();
        _opponentNext = 0;
        _opponentHolds.Clear();
        _opponentHolds.EnsureCapacity(8);
    }

    // every entry whose placing time has come: a chord, or what a long frame left behind
    private void PlaceDue(double now)
    {
        long placeBefore = MatchClock.ToMicroseconds(now + duration);
        while (currentNote < noteData.Count && noteData[currentNote].TimeUs < placeBefore)
        {
            int index = currentNote++;
            var note = _playNotes[index];
            if (note != null) CreateNote(note, noteData[index]);
        }
    }

    private void CreateNote(PlayNote note, NoteData entry)
    {
        var match = session;
        var rig = match?.Camera;
        if (rig == null || arrowPool == null) return;
        // a player's note already judged (a press ahead of a late frame's placing) needs no picture
        if (note.Player && note.State != NoteState.Waiting) return;
        rig.Move(entry.IsPlayers);

        var d = dataArrow[entry.Lane];
        var target = d?.Target(entry.IsPlayers);
        if (d == null || target == null)
        {
            if (!_missingLaneLogged) Log.Error($"ArrowManager: lane {entry.Lane} has no target; its notes are not placed.");
            _missingLaneLogged = true;
            return;
        }
        var rigTransform = rig.Transform;
        var at = rigTransform.InverseTransformPoint(target.Position);
        var view = arrowPool.Spawn(new Vector3(target.Position.X, target.Position.Y + height, 0f), 0f, rigTransform);
        if (entry.IsPlayers) PlayerNotesPlaced++;
        else OpponentNotesPlaced++;
        // the opponent's notes can be hidden for a calmer screen; they still play
        bool hidden = !note.Player && match?.Setting is { isHideUI: true };
        view.Bind(note, arrowPool,
            entry.IsPlayers ? d.sprite : d.enemySprite,
            entry.IsPlayers ? d.line : enemyLine,
            d.arrowDirection, at.X, at.Y, Speed, duration / 2.0, entry.action, hidden);
        _live.Add(view);
        onNotePlaced?.Invoke(view);
    }

    private void DrawLive(double now)
    {
        long nowUs = MatchClock.ToMicroseconds(now);
        for (int i = 0; i < _live.Count; i++)
        {
            var view = _live[i];
            var note = view.Note;
            if (note != null && !note.Arrived && nowUs >= note.TimeUs)
            {
                note.Arrived = true;
                onNoteArrived?.Invoke(view);
            }
            if (view.Show(now, nowUs)) continue;
            // swap-remove: the draw order of notes does not follow the list
            int last = _live.Count - 1;
            _live[i] = _live[last];
            _live.RemoveAt(last);
            i--;
            view.Dispose();
        }
    }

    // the opponent's notes play themselves at their times: a press, and its release at once (a tap) or at the hold's end
    private void PlayOpponent(double now)
    {
        var game = session?.Referee;
        long nowUs = MatchClock.ToMicroseconds(now);
        for (int i = 0; i < _opponentHolds.Count; i++)
        {
            var hold = _opponentHolds[i];
            if (hold.EndUs > nowUs) continue;
            _opponentHolds.RemoveAt(i--);
            hold.State = NoteState.Done;
            game?.onEnemyRelease?.Invoke((ArrowDirection)hold.Lane);
        }
        while (_opponentNext < _opponent.Length && _opponent[_opponentNext].TimeUs <= nowUs)
        {
            var note = _opponent[_opponentNext++];
            var lane = (ArrowDirection)note.Lane;
            game?.onEnemyClick?.Invoke(lane);
            if (note.IsHold && note.EndUs > nowUs)
            {
                note.State = NoteState.Holding;
                _opponentHolds.Add(note);
            }
            else
            {
                note.State = NoteState.Done;
                game?.onEnemyRelease?.Invoke(lane);
            }
        }
    }
}
