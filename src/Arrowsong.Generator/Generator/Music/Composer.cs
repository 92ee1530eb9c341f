namespace Arrowsong.Content.Generator.Music;

/// <summary>What the catalogue decides about a song's music before it is written.</summary>
internal sealed record MusicBrief(double Bpm, double TargetSeconds, MusicStyle Style, Scale Scale, int KeyRoot, bool Tutorial, bool OpponentLow);

/// <summary>Writes a song's score: form, melody and accompaniment, all from one seed.</summary>
internal static class Composer
{
    public static Score Compose(MusicBrief brief, SeededRandom rng)
    {
        // the lead's tonic between C4 and B4: the voice sits above the chords
        int tonic = 60 + Scale.FloorMod(brief.KeyRoot, 12);
        var score = new Score(brief.Bpm, brief.Style.Swing, brief.Scale, tonic) { Pad = brief.Style.Pad };
        SongForm.Lay(score, brief.TargetSeconds, brief.Tutorial, brief.Style, rng.Fork("form"));
        MelodyWriter.Write(score, brief.Tutorial, brief.OpponentLow, rng.Fork("melody"));
        Arranger.Write(score, brief.Style, brief.Tutorial);
        return score;
    }

    public static string KeyName(int keyRoot) =>
        new[] { "C", "C#", "D", "Eb", "E", "F", "F#", "G", "Ab", "A", "Bb", "B" }[Scale.FloorMod(keyRoot, 12)];
}
