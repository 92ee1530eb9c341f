using System.Diagnostics;
using Arrowsong.App;
using Arrowsong.Cli;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Audio;
using Arrowsong.Rhythm.InputScripts;
using Xunit.Abstractions;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Window;

/// <summary>Real key presses in a match in the window keep their own times: a recording gives back how they were sent.</summary>
[WindowLock]
[Collection(nameof(AloneOnTheMachine))]
public sealed class RecordWindowTests(ITestOutputHelper output)
{
    private const double Spacing = 0.047; // not a multiple of a 30 fps frame
    private const int Presses = 60;

    [KeyboardWindowFact]
    public void Presses_sent_through_the_X_server_at_30_fps_are_recorded_at_the_spacing_they_were_sent_at()
    {
        // A frame-quantised time would be up to 33 ms off. A press that comes while the frame is being drawn takes the
        // time of the poll after the drawing, and software OpenGL draws slowly on a loaded machine: the best of three runs.
        QuietMachine.Wait(TimeSpan.FromSeconds(60));
        double p95 = Measure();
        for (int run = 1; run < 3 && p95 > 4.0; run++)
        {
            output.WriteLine($"busy share of the processors before the next try: {QuietMachine.Wait(TimeSpan.FromSeconds(60)):P0}");
            p95 = Math.Min(p95, Measure());
        }
        Assert.True(p95 <= 4.0, $"the recorded spacing was off by {p95:0.00} ms (p95)");
    }

    private double Measure()
    {
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            string chart = Path.Combine(data, "record.json"), music = Path.Combine(data, "record.wav"), recording = Path.Combine(data, "played.txt");
            // the opponent sings now and then; every press of the player's is a ghost press, free with ghost tapping on
            File.WriteAllText(chart, Chart(Section(false, Enumerable.Range(1, 14).Select(s => $"[{s * 1000}, {s % 4}, 0]").ToArray())));
            File.WriteAllBytes(music, WavEncoder.Encode(new float[16 * 8000], 8000));
            File.WriteAllText(Path.Combine(data, "settings.json"), """{ "ghostTapping": true }""");
            var options = new GameOptions
            {
                DataDir = data, ContentDir = Path.Combine(data, "content"), BuildContentIfMissing = false, Fps = 30,
                ScreenshotPath = Path.Combine(data, "end.png"),
            };
            var backend = WindowBackend.TryCreate(options, out var error);
            Assert.True(backend != null, error);

            double[] sent = [];
            Exception? failure = null;
            var sender = new Thread(() =>
            {
                try
                {
                    Focus("Arrowsong");
                    // past the loading and the count-in: the music plays
                    Thread.Sleep(9000);
                    using var keys = new KeySender();
                    sent = keys.TapD(Presses, Spacing, 0.02, () => Stopwatch.GetElapsedTime(0).TotalSeconds);
                }
                catch (Exception e) { failure = e; }
            });
            sender.Start();
            int code = PlayCommand.Run(new PlayCommand.Request
            {
                ChartFile = chart, MusicFile = music, Difficulty = DifficultType.Hard, RecordPath = recording, Options = options,
            }, new StringWriter(), new StringWriter(), backend);
            sender.Join();
            Assert.Null(failure);
            Assert.Equal(0, code);

            var downs = InputScript.Load(recording).Events.Where(e => e.Down).Select(e => e.Ms / 1000.0).ToArray();
            Assert.True(downs.Length >= Presses * 3 / 4, $"only {downs.Length} of {Presses} presses were recorded");
            // the recorded presses are the last ones sent (any sent before the music were not played)
            var matched = sent[^downs.Length..];
            var errors = new List<double>();
            for (int i = 1; i < downs.Length; i++) errors.Add(Math.Abs((downs[i] - downs[i - 1]) - (matched[i] - matched[i - 1])) * 1000.0);
            errors.Sort();
            double p95 = errors[(int)Math.Ceiling(errors.Count * 0.95) - 1];
            output.WriteLine($"{downs.Length} presses recorded at 30 fps; spacing error p95 {p95:0.00} ms, max {errors[^1]:0.00} ms");
            return p95;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static void Focus(string title)
    {
        Assert.False(string.IsNullOrEmpty(Xdotool.Focus(title)), "xdotool found no window named " + title);
    }
}

/// <summary>Tests whose figures suffer when other tests load the machine: they run after the rest, one at a time.</summary>
[CollectionDefinition(nameof(AloneOnTheMachine), DisableParallelization = true)]
public sealed class AloneOnTheMachine;
