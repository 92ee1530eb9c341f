/*
 * Turns audio into charts and checks them against something known by other means. For the
 * generated songs that is the score the audio was rendered from, so tempo and note times can be
 * compared directly. For the recording there is no score, so its test asks for a plausible tempo,
 * more notes at each higher difficulty and a chart that survives writing and reading. An attribute
 * on that test decides whether it runs on this machine.
 */
using Arrowsong.Charting;
using Arrowsong.Content.Catalogue;
using Arrowsong.Content.Generator;
using Arrowsong.Content.Generator.Catalog;
using Arrowsong.Content.Generator.Music;
using Arrowsong.Rhythm.Chart;

namespace Arrowsong.Tests.Charting;

/// <summary>Charts made from real music: two generated songs against their scores, and a recording nobody here
/// wrote when the machine has one (a game's music package; never part of the repository).</summary>
public sealed class RecordingTests
{
    /// <summary>An OGG of the pushover-data Debian package; the test that needs it is skipped without it.</summary>
    public const string RecordingPath = "/usr/share/pushover/themes/aztec.ogg";

    [Theory]
    [InlineData("morning-drill")]
    [InlineData("gale-runner")]
    public void A_generated_song_charts_at_its_written_tempo_with_its_notes_on_the_scores_onsets(string name)
    {
        var plan = CatalogPlanner.Plan(ContentBuildOptions.DefaultSeed).Songs.First(p => p.NameJson == name);
        var song = PlannedSong.Create(plan);
        var analysis = AudioAnalyzer.Analyze(new DecodedAudio(Synthesizer.Render(song.Score, plan.Seed), Score.SampleRate));
        var hard = AutoCharter.Make(analysis, DifficultType.Hard);

        Assert.InRange(analysis.Bpm, song.Score.Bpm * 0.99, song.Score.Bpm * 1.01);
        // Steps become milliseconds through their sample position: at a rate of 44100, sample
        // 22050 would be 500 ms. Instruments that sound together give equal times, which does no
        // harm since the array is only searched for a close onset.
        var onsets = song.Score.Lead.Select(n => n.Step).Concat(song.Score.Drums.Select(d => d.Step)).Concat(song.Score.Bass.Select(b => b.Step))
            .Select(s => song.Score.StepSample(s) * 1000.0 / Score.SampleRate).Order().ToArray();
        var notes = hard.AllNotes().ToList();
        int near = notes.Count(n => onsets.Any(o => Math.Abs(o - n.Time) <= 30));
        // Four notes in five are enough: of 200 notes, 160 must lie within 30 ms of an onset.
        Assert.True(near >= 0.8 * notes.Count, $"{near} of {notes.Count} notes within 30 ms of an onset");
    }

    [SkippableRecordingFact]
    public void A_recording_makes_charts_that_load_with_more_notes_at_each_difficulty()
    {
        var made = ChartMaker.Make(File.ReadAllBytes(RecordingPath), "aztec");

        Assert.InRange(made.Analysis.Bpm, 60, 200);
        int easy = made.Easy.AllNotes().Count(), normal = made.Normal.AllNotes().Count(), hard = made.Hard.AllNotes().Count();
        Assert.True(easy < normal && normal < hard, $"{easy}, {normal}, {hard}");
        foreach (var type in Enum.GetValues<DifficultType>())
            Assert.Equal(made.For(type).AllNotes().Count(), ChartReader.Read(ChartMaker.Write(made.For(type), "aztec")).Notes.Count);
    }

    private sealed class SkippableRecordingFactAttribute : FactAttribute
    {
        public SkippableRecordingFactAttribute()
        {
            // A non-null Skip makes xUnit report the test as skipped with this reason instead of
            // running it.
            if (!File.Exists(RecordingPath)) Skip = $"no recording at {RecordingPath} (apt-get install pushover-data to include it)";
        }
    }
}
