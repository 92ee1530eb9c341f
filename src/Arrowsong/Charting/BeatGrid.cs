namespace Arrowsong.Charting;

/// <summary>
/// The sixteenth-note grid laid over the tracked beats, with the off-beats moved by the swing. A slot's level is
/// 0 on a beat, 1 on the off-beat eighth and 2 on the sixteenths between.
/// </summary>
internal sealed class BeatGrid
{
    /// <summary>Onsets further than this from every slot (in beats) are off the grid.</summary>
    private const double Reach = 0.11;

    private static readonly int[] Levels = [0, 2, 1, 2];
    private readonly double[] _beats;
    private readonly double[] _fractions;

    public BeatGrid(double[] beats, double bpm, double swing)
    {
        _beats = beats;
        Period = bpm > 0 ? 60 / bpm : 0;
        double half = 0.5 + swing;
        _fractions = [0, half / 2, half, (half + 1) / 2];
    }

    /// <summary>The mean beat length in seconds.</summary>
    public double Period { get; }

    /// <summary>The slot of an onset: the beat it belongs to and its level; false when it is off the grid.</summary>
    public bool TryPlace(double time, out int beat, out int slot, out int level)
    {
        beat = slot = level = 0;
        if (_beats.Length == 0 || Period <= 0) return false;
        int k = Array.BinarySearch(_beats, time);
        if (k < 0) k = ~k - 1;
        if (k < 0)
        {
            // just before the first beat: it can only be that beat
            if ((_beats[0] - time) / Period > Reach) return false;
            beat = 0;
            return true;
        }
        // a gap of more than one and a half beats (a silence) ends the grid after one beat
        double length = k + 1 < _beats.Length && _beats[k + 1] - _beats[k] < 1.5 * Period ? _beats[k + 1] - _beats[k] : Period;
        double phase = (time - _beats[k]) / length;
        if (phase > 1 + Reach) return false;
        int best = 0;
        double bestDistance = double.MaxValue;
        for (int j = 0; j <= 4; j++)
        {
            double d = Math.Abs(phase - (j < 4 ? _fractions[j] : 1));
            if (d < bestDistance) { bestDistance = d; best = j; }
        }
        if (bestDistance > Reach) return false;
        if (best == 4)
        {
            if (k + 1 >= _beats.Length || _beats[k + 1] - _beats[k] >= 1.5 * Period) return false;
            beat = k + 1;
            return true;
        }
        beat = k;
        slot = best;
        level = Levels[best];
        return true;
    }
}
