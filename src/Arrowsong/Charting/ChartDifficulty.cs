using Arrowsong.Content.Catalogue;

namespace Arrowsong.Charting;

/// <summary>
/// How dense one difficulty's made chart is. <see cref="Level"/> is the finest grid taken (0 beats, 1 eighths,
/// 2 sixteenths); an onset on that grid needs at least the strength of its level (ranks 0–1, quiet sections add
/// <see cref="QuietPenalty"/>). No two notes are closer than <see cref="MinGapBeats"/> and <see cref="MinGapSeconds"/>,
/// no two in one lane closer than <see cref="LaneGapSeconds"/>. A made song folder plays each difficulty's chart as
/// written. A quiet section's onsets are ranked among that section's own, so it keeps notes (sparser by the
/// penalty) however soft it is next to the loud ones; a run of beats with sound but no onset taken gets a note on
/// every <see cref="FillEveryBeats"/>-th beat (0: none). Hard has no quiet penalty: it keeps every beat of a quiet
/// passage, or Normal's fill of the runs Hard leaves one beat short would make Normal the denser there. A song with
/// only the Hard chart is thinned per difficulty by the game (0.48 s Easy, 0.2 s Normal by default), which takes
/// Hard's fastest repeats away on Normal and more on Easy.
/// </summary>
public sealed record ChartDifficulty(
    DifficultType Type,
    int Level,
    float BeatStrength,
    float EighthStrength,
    float SixteenthStrength,
    float QuietPenalty,
    double MinGapBeats,
    double MinGapSeconds,
    double LaneGapSeconds,
    float ChordStrength,
    double HoldGapBeats)
{
    public static readonly ChartDifficulty Easy = new(DifficultType.Easy, 1, 0.15f, 0.75f, 2f, 0.2f, 0.95, 0.34, 0.5, 2f, 2.0);
    public static readonly ChartDifficulty Normal = new(DifficultType.Normal, 1, 0.05f, 0.35f, 2f, 0.15f, 0.45, 0.2, 0.25, 0.985f, 1.5) { FillEveryBeats = 2 };
    public static readonly ChartDifficulty Hard = new(DifficultType.Hard, 2, 0f, 0.15f, 0.55f, 0f, 0.2, 0.1, 0.12, 0.95f, 1.0) { FillEveryBeats = 1 };

    /// <summary>In a run of beats with no note, a note on every this many beats; 0 leaves the run empty.</summary>
    public int FillEveryBeats { get; init; }

    public static ChartDifficulty For(DifficultType type) => type switch
    {
        DifficultType.Easy => Easy,
        DifficultType.Normal => Normal,
        _ => Hard,
    };

    public float StrengthFor(int level) => level switch { 0 => BeatStrength, 1 => EighthStrength, _ => SixteenthStrength };
}
