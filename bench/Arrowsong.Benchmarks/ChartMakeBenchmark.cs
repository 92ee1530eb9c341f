using Arrowsong.Charting;
using Arrowsong.Content.Catalogue;
using Arrowsong.Content.Generator;
using Arrowsong.Content.Generator.Catalog;
using Arrowsong.Content.Generator.Music;
using Arrowsong.Engine.Audio;
using BenchmarkDotNet.Attributes;

namespace Arrowsong.Benchmarks;

/// <summary>
/// Making a chart from ten minutes of music: a generated song rendered and repeated to 600 s, as 22.05 kHz mono
/// WAV bytes (decode, analysis, three difficulties, the file) and as samples (the analysis alone).
/// </summary>
[MemoryDiagnoser]
public class ChartMakeBenchmark
{
    private const double Seconds = 600;
    private byte[] _wav = [];
    private DecodedAudio _audio = null!;

    [GlobalSetup]
    public void Setup()
    {
        var plan = CatalogPlanner.Plan(ContentBuildOptions.DefaultSeed).Songs.First(p => p.NameJson == "night-ferry");
        var pcm = Synthesizer.Render(PlannedSong.Create(plan).Score, plan.Seed);
        var samples = new float[(int)(Seconds * Score.SampleRate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = pcm[i % pcm.Length];
        _wav = WavEncoder.Encode(samples, Score.SampleRate);
        _audio = new DecodedAudio(samples, Score.SampleRate);
    }

    [Benchmark]
    public int MakeFromWavBytes() => ChartMaker.Make(_wav, "bench").ChartFile.Length;

    [Benchmark]
    public int AnalyseSamples() => AudioAnalyzer.Analyze(_audio).Onsets.Length;

    [Benchmark]
    public int ChartAtHard() => AutoCharter.Make(_analysis ??= AudioAnalyzer.Analyze(_audio), DifficultType.Hard).PlayerNotes;

    private AudioAnalysis? _analysis;
}
