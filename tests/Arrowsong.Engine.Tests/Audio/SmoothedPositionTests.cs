using Arrowsong.Engine.Audio;
using Xunit.Abstractions;

namespace Arrowsong.Engine.Tests.Audio;

/// <summary>
/// The music clock against device reports: a recorded device, modelled devices at several frame rates and drifts,
/// and devices that stall, step back, jump ahead or start late. The error is taken against the device position
/// (the steps averaged out), after the clock has had <see cref="Settle"/> to lock.
/// </summary>
public sealed class SmoothedPositionTests(ITestOutputHelper output)
{
    private const double Step = 0.01873; // a PulseAudio null sink's mixer period, 826 frames at 44.1 kHz (s)
    private const double Frame = 1 / 60.0;
    private const double Start = 0.05; // when the modelled device starts to move (real s)
    private const double Settle = 3.0; // real seconds after a start or a disturbance before the error is judged
    private const double P99Limit = 0.002;

    [Fact]
    public void On_a_recorded_device_the_clock_is_within_two_ms_p99_and_never_runs_backwards()
    {
        var trace = DeviceTrace.Recorded();
        var clock = new SmoothedPosition();
        clock.Reset(0, trace.Frames[0].Real);
        double firstMove = double.NaN, last = 0;
        var errors = new List<double>();
        for (int i = 0; i < trace.Frames.Count; i++)
        {
            var (real, reported) = trace.Frames[i];
            double v = clock.Update(reported, real, running: true);
            Assert.True(v >= last, $"ran backwards at {real:0.000} s: {last:0.00000} then {v:0.00000}");
            last = v;
            if (reported > 0 && double.IsNaN(firstMove)) firstMove = real;
            // a short lock-in: the fast start of the loop has it within a couple of ms at once
            if (real > firstMove + 0.3) errors.Add(Math.Abs(v - trace.DevicePosition(i)));
        }
        double p99 = P99(errors);
        output.WriteLine($"recorded device: p99 {p99 * 1000:0.00} ms, max {errors.Max() * 1000:0.00} ms; " +
            $"rate {(clock.Rate - 1) * 1e6:0} ppm (reports fit {(trace.Rate() - 1) * 1e6:0} ppm)");
        Assert.True(p99 < P99Limit, $"p99 {p99 * 1000:0.00} ms");
        Assert.InRange(clock.Rate - trace.Rate(), -150e-6, 150e-6);
    }

    [Theory]
    [InlineData(60, 280, Step)]
    [InlineData(144, -200, Step)]
    [InlineData(240, 280, Step)]
    [InlineData(1000, 280, Step)]
    [InlineData(30, 280, 0.010)]
    [InlineData(60, 20000, 0.010)] // a device 2 % fast: a clock that only pulls its offset lags it by tens of ms
    public void On_modelled_devices_the_clock_follows_rate_and_offset(int fps, double ppm, double step)
    {
        double rate = 1 + ppm * 1e-6;
        var trace = DeviceTrace.Model(1.0 / fps, rate, step, seconds: 20);
        var errors = Replay(trace, real => (real - Start) * rate - step / 2, judgeFrom: Start + Settle);
        double p99 = P99(errors);
        output.WriteLine($"{fps} fps, {ppm} ppm: p99 {p99 * 1000:0.00} ms");
        Assert.True(p99 < P99Limit, $"p99 {p99 * 1000:0.00} ms");
    }

