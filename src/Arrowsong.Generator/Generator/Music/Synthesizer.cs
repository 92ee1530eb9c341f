using System.Runtime.InteropServices;
using Arrowsong.Engine.Audio;

namespace Arrowsong.Content.Generator.Music;

/// <summary>Renders a score to mono samples at <see cref="Score.SampleRate"/>, normalized to a −1 dBFS peak.</summary>
/// <summary>The parts of the mix.</summary>
[Flags]
internal enum Stems { Drums = 1, Bass = 2, Chords = 4, Lead = 8, All = 15 }

internal static class Synthesizer
{
    /// <summary>Peak level after normalizing: −1 dBFS, so nothing clips after rounding to 16 bits.</summary>
    public const double PeakLevel = 0.891;

    /// <summary>Length of the fade at the very end, in seconds.</summary>
    private const double FadeSeconds = 1.2;

    public static float[] Render(Score score, ulong seed) => Render(score, seed, Stems.All, normalize: true);

    /// <summary>
    /// The whole mix, rounded to 16 bits as <see cref="Render(Score, ulong)"/> would be (one rounding,
    /// <see cref="Pcm16"/>, for every writer), encoded as QOA. The 16-bit samples are written over the mix in place,
    /// so a song being made holds one buffer of four bytes a sample and nothing else of that size. The mix is made
    /// in <paramref name="threads"/> stretches side by side (<see cref="MixBlock"/>), to the same bits as in one.
    /// </summary>
    public static byte[] RenderQoa(Score score, ulong seed, int threads = 1)
    {
        int length = checked((int)score.TotalSamples);
        var buffer = new float[length];
        Mix(buffer, score, seed, Stems.All, threads);
        Span<float> mix = buffer;
        double gain = Gain(mix);
        // sample i lands in the bytes of float i / 2, which has been read by then: the loop only reads ahead of what
        // it writes
        var pcm = MemoryMarshal.Cast<float, short>(mix)[..length];
        for (int i = 0; i < length; i++) pcm[i] = Pcm16.FromFloat((float)(mix[i] * gain));
        return QoaEncoder.Encode(pcm, Score.SampleRate);
    }

    /// <summary>Renders some of the parts; without normalizing, levels stay comparable between calls.</summary>
    internal static float[] Render(Score score, ulong seed, Stems stems, bool normalize)
    {
        var mix = new float[checked((int)score.TotalSamples)];
        Mix(mix, score, seed, stems, threads: 1);
        if (!normalize) return mix;
        double gain = Gain(mix);
        for (int i = 0; i < mix.Length; i++) mix[i] = (float)(mix[i] * gain);
        return mix;
    }

    // into a float mix: four bytes a sample hold every part's sum with room to spare for 16-bit output
    private static void Mix(float[] mix, Score score, ulong seed, Stems stems, int threads)
    {
        int blocks = Math.Clamp(threads, 1, Math.Max(1, mix.Length / Score.SampleRate));
        if (blocks == 1) MixInto(new MixBlock(mix, 0, mix.Length), score, seed, stems);
        else Parallel.For(0, blocks, new ParallelOptions { MaxDegreeOfParallelism = blocks }, b =>
            MixInto(new MixBlock(mix, (int)((long)mix.Length * b / blocks), (int)((long)mix.Length * (b + 1) / blocks)), score, seed, stems));
        FadeOut(mix);
    }

    private static void MixInto(MixBlock mix, Score score, ulong seed, Stems stems)
    {
        uint hitSeed = (uint)(seed ^ (seed >> 32));

        for (int i = 0; i < score.Drums.Count && stems.HasFlag(Stems.Drums); i++)
        {
            var hit = score.Drums[i];
            DrumSynth.Render(mix, score.StepSample(hit.Step), hit.Kind, hit.Velocity, Hash(hitSeed, i));
        }
        for (int i = 0; i < score.Events.Count && stems.HasFlag(Stems.Drums); i++)
        {
            var e = score.Events[i];
            if (e.Accent) DrumSynth.Render(mix, score.StepSample(e.Step), DrumKind.Impact, 0.8, Hash(hitSeed, 100_000 + i));
        }
        foreach (var b in stems.HasFlag(Stems.Bass) ? score.Bass : [])
        {
            long start = score.StepSample(b.Step);
            long gate = (long)((score.StepSample(b.Step + b.Length) - start) * 0.85);
            BassSynth.Render(mix, start, gate, b.Midi, b.Velocity);
        }
        foreach (var c in stems.HasFlag(Stems.Chords) ? score.Chords : [])
        {
            long start = score.StepSample(c.Step);
            ChordSynth.RenderChord(mix, start, score.StepSample(c.Step + c.Length) - start, c.Midis, c.Stab, score.Pad);
        }
        foreach (var a in stems.HasFlag(Stems.Chords) ? score.Arp : [])
            ChordSynth.RenderArp(mix, score.StepSample(a.Step), a.Midi);
        foreach (var n in stems.HasFlag(Stems.Lead) ? score.Lead : [])
        {
            long start = score.StepSample(n.Step);
            long gate = score.LeadGateSamples(n);
            LeadSynth.Render(mix, start, gate, n.Midi, n.Singer, n.Vowel, 1.0);
            if (n.HarmonyMidi is { } harmony)
                LeadSynth.Render(mix, start, gate, harmony, n.Singer, n.Vowel + 1, 0.7);
        }
    }

    private static void FadeOut(Span<float> mix)
    {
        int n = (int)(FadeSeconds * Score.SampleRate);
        for (int i = 0; i < n && i < mix.Length; i++)
            mix[mix.Length - 1 - i] = (float)(mix[mix.Length - 1 - i] * (i / (double)n));
    }

    private static double Gain(ReadOnlySpan<float> mix)
    {
        double peak = 0;
        foreach (var v in mix) peak = Math.Max(peak, Math.Abs(v));
        return peak > 0 ? PeakLevel / peak : 0;
    }

    private static uint Hash(uint seed, int i)
    {
        uint h = seed ^ (uint)i * 0x9E3779B9u;
        h ^= h >> 16;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        return h == 0 ? 1u : h;
    }
}
