using Arrowsong.Content.Catalogue;

namespace Arrowsong.Charting;

/// <summary>
/// Makes a chart at one difficulty from an analysis. Onsets are placed on the beat grid; the strongest of them,
/// beats before eighths before sixteenths, become notes as long as no note is nearer than the difficulty's gap.
/// Bars are sections; phrases of four bars (a new one also where the song turns loud or quiet) alternate between
/// the opponent, who starts, and the player. Lanes follow the pitch; the strongest beats of loud sections are
/// chords; a note whose own pitch rings on becomes a hold, which the notes after it play around.
/// </summary>
public static class AutoCharter
{
    /// <summary>Bars per phrase: a call or an answer.</summary>
    public const int PhraseBars = 4;

    /// <summary>Shortest hold, in seconds: anything shorter plays as a tap.</summary>
    private const double MinHoldSeconds = 0.3;

    /// <summary>Beats without a note before a run is filled on the beat grid.</summary>
    private const int FillAfterBeats = 2;

    private readonly record struct Pick(double Time, Onset Onset, int Level);

    public static MadeChart Make(AudioAnalysis analysis, DifficultType type)
    {
        var difficulty = ChartDifficulty.For(type);
        var grid = new BeatGrid(analysis.Beats, analysis.Bpm, analysis.Swing);
        var picks = Choose(analysis, grid, difficulty);
        var bars = BarStarts(analysis);
        if (bars.Count == 0) return new MadeChart(type, analysis.Bpm, []);

        // the notes of each bar, and each bar's phrase
        var byBar = new List<Pick>[bars.Count];
        for (int i = 0; i < byBar.Length; i++) byBar[i] = new List<Pick>();
        foreach (var p in picks) byBar[BarOf(bars, p.Time)].Add(p);
        var phrase = new int[bars.Count];
        int current = 0, length = 0;
        for (int bar = 0; bar < bars.Count; bar++)
        {
            bool turns = bar > 0 && analysis.IsLoud(bars[bar]) != analysis.IsLoud(bars[bar - 1]);
            if (bar > 0 && (length == PhraseBars || turns)) { current++; length = 0; }
            phrase[bar] = current;
            length++;
        }

        var lanes = new LaneChooser(difficulty.LaneGapSeconds);
        var sections = new List<MadeSection>(bars.Count);
        double period = grid.Period;
        for (int bar = 0; bar < bars.Count; bar++)
        {
            if (bar == 0 || phrase[bar] != phrase[bar - 1])
            {
                var pitches = new List<float>();
                for (int b = bar; b < bars.Count && phrase[b] == phrase[bar]; b++)
                    foreach (var p in byBar[b]) pitches.Add(p.Onset.Pitch);
                lanes.StartPhrase(pitches);
            }
            var notes = new List<MadeNote>();
            foreach (var p in byBar[bar])
            {
                int lane = lanes.Choose(p.Time, p.Onset.Pitch);
                if (lane < 0) continue;
                double hold = HoldSeconds(p, picks, period, analysis.Seconds);
                lanes.Take(lane, p.Time + hold);
                notes.Add(new MadeNote(Milliseconds(p.Time), lane, hold > 0 ? Milliseconds(hold) : 0));
                if (hold == 0 && p.Level == 0 && p.Onset.Strength >= difficulty.ChordStrength && analysis.IsLoud(p.Time))
                {
                    int second = lanes.ChordLane(lane, p.Time);
                    if (second >= 0)
                    {
                        lanes.Take(second, p.Time);
                        notes.Add(new MadeNote(Milliseconds(p.Time), second, 0));
                    }
                }
            }
            sections.Add(new MadeSection(phrase[bar] % 2 == 1, notes));
        }
        return new MadeChart(type, Math.Round(analysis.Bpm, 2), sections);
    }

    /// <summary>The onsets that become notes, in time order.</summary>
    private static List<Pick> Choose(AudioAnalysis analysis, BeatGrid grid, ChartDifficulty difficulty)
    {
        var candidates = new List<(Pick Pick, double Priority)>();
        var strength = Strengths(analysis);
        // one onset per slot: the strongest
        var bySlot = new Dictionary<(int Beat, int Slot), int>();
        for (int i = 0; i < analysis.Onsets.Length; i++)
        {
            var o = analysis.Onsets[i];
            if (!grid.TryPlace(o.Time, out int beat, out int slot, out int level) || level > difficulty.Level) continue;
            float needed = difficulty.StrengthFor(level) + (analysis.IsLoud(o.Time) ? 0 : difficulty.QuietPenalty);
            if (strength[i] < needed) continue;
            var pick = new Pick(Math.Max(0, o.Time), o, level);
            double priority = o.Strength + (2 - level) * 0.25;
            if (bySlot.TryGetValue((beat, slot), out int at))
            {
                if (candidates[at].Priority >= priority) continue;
                candidates[at] = (pick, priority);
            }
            else
            {
                bySlot[(beat, slot)] = candidates.Count;
                candidates.Add((pick, priority));
            }
        }
        // strongest first (ties: earliest), so the accents claim their places before the ornaments
        candidates.Sort((a, b) => a.Priority != b.Priority ? b.Priority.CompareTo(a.Priority) : a.Pick.Time.CompareTo(b.Pick.Time));
        double gap = Math.Max(difficulty.MinGapBeats * grid.Period, difficulty.MinGapSeconds) - 1e-6;
        var taken = new SortedSet<double>();
        var picks = new List<Pick>();
        foreach (var (pick, _) in candidates)
        {
            if (taken.GetViewBetween(pick.Time - gap, pick.Time + gap).Count > 0) continue;
            taken.Add(pick.Time);
            picks.Add(pick);
        }
        picks.Sort((a, b) => a.Time.CompareTo(b.Time));
        if (difficulty.FillEveryBeats > 0) Fill(analysis, difficulty, picks, taken, gap);
        return picks;
    }