    [Fact]
    public void A_device_that_stalls_holds_the_clock_within_a_snap_of_it_and_is_followed_again()
    {
        //            stall
        //  device: ==|------|======   (the heard music stops, then goes on 0.3 s later than it would have)
        //  real:    5.0    5.3
        double Device(double real) => real < 5.0 ? real - Start : real < 5.3 ? 5.0 - Start : real - 0.3 - Start;
        var trace = Reports(Device);
        double frozen = Math.Floor(Device(5.0) / Step) * Step;
        var clock = new SmoothedPosition();
        var errors = Replay(trace, real => Device(real) - Step / 2, judgeFrom: 5.3 + Settle, clock, each: (real, v) =>
        {
            if (real >= 5.0 && real < 5.3)
                Assert.True(v <= frozen + clock.SnapDistance + Frame, $"ran on {1000 * (v - frozen):0.0} ms past a stalled device");
        });
        Assert.True(P99(errors) < P99Limit, $"p99 {P99(errors) * 1000:0.00} ms after the stall");
    }

    [Fact]
    public void A_device_that_steps_back_is_waited_for_not_followed_backwards()
    {
        double Device(double real) => real < 5.0 ? real - Start : real - 0.040 - Start;
        var clock = new SmoothedPosition();
        var errors = Replay(Reports(Device), real => Device(real) - Step / 2, judgeFrom: 5.0 + Settle, clock);
        Assert.True(P99(errors) < P99Limit, $"p99 {P99(errors) * 1000:0.00} ms after the step back");
    }

    [Fact]
    public void A_device_that_jumps_ahead_is_snapped_to_at_once()
    {
        double Device(double real) => real < 5.0 ? real - Start : real + 0.100 - Start;
        var trace = Reports(Device);
        var clock = new SmoothedPosition();
        bool snapped = false;
        var errors = Replay(trace, real => Device(real) - Step / 2, judgeFrom: 5.0 + Settle, clock, each: (real, v) =>
        {
            if (real < 5.0 || snapped) return;
            Assert.True(v >= Math.Floor(Device(real) / Step) * Step - 1e-9, "the first frame after the jump shows it");
            snapped = true;
        });
        Assert.True(P99(errors) < P99Limit, $"p99 {P99(errors) * 1000:0.00} ms after the jump");
    }

    [Fact]
    public void A_stream_that_starts_late_keeps_the_clock_at_its_start_until_it_moves()
    {
        // a lone null sink idles in 2 s blocks: a new stream reports 0 for a second or two
        const double late = 1.5;
        double Device(double real) => Math.Max(0, real - late);
        var clock = new SmoothedPosition();
        var errors = Replay(Reports(Device), real => Device(real) - Step / 2, judgeFrom: late + Settle, clock, each: (real, v) =>
        {
            if (real < late) Assert.Equal(0.0, v);
        });
        Assert.True(P99(errors) < P99Limit, $"p99 {P99(errors) * 1000:0.00} ms once started");
    }

    // 20 s of a device following the given position (device s at real s), reported in steps at 60 frames a second
    private static DeviceTrace Reports(Func<double, double> device) =>
        DeviceTrace.Model(Frame, 1, Step, seconds: 20, start: 0,
            shape: (real, _) => Math.Max(0, Math.Floor(device(real) / Step) * Step));

    // feeds the reports frame by frame, checks the clock never runs backwards and returns its errors from judgeFrom on
    private static List<double> Replay(DeviceTrace trace, Func<double, double> devicePosition, double judgeFrom,
        SmoothedPosition? clock = null, Action<double, double>? each = null)
    {
        clock ??= new SmoothedPosition();
        clock.Reset(0, trace.Frames[0].Real);
        var errors = new List<double>();
        double last = 0;
        foreach (var (real, reported) in trace.Frames)
        {
            double v = clock.Update(reported, real, running: true);
            Assert.True(v >= last, $"ran backwards at {real:0.000} s: {last:0.00000} then {v:0.00000}");
            last = v;
            each?.Invoke(real, v);
            if (real >= judgeFrom) errors.Add(Math.Abs(v - devicePosition(real)));
        }
        return errors;
    }

    private static double P99(List<double> errors)
    {
        var sorted = errors.ToArray();
        Array.Sort(sorted);
        return sorted[(int)(0.99 * (sorted.Length - 1))];
    }
}
