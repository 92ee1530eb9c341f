namespace Arrowsong.Match.Results;

/// <summary>How well one of the player's notes was played, by how far the press was from the note's time.</summary>
public enum Judgement
{
    Perfect = 0,
    Great = 1,
    Good = 2,
    Bad = 3,
    Miss = 4,
}

public static class JudgementEx
{
    public const int Count = 5;

    /// <summary>Largest early or late error of each judgement, in milliseconds; a press further off that still reaches the note is Bad.</summary>
    public const double PerfectMs = 45, GreatMs = 90, GoodMs = 135;

    private static readonly string[] Names = ["perfect", "great", "good", "bad", "miss"];
    private static readonly string[] Labels = ["Perfect", "Great", "Good", "Bad", "Miss"];

    /// <summary>The share of a perfect hit each judgement is worth in the accuracy.</summary>
    private static readonly double[] Weights = [1.0, 0.7, 0.4, 0.1, 0.0];
    private static readonly int[] Scores = [100, 70, 40, 10, 0];

    /// <param name="errorMs">Press time minus note time (negative: early).</param>
    public static Judgement Of(double errorMs)
    {
        double off = Math.Abs(errorMs);
        return off <= PerfectMs ? Judgement.Perfect : off <= GreatMs ? Judgement.Great : off <= GoodMs ? Judgement.Good : Judgement.Bad;
    }

    /// <param name="errorUs">Press time minus note time in whole microseconds: a press exactly on an edge gets the better judgement.</param>
    public static Judgement OfMicroseconds(long errorUs) => Of(errorUs / 1000.0);

    /// <summary>Points of a hit: 100 × the judgement's worth (Perfect 100, Great 70, Good 40, Bad 10, Miss 0).</summary>
    public static int Points(this Judgement j) => Scores[(int)j];

    /// <summary>The name in reports ("perfect" … "miss").</summary>
    public static string Name(this Judgement j) => Names[(int)j];

    /// <summary>The name the player reads ("Perfect" … "Miss").</summary>
    public static string Label(this Judgement j) => Labels[(int)j];

    public static double Weight(this Judgement j) => Weights[(int)j];
}
