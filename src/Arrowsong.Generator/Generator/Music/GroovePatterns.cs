/*
 * Maps a groove and an energy level to a fixed bar of drum and bass text through one switch, with
 * no randomness and no stored state, so equal arguments give equal patterns. The position of a
 * character is its step in the bar: 0, 4, 8 and 12 are the beats, matching the sixteen steps of a
 * bar in the score. Pitch is left open, since the bass row marks only root, octave or fifth.
 */
namespace Arrowsong.Content.Generator.Music;

/// <summary>
/// Drum and bass patterns of each groove at three energies (0 breakdown, 1 verse, 2 chorus), one bar of sixteenths
/// each: 'x' a hit, 'o' a softer hit, '.' nothing. Bass: 'x' root, 'o' the root an octave up, 'f' the fifth.
/// </summary>
internal static class GroovePatterns
{
    /// <summary>
    /// Nothing here checks the rows, so each must be written with 16 characters. The five strings
    /// share one type, so swapping two rows still compiles and only changes the music.
    /// </summary>
    public sealed record Bar(string Kick, string Snare, string Hat, string OpenHat, string Bass, bool RimForSnare = false);

    /// <summary>
    /// Energy is clamped first, so -1 gives the breakdown and 5 the chorus; after that, the discard
    /// arm of each groove can only mean 2. A groove added to the enum without arms here still
    /// compiles, but throws when it is looked up.
    /// </summary>
    public static Bar Get(Groove groove, int energy) => (groove, Math.Clamp(energy, 0, 2)) switch
    {
        (Groove.Pop, 0) => new("x.......x.......", "........x.......", "x...x...x...x...", "................", "x.......x......."),
        (Groove.Pop, 1) => new("x.......x.x.....", "....x.......x...", "x.x.x.x.x.x.x.x.", "................", "x.x.x.x.x.x.x.x."),
        (Groove.Pop, _) => new("x.....x.x.....x.", "....x.......x...", "xoxoxoxoxoxoxoxo", "..............x.", "x.xox.x.x.xox.x."),

        (Groove.Synthwave, 0) => new("x.......x.......", "........x.......", "..x...x...x...x.", "................", "x.......x......."),
        (Groove.Synthwave, 1) => new("x...x...x...x...", "....x.......x...", "x.x.x.x.x.x.x.x.", "..x...x...x...x.", "x.x.x.x.x.x.x.x."),
        (Groove.Synthwave, _) => new("x...x...x...x...", "....x.......x...", "xoxoxoxoxoxoxoxo", "..x...x...x...x.", "xoxoxoxoxoxoxoxo"),

        (Groove.Shuffle, 0) => new("x.......x.......", "....x.......x...", "x.x.x.x.x.x.x.x.", "................", "x.......f.......", RimForSnare: true),
        (Groove.Shuffle, 1) => new("x.....x...x.....", "....x.......x...", "x.x.x.x.x.x.x.x.", "................", "x...f...o...f..."),
        (Groove.Shuffle, _) => new("x.....x.x.....x.", "....x.......x..o", "x.x.x.x.x.x.x.x.", "......x.......x.", "x...f...o...f.x."),

        (Groove.Gallop, 0) => new("x.......x.......", "........x.......", "x...x...x...x...", "................", "x.......f......."),
        (Groove.Gallop, 1) => new("x...x...x...x...", "....x.......x...", "x.x.x.x.x.x.x.x.", "................", "x...f...x...f..."),
        (Groove.Gallop, _) => new("x..x..x.x..x..x.", "....x.......x...", "x.x.x.x.x.x.x.x.", "..............x.", "x.xxf.ffx.xxf.ff"),

        (Groove.Breakbeat, 0) => new("x..........x....", "........x.......", "x...x...x...x...", "................", "x...........x..."),
        (Groove.Breakbeat, 1) => new("x.........x.....", "....x.......x...", "x.x.x.x.x.x.x.x.", "................", "x.....x...x....."),
        (Groove.Breakbeat, _) => new("x.x.......x..x..", "....x.......x...", "x.x.x.x.x.x.x.x.", "..............x.", "x.o...x...x.o..."),

        _ => throw new ArgumentOutOfRangeException(nameof(groove), groove, "unknown groove"),
    };
}
