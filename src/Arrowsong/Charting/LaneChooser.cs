namespace Arrowsong.Charting;

/// <summary>
/// Lanes from pitch movement, phrase by phrase: Left, Down, Up, Right stand for low to high within the phrase's
/// range (10th to 90th percentile of its pitches), a repeated pitch keeps its lane and any other move goes the way
/// the melody goes, so the arrows follow what is heard. A lane still busy (a hold, or a note closer than the lane
/// gap) gives way to the nearest free lane, the one in the melody's direction first.
/// </summary>
internal sealed class LaneChooser
{
    private readonly double _laneGap;
    private readonly double[] _busyUntil = [double.NegativeInfinity, double.NegativeInfinity, double.NegativeInfinity, double.NegativeInfinity];
    private int _previousLane = -1;
    private float _previousPitch = float.NaN;
    private float _low, _high;

    public LaneChooser(double laneGapSeconds) => _laneGap = laneGapSeconds;

    /// <summary>Starts a phrase: the pitches of its notes set the range the lanes span.</summary>
    public void StartPhrase(IReadOnlyList<float> pitches)
    {
        var known = pitches.Where(p => !float.IsNaN(p)).Order().ToArray();
        _low = known.Length > 0 ? known[(int)(known.Length * 0.1)] : 0;
        _high = known.Length > 0 ? known[Math.Min(known.Length - 1, (int)(known.Length * 0.9))] : 0;
        _previousLane = -1;
        _previousPitch = float.NaN;
    }

    /// <summary>The lane of a note at <paramref name="time"/> s, or −1 when every lane is busy.</summary>
    public int Choose(double time, float pitch)
    {
        int wanted;
        int direction = 0;
        if (float.IsNaN(pitch) || _high - _low < 1) wanted = _previousLane < 0 ? 1 : (_previousLane + 1) % 4;
        else
        {
            wanted = (int)Math.Round(Math.Clamp((pitch - _low) / (_high - _low), 0, 1) * 3);
            if (_previousLane >= 0 && !float.IsNaN(_previousPitch))
            {
                float move = pitch - _previousPitch;
                direction = Math.Abs(move) < 0.5f ? 0 : Math.Sign(move);
                if (direction == 0) wanted = _previousLane;
                else if (wanted == _previousLane || Math.Sign(wanted - _previousLane) != direction)
                {
                    wanted = _previousLane + direction;
                    if (wanted is < 0 or > 3) wanted = _previousLane - direction; // at the edge: bounce back
                }
            }
        }
        int lane = FreeLaneNear(wanted, direction, time);
        if (lane < 0) return -1;
        _previousLane = lane;
        _previousPitch = pitch;
        return lane;
    }

    /// <summary>A second lane beside <paramref name="lane"/> for a chord (the left one first), or −1.</summary>
    public int ChordLane(int lane, double time)
    {
        int left = lane - 1, right = lane + 1;
        if (left >= 0 && IsFree(left, time)) return left;
        if (right <= 3 && IsFree(right, time)) return right;
        return -1;
    }

    /// <summary>Marks a lane busy until the end of its note (<paramref name="end"/> s).</summary>
    public void Take(int lane, double end) => _busyUntil[lane] = end;

    public bool IsFree(int lane, double time) => time - _busyUntil[lane] >= _laneGap - 1e-9;

    private int FreeLaneNear(int wanted, int direction, double time)
    {
        if (IsFree(wanted, time)) return wanted;
        int first = direction >= 0 ? 1 : -1;
        for (int d = 1; d <= 3; d++)
        {
            int a = wanted + first * d, b = wanted - first * d;
            if (a is >= 0 and <= 3 && IsFree(a, time)) return a;
            if (b is >= 0 and <= 3 && IsFree(b, time)) return b;
        }
        return -1;
    }
}
