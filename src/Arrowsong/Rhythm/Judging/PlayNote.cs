using Arrowsong.Match.Results;

namespace Arrowsong.Rhythm.Judging;

/// <summary>Where one note of a match stands.</summary>
public enum NoteState : byte
{
    /// <summary>Not reached yet (a player's note: not judged yet).</summary>
    Waiting,

    /// <summary>A hold being played: its head was hit (or, for the opponent, reached) and its tail runs on.</summary>
    Holding,

    /// <summary>Played: a tap hit, a hold whose tail ended or was let go, an opponent's note that sang.</summary>
    Done,

    /// <summary>A player's note that passed its window unhit.</summary>
    Missed,
}

/// <summary>
/// One note of a match as it is played: its times in whole microseconds of the chart (so the judgement windows have
/// exact edges), its lane and side, and how it was played. Made once when the chart is read; nothing is made while
/// the match runs.
/// </summary>
public sealed class PlayNote
{
    public PlayNote(int index, long timeUs, long holdUs, int lane, bool player)
    {
        Index = index;
        TimeUs = timeUs;
        EndUs = timeUs + Math.Max(0, holdUs);
        Lane = lane;
        Player = player;
    }

    /// <summary>Position in the match's note list.</summary>
    public int Index { get; }

    /// <summary>The note's time on the chart's clock, µs.</summary>
    public long TimeUs { get; }

    /// <summary>The end of its hold (its time, for a tap), µs.</summary>
    public long EndUs { get; }

    public int Lane { get; }

    /// <summary>True for the player's notes, false for the opponent's (they play themselves).</summary>
    public bool Player { get; }

    public bool IsHold => EndUs > TimeUs;

    public double Time => TimeUs / 1_000_000.0;
    public double End => EndUs / 1_000_000.0;

    public NoteState State { get; internal set; }

    /// <summary>The judgement of a player's note once it has one.</summary>
    public Judgement Judgement { get; internal set; } = Judgement.Miss;

    /// <summary>Press time minus note time, in µs (negative: early); 0 until hit.</summary>
    public long ErrorUs { get; internal set; }

    /// <summary>The clock has passed the note's time while it was on screen (its arrival was told).</summary>
    internal bool Arrived { get; set; }

    /// <summary>A hold let go before its end (no penalty: the rest of it is simply gone).</summary>
    public bool ReleasedEarly { get; internal set; }

    /// <summary>Taken out of the match before it was placed (the spawner stopped): never judged, never missed.</summary>
    public bool Withdrawn { get; internal set; }

    internal void Reset()
    {
        Withdrawn = false;
        State = NoteState.Waiting;
        Judgement = Judgement.Miss;
        ErrorUs = 0;
        Arrived = false;
        ReleasedEarly = false;
    }

    public override string ToString() => $"{TimeUs / 1000.0} ms lane {Lane} {(Player ? "player" : "opponent")} {State}";
}
