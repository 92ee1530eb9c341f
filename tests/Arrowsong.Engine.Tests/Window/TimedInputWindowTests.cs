using System.Diagnostics;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Xunit.Abstractions;

namespace Arrowsong.Engine.Tests.Window;

/// <summary>Real key presses typed through the X server with xdotool, as the window's frames hand them over.</summary>
[WindowLock]
public sealed class TimedInputWindowTests(ITestOutputHelper output)
{
    private const string Title = "Arrowsong window test";

    [KeyboardWindowFact]
    public void One_real_key_press_counts_in_exactly_one_frame()
    {
        using var w = Focused();
        foreach (bool betweenFrames in new[] { false, true })
        {
            w.Engine.InputBetweenFrames = betweenFrames;
            w.Engine.TargetFrameRate = betweenFrames ? 60 : 0;
            var run = Record(w, "key", "d");

            Assert.Equal(1, run.Frames.Count(f => f.KeyDown));
            Assert.Equal(1, run.Frames.Count(f => f.KeyUp));
            Assert.Equal(new[] { true, false }, run.Events.Select(e => e.Down));
            Assert.All(run.Frames, f => Assert.All(f.Events, e => Assert.True(e.Time <= f.Time, $"event at {e.Time:F6} s handed to the frame of {f.Time:F6} s")));
        }
    }

    [KeyboardWindowFact]
    public void With_input_between_frames_presses_keep_their_spacing_at_30_fps_and_above()
    {
        const int Presses = 40;
        const double Spacing = 0.047; // no frame rate here divides it
        using var w = Focused();
        w.Engine.InputBetweenFrames = true;
        foreach (int fps in new[] { 30, 240 })
        {
            w.Engine.TargetFrameRate = fps;
            var args = new List<string> { "key", "--delay", ((int)(Spacing * 1000)).ToString() };
            args.AddRange(Enumerable.Repeat("d", Presses));
            var run = Record(w, [.. args]);

            var presses = run.Frames.SelectMany(f => f.Events.Where(e => e.Down).Select(e => (Event: e.Time, Frame: f.Time))).ToArray();
            Assert.Equal(Presses, presses.Length);
            double eventP95 = P95SpacingError(presses.Select(p => p.Event).ToArray(), Spacing);
            double frameP95 = P95SpacingError(presses.Select(p => p.Frame).ToArray(), Spacing);
            double reached = (run.Frames.Count - 1) / (run.Frames[^1].Time - run.Frames[0].Time);
            output.WriteLine($"{fps} fps asked, {reached:F1} fps reached: p95 |spacing error| {eventP95 * 1000:F2} ms from the events' times, {frameP95 * 1000:F2} ms from the frames' times");

            Assert.True(eventP95 < 0.006, $"p95 spacing error {eventP95 * 1000:F1} ms at {fps} fps");
            Assert.InRange(reached, fps * 0.8, fps * 1.05);
        }
    }

    private static double P95SpacingError(double[] times, double spacing)
    {
        var errors = times.Zip(times.Skip(1), (a, b) => Math.Abs(b - a - spacing)).Order().ToArray();
        return errors[(int)Math.Ceiling(errors.Length * 0.95) - 1];
    }

    private sealed record FrameSeen(double Time, bool KeyDown, bool KeyUp, InputEvent[] Events);

    private sealed record Run(List<FrameSeen> Frames)
    {
        public IEnumerable<InputEvent> Events => Frames.SelectMany(f => f.Events).Where(e => e.Kind == InputEventKind.Key && e.Key == Key.D);
    }

    /// <summary>Steps frames while xdotool runs with the given arguments, and a little after, recording what each frame saw of the D key.</summary>
    private static Run Record(WindowEngine w, params string[] xdotool)
    {
        var frames = new List<FrameSeen>();
        string? failure = null;
        var typist = new Thread(() => failure = Xdotool(xdotool).Error) { IsBackground = true };
        w.Engine.RunFrames(10);
        typist.Start();
        var after = Stopwatch.StartNew();
        while (typist.IsAlive || after.Elapsed < TimeSpan.FromMilliseconds(300))
        {
            if (typist.IsAlive) after.Restart();
            w.Engine.Step();
            var input = w.Engine.Input;
            frames.Add(new FrameSeen(w.Engine.Time.RealTime, input.GetKeyDown(Key.D), input.GetKeyUp(Key.D), input.Events.ToArray()));
        }
        Assert.True(string.IsNullOrEmpty(failure), $"xdotool: {failure}");
        return new Run(frames);
    }

    /// <summary>A window with the keyboard focus, so that xdotool's keys go to it.</summary>
    private static WindowEngine Focused()
    {
        var w = new WindowEngine(_ => new GameObject("camera") { Tag = "MainCamera" }.AddComponent<Camera>());
        try
        {
            w.Engine.RunFrames(5);
            string window = Xdotool("search", "--sync", "--name", Title).Output.Split('\n')[0].Trim();
            Assert.False(string.IsNullOrEmpty(window), "xdotool found no window named " + Title);
            Xdotool("windowfocus", "--sync", window);
            Assert.True(w.Engine.RunUntil(() => w.Backend.HasFocus, maxFrames: 500), "the window never got the keyboard focus");
            return w;
        }
        catch
        {
            w.Dispose();
            throw;
        }
    }

    private static (string Output, string Error) Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (output, error.Result.Trim());
    }
}
