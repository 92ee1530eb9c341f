/*
 * Renders synthetic tracks whose beat times are known exactly and compares them with what the
 * analysis finds. Most tests pass the samples straight to AudioAnalyzer.Analyze and check its
 * Beats, Bpm or Tempi; two go on to AutoCharter to see where notes land. The first skips audio and
 * feeds a bare onset curve to Tempogram and TempoPath, and the beats-file test runs the whole
 * chart command. Nothing is shared between tests except the beat tolerance.
 */
using Arrowsong.Charting;
using Arrowsong.Cli;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Audio;
using Arrowsong.Tests.Catalogue;

namespace Arrowsong.Tests.Charting;

/// <summary>Beats that follow the tempo and keep the level a player feels; quiet passages charted; the beats file.</summary>
public sealed class BeatTrackingTests
{
    /// <summary>About one analysis frame, as in the click-track tests.</summary>
    private const double BeatTolerance = 0.015;

    [Fact]
    public void A_period_of_exactly_the_longest_lag_searched_is_found()
    {
        // At 22050 samples a second and 256 a step, this is about 86.1 frames a second, or 11.6 ms
        // a frame.
        const double frameRate = 22050 / 256.0;
        var (minLag, maxLag) = Tempogram.LagRange(frameRate, TempoLevel.MinBpm, TempoLevel.MaxBpm);
        // Forty periods long with one spike in each, first at frame 5. The spacing is maxLag
        // itself, so a search that stopped one short of its upper bound could not return the right
        // lag.
        var curve = new float[maxLag * 40];
        for (int t = 5; t < curve.Length; t += maxLag) curve[t] = 1;

        var gram = Tempogram.Compute(curve, frameRate, minLag, maxLag);

        Assert.NotNull(gram);
        Assert.All(TempoPath.Decode(gram, frameRate), lag => Assert.Equal(maxLag, lag));
    }

    [Theory]
    [InlineData(100, 130)]
    [InlineData(140, 105)]
    public void A_click_track_is_followed_on_both_sides_of_a_tempo_step(double before, double after)
    {
        var track = new ClickTrack(before, 36, StepAt: 18, StepBpm: after);

        var analysis = AudioAnalyzer.Analyze(new DecodedAudio(track.Render(), track.Rate));

        // The exclusion below is two of the slower beats each side of 18 s: 1.2 s for 100 to 130
        // BPM. The new tempo starts on a beat, not at 18 s sharp: at 100 BPM beat 30 is the first
        // past it, at 18.5 s.
        var expected = track.Beats();
        // every beat but the two either side of the step has a tracked beat on it
        var missed = expected.Where(t => Math.Abs(t - 18) > 2 * 60 / Math.Min(before, after))
            .Where(t => !analysis.Beats.Any(b => Math.Abs(b - t) <= BeatTolerance)).ToList();
        Assert.True(missed.Count == 0, $"missed beats at {string.Join(", ", missed.Select(t => t.ToString("0.00")))}");
        // Extra beats would pass the check above, so the count is bounded too. The 100 to 130 case
        // has 30 beats before the step and 38 after, so 66 to 70 pass and a doubled pulse fails.
        Assert.InRange(analysis.Beats.Length, expected.Count - 2, expected.Count + 2);
        Assert.Equal(2, analysis.Tempi.Length);
        Assert.InRange(analysis.Tempi[0].Bpm, before * 0.98, before * 1.02);
        Assert.InRange(analysis.Tempi[1].Bpm, after * 0.98, after * 1.02);
        Assert.InRange(analysis.Tempi[1].At, 17, 19.5);
    }

    [Theory]
    [InlineData(180, 2)]
    [InlineData(75, 4)]
    public void A_drummed_groove_is_read_at_its_own_level(double bpm, int hatsPerBeat)
    {
        var groove = new GrooveTrack(bpm, 30, hatsPerBeat);

        var analysis = AudioAnalyzer.Analyze(new DecodedAudio(groove.Render(), groove.Rate));

        // Two per cent leaves no room for half or double tempo: 180 BPM must read between 176.4
        // and 183.6, so 90 fails.
        Assert.InRange(analysis.Bpm, bpm * 0.98, bpm * 1.02);
        int onBeat = groove.Beats().Count(t => analysis.Beats.Any(b => Math.Abs(b - t) <= BeatTolerance));
        Assert.True(onBeat >= groove.Beats().Count - 2, $"{onBeat} of {groove.Beats().Count} beats found");
    }

