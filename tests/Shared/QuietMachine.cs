namespace Arrowsong.Testing;

/// <summary>
/// Waits for a moment when the machine's processors are mostly idle. The tests that time real key presses through
/// the X server measure the game, not the machine: on one whose cores are all taken (another test assembly's
/// processes, a build) a frame's drawing stretches and no press can be read while it lasts.
/// </summary>
public static class QuietMachine
{
    /// <summary>
    /// Samples the share of busy processor time over half-second spans until it is at most <paramref name="busy"/>
    /// or <paramref name="longest"/> has passed; returns the last share seen (Linux only; elsewhere 0 at once).
    /// </summary>
    public static double Wait(TimeSpan longest, double busy = 0.5)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        var deadline = DateTime.UtcNow + longest;
        double share;
        do
        {
            var (total0, idle0) = Read();
            Thread.Sleep(500);
            var (total1, idle1) = Read();
            long total = total1 - total0;
            share = total > 0 ? 1.0 - (double)(idle1 - idle0) / total : 0;
        }
        while (share > busy && DateTime.UtcNow < deadline);
        return share;
    }

    // the first line of /proc/stat: cpu user nice system idle iowait irq softirq steal ...
    private static (long Total, long Idle) Read()
    {
        try
        {
            var fields = File.ReadLines("/proc/stat").First().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            long total = 0;
            for (int i = 1; i < fields.Length && i <= 8; i++) total += long.Parse(fields[i]);
            return (total, long.Parse(fields[4]) + long.Parse(fields[5]));
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or IndexOutOfRangeException)
        {
            return (0, 0);
        }
    }
}
