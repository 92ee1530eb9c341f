namespace Arrowsong.Match.Results;

/// <summary>
/// How the player played one match: the count of each judgement, the running and the longest combo, every hit's
/// error, and the best score the song had before. Recording a hit or a miss allocates nothing once
/// <see cref="Prepare"/> has sized the error list for the song's notes.
/// </summary>
public sealed class MatchResults
{
    private readonly int[] _counts = new int[JudgementEx.Count];
    private float[] _errorsMs = new float[64];
    private int _hits;

    /// <summary>The song's best score when the match began.</summary>
    public int PreviousBest { get; set; }

    public int Combo { get; private set; }
    public int MaxCombo { get; private set; }

    /// <summary>Judgements made so far (hits and misses).</summary>
    public int Judged { get; private set; }

    public int Count(Judgement j) => _counts[(int)j];

    /// <summary>Each hit's error in ms (press minus note time, negative early), in the order of the hits.</summary>
    public ReadOnlySpan<float> HitErrorsMs => _errorsMs.AsSpan(0, _hits);

    /// <summary>Raised after each judgement with it.</summary>
    public Action<Judgement>? onJudged;

    public void Prepare(int notes)
    {
        if (notes > _errorsMs.Length) Array.Resize(ref _errorsMs, notes);
    }

    /// <summary>A note hit <paramref name="errorMs"/> after its time (negative: before).</summary>
    public Judgement Hit(double errorMs)
    {
        var j = JudgementEx.Of(errorMs);
        if (_hits == _errorsMs.Length) Array.Resize(ref _errorsMs, _errorsMs.Length * 2);
        _errorsMs[_hits++] = (float)errorMs;
        Combo++;
        if (Combo > MaxCombo) MaxCombo = Combo;
        Count(j, +1);
        return j;
    }

    /// <summary>A note passed unhit, or a press found no note: the combo ends.</summary>
    public void Miss()
    {
        Combo = 0;
        Count(Judgement.Miss, +1);
    }

    /// <summary>Percent, 0–100: the judgements' worth against all perfect; 0 before any judgement.</summary>
    public double Accuracy
    {
        get
        {
            if (Judged == 0) return 0;
            double sum = 0;
            for (int i = 0; i < JudgementEx.Count; i++) sum += _counts[i] * ((Judgement)i).Weight();
            return 100.0 * sum / Judged;
        }
    }

    public double MeanErrorMs
    {
        get
        {
            if (_hits == 0) return 0;
            double sum = 0;
            for (int i = 0; i < _hits; i++) sum += _errorsMs[i];
            return sum / _hits;
        }
    }

    /// <summary>Standard deviation of the hit errors, in ms.</summary>
    public double ErrorSdMs
    {
        get
        {
            if (_hits < 2) return 0;
            double mean = MeanErrorMs, sum = 0;
            for (int i = 0; i < _hits; i++) sum += (_errorsMs[i] - mean) * (_errorsMs[i] - mean);
            return Math.Sqrt(sum / _hits);
        }
    }

    public bool IsNewBest(int score) => score > PreviousBest;

    private void Count(Judgement j, int by)
    {
        _counts[(int)j] += by;
        Judged += by;
        onJudged?.Invoke(j);
    }
}
