namespace Arrowsong.Content.Generator.Music;

/// <summary>A seven-note mode: semitone offsets of its degrees from the tonic.</summary>
internal sealed record Scale(string Name, int[] Steps)
{
    public static readonly Scale Major = new("major", [0, 2, 4, 5, 7, 9, 11]);
    public static readonly Scale NaturalMinor = new("minor", [0, 2, 3, 5, 7, 8, 10]);
    public static readonly Scale Dorian = new("dorian", [0, 2, 3, 5, 7, 9, 10]);
    public static readonly Scale Mixolydian = new("mixolydian", [0, 2, 4, 5, 7, 9, 10]);
    public static readonly Scale HarmonicMinor = new("harmonic minor", [0, 2, 3, 5, 7, 8, 11]);
    public static readonly Scale PhrygianDominant = new("phrygian dominant", [0, 1, 4, 5, 7, 8, 10]);

    /// <summary>MIDI note of a scale degree (0 = tonic, 7 = the tonic an octave up, negative below).</summary>
    public int Midi(int tonicMidi, int degree) =>
        tonicMidi + Steps[FloorMod(degree, 7)] + 12 * FloorDiv(degree, 7);

    /// <summary>The triad on a degree, as degrees: root, third, fifth.</summary>
    public static int[] Triad(int rootDegree) => [rootDegree, rootDegree + 2, rootDegree + 4];

    /// <summary>Whether a degree (any octave) belongs to the triad on <paramref name="rootDegree"/>.</summary>
    public static bool IsChordTone(int degree, int rootDegree)
    {
        int d = FloorMod(degree - rootDegree, 7);
        return d is 0 or 2 or 4;
    }

    /// <summary>Whether the triad on a degree is major or minor (a stable chord for a plain pop progression). The
    /// diminished triad on the second degree is allowed too: it is the usual way into the dominant in minor keys.</summary>
    public bool IsPlainTriad(int rootDegree)
    {
        int root = Steps[FloorMod(rootDegree, 7)];
        int fifth = FloorMod(Steps[FloorMod(rootDegree + 4, 7)] - root, 12);
        return fifth == 7 || (fifth == 6 && FloorMod(rootDegree, 7) == 1);
    }

    public static int FloorMod(int a, int n) => ((a % n) + n) % n;
    public static int FloorDiv(int a, int n) => (int)Math.Floor(a / (double)n);
}
