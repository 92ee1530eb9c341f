namespace Arrowsong.Content.Generator.Music;

/// <summary>The drum and bass feel of a style; patterns live in <see cref="GroovePatterns"/>.</summary>
internal enum Groove { Pop, Synthwave, Shuffle, Gallop, Breakbeat }

/// <summary>How the chord instrument sounds.</summary>
internal enum PadTone { WarmSaw, Organ, Glass }

/// <summary>
/// What a mod's songs have in common: groove, candidate modes, chord progressions (scale degrees, one chord a bar),
/// swing (how late the off-beat eighth comes, as a fraction of a beat: 0 straight, 1/6 triplet feel) and colours of
/// the accompaniment.
/// </summary>
internal sealed record MusicStyle(
    Groove Groove,
    Scale[] Scales,
    int[][] Progressions,
    int[][] BridgeProgressions,
    double Swing,
    PadTone Pad,
    bool Arpeggio,
    bool ChorusStabs);
