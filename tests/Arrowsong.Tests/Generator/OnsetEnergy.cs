namespace Arrowsong.Tests.Generator;

/// <summary>
/// Onset checks on mono 16-bit samples at 22050 Hz: the signal is band-limited to 250 Hz–3 kHz (where the sung voice is, above kick and bass
/// and below the hats), then the energy of the 10 ms after a time is compared with the 10 ms before it.
/// </summary>
internal static class OnsetEnergy
{
    private const int Rate = 22050, Window = Rate / 100;

    public static double[] VoiceBand(short[] samples)
    {
        int n = samples.Length;
        var x = new double[n];
        double hp = Math.Exp(-2 * Math.PI * 250 / Rate), lp = Math.Exp(-2 * Math.PI * 3000 / Rate);
        double h1 = 0, h2 = 0, p1 = 0, p2 = 0, l1 = 0, l2 = 0;
        for (int i = 0; i < n; i++)
        {
            double v = samples[i] / 32768.0;
            h1 = hp * (h1 + v - p1); p1 = v;
            h2 = hp * (h2 + h1 - p2); p2 = h1;
            l1 = (1 - lp) * h2 + lp * l1;
            l2 = (1 - lp) * l1 + lp * l2;
            x[i] = l2;
        }
        return x;
    }

    public static double Rise(double[] band, double milliseconds)
    {
        long at = (long)Math.Round(milliseconds * Rate / 1000);
        double after = 0, before = 0;
        for (int i = 0; i < Window; i++)
        {
            after += band[at + i] * band[at + i];
            before += band[at - Window + i] * band[at - Window + i];
        }
        return after / Math.Max(before, 1e-12);
    }
}
