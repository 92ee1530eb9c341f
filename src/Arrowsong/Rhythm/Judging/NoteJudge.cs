using Arrowsong.Match.Results;

namespace Arrowsong.Rhythm.Judging;

/// <summary>What the judge decides, for the match to score and show.</summary>
public interface IJudgeListener
{
    /// <summary>A press hit <paramref name="note"/> (its judgement and error are set on it).</summary>
    void NoteHit(PlayNote note);

    /// <summary><paramref name="note"/> passed the end of its window unhit.</summary>
    void NoteMissed(PlayNote note);

    /// <summary>A press found no note of its lane within reach.</summary>
    void GhostPress(int lane, long timeUs);

    /// <summary>A hold's tail ended: played to its end, or let go early (no penalty either way).</summary>
    void HoldEnded(PlayNote note, bool early);
}

/// <summary>
/// Judges the player's notes by time alone, lane by lane. Each lane keeps its unjudged notes in time order; a press
/// takes the earliest of them within <see cref="WindowUs"/> of it, and its error (press − note) decides the
/// judgement; a note still unjudged <see cref="WindowUs"/> after its time is a miss. Presses, let-goes and expiries
/// must be given in time order (<see cref="Press"/> and <see cref="Release"/> first expire what ended before them),
/// so a press read in a late frame still finds its note. Nothing here depends on note speed, frame rate or layout.
/// </summary>
public sealed class NoteJudge
{
    /// <summary>The reach of a press on either side of a note, µs: further off it hits nothing.</summary>
    public const long WindowUs = 180_000;

    private readonly PlayNote[][] _lanes = new PlayNote[4][];
    private readonly int[] _next = new int[4];
    private readonly PlayNote?[] _holding = new PlayNote?[4];
    private IJudgeListener? _listener;

    public NoteJudge()
    {
        for (int lane = 0; lane < 4; lane++) _lanes[lane] = [];
    }

    /// <summary>
    /// Set while the match takes no judgement (lost, won): presses, let-goes and expiries are then left alone, also
    /// those still to come in the call that set it.
    /// </summary>
    public bool Stopped { get; set; }

    /// <summary>Takes the match's notes (the player's are judged; any order, they are sorted per lane by time).</summary>
    public void Load(IReadOnlyList<PlayNote> notes, IJudgeListener? listener)
    {
        _listener = listener;
        var perLane = new List<PlayNote>[4];
        for (int lane = 0; lane < 4; lane++) perLane[lane] = new List<PlayNote>();
        for (int i = 0; i < notes.Count; i++)
            if (notes[i].Player && notes[i].Lane is >= 0 and <= 3) perLane[notes[i].Lane].Add(notes[i]);
        for (int lane = 0; lane < 4; lane++)
        {
            // stable: notes at the same time keep their chart order
            var sorted = perLane[lane].OrderBy(n => n.TimeUs).ToArray();
            _lanes[lane] = sorted;
            _next[lane] = 0;
            _holding[lane] = null;
        }
    }

    /// <summary>A press of <paramref name="lane"/> at <paramref name="timeUs"/>: the hit note, or null for a ghost press.</summary>
    public PlayNote? Press(int lane, long timeUs)
    {
        if (lane is < 0 or > 3 || Stopped) return null;
        ExpireBefore(timeUs);
        if (Stopped) return null;
        var notes = _lanes[lane];
        int next = SkipWithdrawn(lane);
        // what is left of the lane is no earlier than the window's start: the earliest note within its end is hit
        if (next >= notes.Length || notes[next].TimeUs - timeUs > WindowUs)
        {
            _listener?.GhostPress(lane, timeUs);
            return null;
        }
        var note = notes[next];
        _next[lane] = next + 1;
        note.ErrorUs = timeUs - note.TimeUs;
        note.Judgement = JudgementEx.OfMicroseconds(note.ErrorUs);
        if (note.IsHold)
        {
            if (_holding[lane] is { } other) EndHold(other, early: true);
            note.State = NoteState.Holding;
            _holding[lane] = note;
        }
        else note.State = NoteState.Done;
        _listener?.NoteHit(note);
        return note;
    }

    /// <summary>The lane let go at <paramref name="timeUs"/>: a hold still running there ends, with no penalty.</summary>
    public void Release(int lane, long timeUs)
    {
        if (lane is < 0 or > 3 || Stopped) return;
        ExpireBefore(timeUs);
        if (!Stopped && _holding[lane] is { } held) EndHold(held, early: held.EndUs > timeUs);
    }

    /// <summary>
    /// Everything that ended before <paramref name="timeUs"/>, in time order: notes whose window closed (misses) and
    /// holds whose tail reached its end. Call it with the clock once a frame's presses are judged.
    /// </summary>
    public void ExpireBefore(long timeUs)
    {
        if (Stopped) return;
        for (int lane = 0; lane < 4; lane++)
            if (_holding[lane] is { } held && held.EndUs <= timeUs) EndHold(held, early: false);
        while (!Stopped)
        {
            // the lane whose next note closed its window first, so misses are counted in the order they happened
            int first = -1;
            long firstTime = long.MaxValue;
            for (int lane = 0; lane < 4; lane++)
            {
                int next = SkipWithdrawn(lane);
                if (next >= _lanes[lane].Length) continue;
                long t = _lanes[lane][next].TimeUs;
                if (t + WindowUs < timeUs && t < firstTime)
                {
                    first = lane;
                    firstTime = t;
                }
            }
            if (first < 0) return;
            var note = _lanes[first][_next[first]++];
            note.State = NoteState.Missed;
            note.Judgement = Judgement.Miss;
            _listener?.NoteMissed(note);
        }
    }

    private int SkipWithdrawn(int lane)
    {
        var notes = _lanes[lane];
        int next = _next[lane];
        while (next < notes.Length && notes[next].Withdrawn) next++;
        return _next[lane] = next;
    }

    private void EndHold(PlayNote note, bool early)
    {
        _holding[note.Lane] = null;
        note.State = NoteState.Done;
        note.ReleasedEarly = early;
        _listener?.HoldEnded(note, early);
    }
}