    [Fact]
    public void A_quiet_section_with_onsets_gets_notes_on_hard_and_normal()
    {
        var track = new ClickTrack(120, 36);
        var samples = track.Render();
        // 12 to 24 s at -30 dB: soft next to the rest, but every beat still has its attack
        for (int i = 12 * track.Rate; i < 24 * track.Rate; i++) samples[i] *= 0.03f;

        var analysis = AudioAnalyzer.Analyze(new DecodedAudio(samples, track.Rate));

        // Confirms the passage really counts as quiet; otherwise the note counts below would prove
        // nothing about quiet sections.
        Assert.False(analysis.IsLoud(18));
        // Note times are in milliseconds. The window stays 0.5 s inside the softened stretch, so
        // notes from the loud parts are not counted.
        int Inside(DifficultType type) => AutoCharter.Make(analysis, type).AllNotes().Count(n => n.Time is > 12500 and < 23500);
        // The window's 11 s at 120 BPM span 22 beats, so Hard needs at least 18 notes and Normal
        // at least 9.
        int beats = 22, hard = Inside(DifficultType.Hard), normal = Inside(DifficultType.Normal);
        Assert.True(hard >= beats * 0.8 && normal >= beats * 0.4 && normal <= hard, $"{hard} notes on Hard, {normal} on Normal");
    }

    [Fact]
    public void A_passage_with_sound_but_no_sharp_onsets_gets_notes_on_the_beat_grid()
    {
        var track = new ClickTrack(120, 30);
        var samples = track.Render();
        // 10 to 20 s: the clicks give way to a steady hum, loud enough to count as sound
        for (int i = 10 * track.Rate; i < 20 * track.Rate; i++) samples[i] = (float)(0.2 * Math.Sin(2 * Math.PI * 220 * i / track.Rate));

        var analysis = AudioAnalyzer.Analyze(new DecodedAudio(samples, track.Rate));
        var hard = AutoCharter.Make(analysis, DifficultType.Hard).AllNotes().Where(n => n.Time is > 10500 and < 19500).ToList();

        // The 9 s window spans 18 beats. Up to 20 notes allows about one a beat, while notes on
        // every eighth would come to about 36 and fail.
        Assert.InRange(hard.Count, 10, 20);
        Assert.All(hard, n => Assert.Contains(analysis.Beats, b => Math.Abs(b * 1000 - n.Time) < 1));
    }

    [Fact]
    public void The_beats_file_has_one_time_a_line_in_order_and_as_many_as_the_printed_count()
    {
        using var data = new TestFolder();
        var track = new ClickTrack(120, 12);
        string audio = data.Write("track.wav", WavEncoder.Encode(track.Render(), track.Rate));
        var output = new StringWriter();
        var ctx = new CliContext(output, new StringWriter()) { RouteLog = false };

        Assert.Equal(0, ChartMakeCommand.Run(ctx, audio, data.PathOf("chart.json"), DifficultType.Hard, force: false, beatsPath: data.PathOf("beats.txt")));

        var lines = File.ReadAllLines(data.PathOf("beats.txt"));
        var times = lines.Select(l => double.Parse(l, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        var json = System.Text.Json.JsonDocument.Parse(output.ToString()).RootElement;
        Assert.Equal(json.GetProperty("beats").GetInt32(), lines.Length);
        // The pattern demands a point and four decimals whatever the machine's culture, which the
        // invariant parse above also relies on.
        Assert.All(lines, l => Assert.Matches(@"^\d+\.\d{4}$", l));
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] > times[i - 1]);
        Assert.All(track.Beats(), t => Assert.Contains(times, b => Math.Abs(b - t) <= BeatTolerance));
        var tempi = json.GetProperty("tempi").EnumerateArray().ToList();
        Assert.Single(tempi);
        Assert.InRange(tempi[0].GetProperty("bpm").GetDouble(), 119, 121);
    }

    [Fact]
    public void A_syncopated_figure_over_a_steady_kick_keeps_the_kicks_pulse()
    {
        // The chords come every 0.375 s, a rival pulse of 160 a minute against the kick's 120.
        // Only two of the six in each bar fall on a beat.
        var groove = new GrooveTrack(120, 30, Syncopated: true);

        var analysis = AudioAnalyzer.Analyze(new DecodedAudio(groove.Render(), groove.Rate));

        Assert.InRange(analysis.Bpm, 120 * 0.98, 120 * 1.02);
        int onBeat = groove.Beats().Count(t => analysis.Beats.Any(b => Math.Abs(b - t) <= BeatTolerance));
        Assert.True(onBeat >= groove.Beats().Count * 0.9, $"{onBeat} of {groove.Beats().Count} beats found");
    }
}
