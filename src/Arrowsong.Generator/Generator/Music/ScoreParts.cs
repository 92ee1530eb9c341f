namespace Arrowsong.Content.Generator.Music;

// The small records a score is made of. Times are in sixteenth-note steps from the start of the music; the score
// turns steps into samples (with swing) so that the audio and the chart agree to the sample.

internal enum Singer { Opponent, Player }

internal enum SectionKind { Intro, Verse, Chorus, Bridge, Outro }

/// <summary>One bar: its part of the song, its chord (scale degree of the root) and who sings in it.</summary>
internal sealed record ScoreBar(int Index, SectionKind Kind, int SectionIndex, int ChordDegree, Singer? Singer, int Phrase);

/// <summary>A run of sections of one kind (a verse, a chorus, …) in order of appearance.</summary>
internal sealed record ScoreSection(int Index, SectionKind Kind, int FirstBar, int Bars);

/// <summary>One sung phrase: the opponent's call or the player's answer.</summary>
internal sealed record ScorePhrase(int Index, int FirstBar, int Bars, Singer Singer, SectionKind Kind, int SectionIndex);

/// <summary>A note of the lead melody. <see cref="Vowel"/> picks the sung vowel; <see cref="HarmonyMidi"/> makes
/// it a two-note chord (the harmony a third below).</summary>
internal sealed record LeadNote(int Step, int Length, int Midi, Singer Singer, int Phrase, int Vowel)
{
    public int? HarmonyMidi { get; init; }
}

/// <summary>A named stage action at a step; an accented one also gets an impact in the music.</summary>
internal sealed record ScoreEvent(int Step, string Action, bool Accent);

internal enum DrumKind { Kick, Snare, Rim, ClosedHat, OpenHat, Crash, Impact }

internal readonly record struct DrumHit(int Step, DrumKind Kind, float Velocity);

internal readonly record struct BassNote(int Step, int Length, int Midi, float Velocity);

/// <summary>A chord of the accompaniment: sustained (pad) or short (stab).</summary>
internal sealed record ChordHit(int Step, int Length, int[] Midis, bool Stab);

internal readonly record struct ArpNote(int Step, int Length, int Midi);
