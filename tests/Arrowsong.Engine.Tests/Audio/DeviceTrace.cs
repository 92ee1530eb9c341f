using System.Globalization;

namespace Arrowsong.Engine.Tests.Audio;

/// <summary>
/// Reports of a music position, one per frame: recorded from a real device, or made by a device model. The device
/// position they are judged against is a line fitted through the reports around each frame, which is what the
/// music heard follows once the mixer's steps are averaged out.
/// </summary>
internal sealed class DeviceTrace
{
    public readonly List<(double Real, double Reported)> Frames = new();

    /// <summary>
    /// Twenty seconds of raylib music on a PulseAudio null sink, polled at 60 frames a second: 18.73 ms steps,
    /// and a clock about +280 ppm off the stopwatch.
    /// </summary>
    public static DeviceTrace Recorded()
    {
        var trace = new DeviceTrace();
        using var stream = typeof(DeviceTrace).Assembly.GetManifestResourceStream("device-trace-60fps.csv")!;
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            var cells = line.Split(',');
            trace.Frames.Add((double.Parse(cells[0], CultureInfo.InvariantCulture), double.Parse(cells[1], CultureInfo.InvariantCulture)));
        }
        return trace;
    }

    /// <summary>
    /// A device whose position runs at <paramref name="rate"/> from <paramref name="start"/> (real seconds) and is
    /// reported in <paramref name="step"/>-second steps, polled by frames <paramref name="frame"/> seconds apart
    /// (each up to a quarter of a frame late, as a busy loop is); <paramref name="shape"/> may rewrite a report.
    /// </summary>
    public static DeviceTrace Model(double frame, double rate, double step, double seconds, double start = 0.05,
        Func<double, double, double>? shape = null, int seed = 1)
    {
        var random = new Random(seed);
        var trace = new DeviceTrace();
        for (double t = 0; t < seconds; t += frame)
        {
            double real = t + random.NextDouble() * frame / 4;
            double position = Math.Max(0, (real - start) * rate);
            double reported = Math.Floor(position / step) * step;
            trace.Frames.Add((real, shape?.Invoke(real, reported) ?? reported));
        }
        return trace;
    }

    /// <summary>The device position at a frame: the reports' least-squares line over a window of ± seconds around it.</summary>
    public double DevicePosition(int frame, double window = 3.0)
    {
        double at = Frames[frame].Real;
        double n = 0, st = 0, sr = 0, stt = 0, str = 0;
        for (int i = 0; i < Frames.Count; i++)
        {
            var (real, reported) = Frames[i];
            if (reported <= 0 || Math.Abs(real - at) > window) continue;
            double t = real - at;
            n++; st += t; sr += reported; stt += t * t; str += t * reported;
        }
        double slope = (n * str - st * sr) / (n * stt - st * st);
        return (sr - slope * st) / n;
    }

    /// <summary>The slope of all the reports that moved (device seconds per real second).</summary>
    public double Rate()
    {
        double n = 0, st = 0, sr = 0, stt = 0, str = 0;
        foreach (var (t, r) in Frames)
        {
            if (r <= 0) continue;
            n++; st += t; sr += r; stt += t * t; str += t * r;
        }
        return (n * str - st * sr) / (n * stt - st * st);
    }
}
