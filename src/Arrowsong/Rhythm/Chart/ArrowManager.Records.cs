namespace Arrowsong.Rhythm;

// The chart's records: the file as read, and the note list and action timeline built from it.
public sealed partial class ArrowManager
{
    /// <summary>The chart file's root object.</summary>
    public sealed class RootJsonItem
    {
        public SongJsonItem? song;
    }

    public sealed class SongJsonItem
    {
        public List<NoteSong> notes = new();
    }

    /// <summary>One section of the chart: its entries, each kept as the texts of its values (null for a JSON null).</summary>
    public sealed class NoteSong
    {
        public int lengthInStep;
        public bool mustHitSection;
        public List<string?[]> sectionNotes = new();
    }

    /// <summary>One chart entry: a note (lanes 0 to 3) or a pure action carrier (any other lane).</summary>
    public sealed class NoteData
    {
        /// <summary>Seconds from the start of the music.</summary>
        public float time;

        /// <summary>
        /// The same time in whole microseconds, as the chart wrote it (a float of seconds is not exact late in a long
        /// song): what the judgement and the thinning compare.
        /// </summary>
        public long TimeUs;

        /// <summary>Hold length in milliseconds (beside <see cref="time"/> in seconds); 0 or less is a tap.</summary>
        public float HoldMs;

        /// <summary>Lane index; outside 0 to 3 the entry makes no note object.</summary>
        public int Lane;

        /// <summary>True for the player's notes, false for the opponent's.</summary>
        public bool IsPlayers;

        /// <summary>The entry's action name, empty for none.</summary>
        public string action;

        public NoteData(float time, int lane, float holdMs, string action, bool isPlayers)
        {
            this.time = time;
            TimeUs = (long)Math.Round(time * 1_000_000.0);
            Lane = lane;
            HoldMs = holdMs;
            this.action = action;
            IsPlayers = isPlayers;
        }

        public override string ToString() =>
            $"{time}s lane {Lane} {(IsPlayers ? "player" : "opponent")}{(HoldMs > 0 ? $" hold {HoldMs}ms" : "")}{(action.Length > 0 ? " " + action : "")}";
    }

    /// <summary>One entry of the action timeline.</summary>
    public sealed class ActionTime
    {
        /// <summary>Seconds from the start of the music.</summary>
        public float time;

        public string action;

        public ActionTime(float time, string action)
        {
            this.time = time;
            this.action = action;
        }

        public override string ToString() => $"{time}s {action}";
    }
}