    /// <summary>
    /// Each onset's strength for choosing: its rank in the song in loud sections, its rank among its own section's
    /// onsets in quiet ones, so a soft verse is charted by its own accents rather than left empty.
    /// </summary>
    private static float[] Strengths(AudioAnalysis analysis)
    {
        var onsets = analysis.Onsets;
        var strength = new float[onsets.Length];
        for (int i = 0; i < onsets.Length; i++) strength[i] = onsets[i].Strength;
        foreach (var section in analysis.Sections)
        {
            if (section.Loud) continue;
            var inside = new List<int>();
            for (int i = 0; i < onsets.Length; i++)
                if (onsets[i].Time >= section.Start && onsets[i].Time < section.End) inside.Add(i);
            inside.Sort((a, b) => onsets[a].Strength != onsets[b].Strength ? onsets[a].Strength.CompareTo(onsets[b].Strength) : a.CompareTo(b));
            for (int r = 0; r < inside.Count; r++)
                strength[inside[r]] = Math.Max(strength[inside[r]], inside.Count == 1 ? 1f : r / (float)(inside.Count - 1));
        }
        return strength;
    }

    /// <summary>
    /// Runs of at least <see cref="FillAfterBeats"/> beats with no note (sound without sharp onsets: a pad, a
    /// swell) get a note on every few beats, on the beat grid, where the gaps allow.
    /// </summary>
    private static void Fill(AudioAnalysis analysis, ChartDifficulty difficulty, List<Pick> picks, SortedSet<double> taken, double gap)
    {
        var beats = analysis.Beats;
        var added = new List<Pick>();
        int runStart = -1;
        for (int b = 0; b < beats.Length; b++)
        {
            // a beat starts an empty stretch when no note lies from it to the next beat; a gap of more than one and
            // a half beats is a silence, which stays empty
            bool empty = b + 1 < beats.Length && beats[b + 1] - beats[b] < 1.5 * 60 / Math.Max(analysis.Bpm, 1)
                && taken.GetViewBetween(beats[b] - gap, beats[b + 1] - gap).Count == 0;
            if (empty && runStart < 0) runStart = b;
            if (empty || runStart < 0) continue;
            if (b - runStart >= FillAfterBeats)
                for (int k = runStart; k < b; k += difficulty.FillEveryBeats) Add(beats[k]);
            runStart = -1;
        }
        if (added.Count == 0) return;
        picks.AddRange(added);
        picks.Sort((a, b) => a.Time.CompareTo(b.Time));

        void Add(double time)
        {
            if (taken.GetViewBetween(time - gap, time + gap).Count > 0) return;
            taken.Add(time);
            added.Add(new Pick(time, new Onset(time, 0, float.NaN, 0), 0));
        }
    }

    /// <summary>Start times of the sections: 0, then every fourth beat from the downbeat (a bar of beats).</summary>
    private static List<double> BarStarts(AudioAnalysis analysis)
    {
        var starts = new List<double>();
        if (analysis.Beats.Length == 0) return starts;
        starts.Add(0);
        for (int i = analysis.DownbeatPhase; i < analysis.Beats.Length; i += 4)
        {
            // a silence of more than a bar keeps the bars at a bar's length through it
            double t = analysis.Beats[i];
            double bar = 4 * 60 / Math.Max(analysis.Bpm, 1);
            while (t - starts[^1] > 1.5 * bar) starts.Add(starts[^1] + bar);
            if (t - starts[^1] > 0.25 * bar || starts.Count == 1 && t > 0) starts.Add(t);
        }
        return starts;
    }

    private static int BarOf(List<double> starts, double time)
    {
        int i = starts.BinarySearch(time);
        return i >= 0 ? i : Math.Max(0, ~i - 1);
    }

    /// <summary>
    /// The hold length in seconds, 0 for a tap: as long as the pitch the note starts rings on, over the notes after
    /// it (they go to other lanes), ending 0.15 beat early and half a beat before that pitch is struck again (a drum
    /// hit under it, which starts no pitch, does not end it); at least 0.6 beat and <see cref="MinHoldSeconds"/>.
    /// </summary>
    private static double HoldSeconds(Pick p, List<Pick> picks, double period, double end)
    {
        if (p.Onset.Rings <= 0) return 0;
        double until = Math.Min(end, p.Time + p.Onset.Rings) - 0.15 * period;
        for (int i = picks.BinarySearch(p, PickTimeOrder.Instance) + 1; i > 0 && i < picks.Count && picks[i].Time < until; i++)
            if (picks[i].Onset.Rings > 0 && Math.Abs(picks[i].Onset.Pitch - p.Onset.Pitch) < SamePitch)
                until = Math.Min(until, picks[i].Time - 0.5 * period);
        double hold = until - p.Time;
        return hold >= Math.Max(MinHoldSeconds, 0.6 * period) ? hold : 0;
    }

    /// <summary>Two notes' pitches are one within this many semitones.</summary>
    private const float SamePitch = 0.6f;

    private sealed class PickTimeOrder : IComparer<Pick>
    {
        public static readonly PickTimeOrder Instance = new();
        public int Compare(Pick a, Pick b) => a.Time.CompareTo(b.Time);
    }

    private static double Milliseconds(double seconds) => Math.Round(seconds * 1000, 1);
}
