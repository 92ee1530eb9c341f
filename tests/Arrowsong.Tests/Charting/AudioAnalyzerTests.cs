using Arrowsong.Charting;
using Arrowsong.Content.Catalogue;

namespace Arrowsong.Tests.Charting;

/// <summary>Tempo and beats of click tracks whose beats are known: straight, swung, and broken by a silence.</summary>
public sealed class AudioAnalyzerTests
{
    /// <summary>Tolerance on a beat's time: about one analysis frame.</summary>
    private const double BeatTolerance = 0.015;

    public static TheoryData<double, double, double, double> Tracks => new()
    {
        // bpm, swing, silence from, silence to (s)
        { 105, 0, 0, 0 },
        { 120, 0, 0, 0 },
        { 150, 0, 0, 0 },
        { 174, 0, 0, 0 },
        { 100, 0.12, 0, 0 },
        { 132, 0.16, 0, 0 },
        { 120, 0, 8, 12 },
        { 96, 0.1, 6, 9 },
    };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_tempo_is_within_one_percent_and_every_sounding_beat_is_found(double bpm, double swing, double silenceFrom, double silenceTo)
    {
        var track = new ClickTrack(bpm, 20, swing, SilenceFrom: silenceFrom, SilenceTo: silenceTo);

        var analysis = AudioAnalyzer.Analyze(new DecodedAudio(track.Render(), track.Rate));

        Assert.InRange(analysis.Bpm, bpm * 0.99, bpm * 1.01);
        var expected = track.Beats();
        // every beat that sounds has a tracked beat on it, and no tracked beat falls in the silence
        foreach (double t in expected)
            Assert.Contains(analysis.Beats, b => Math.Abs(b - t) <= BeatTolerance);
        Assert.DoesNotContain(analysis.Beats, b => b > silenceFrom + 0.1 && b < silenceTo - 0.1);
        Assert.InRange(analysis.Beats.Length, expected.Count - 1, expected.Count + 1);
        Assert.InRange(analysis.Swing, swing - 0.03, swing + 0.03);
    }

    [Fact]
    public void Silence_and_a_flat_signal_give_no_tempo_and_no_beats()
    {
        foreach (var samples in new[] { new float[22050 * 5], Enumerable.Repeat(0.25f, 22050 * 5).ToArray() })
        {
            var analysis = AudioAnalyzer.Analyze(new DecodedAudio(samples, 22050));
            Assert.Empty(analysis.Beats);
            Assert.Empty(analysis.Onsets);
            Assert.Empty(AutoCharter.Make(analysis, DifficultType.Hard).AllNotes());
        }
    }

    [Fact]
    public void A_quiet_verse_and_a_loud_chorus_are_told_apart()
    {
        var track = new ClickTrack(120, 24);
        var samples = track.Render();
        // the first 12 s at a tenth of the level (-20 dB)
        for (int i = 0; i < 12 * track.Rate; i++) samples[i] *= 0.1f;

        var analysis = AudioAnalyzer.Analyze(new DecodedAudio(samples, track.Rate));

        Assert.False(analysis.IsLoud(6));
        Assert.True(analysis.IsLoud(18));
        Assert.Equal(2, analysis.Sections.Length);
        Assert.InRange(analysis.Sections[1].Start, 11.5, 12.5);
    }
}
