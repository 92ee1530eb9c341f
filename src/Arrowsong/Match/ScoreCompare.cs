namespace Arrowsong.Match;

/// <summary>Who is ahead, from the player's health: behind below one half, level at exactly one half, ahead above.</summary>
public enum ScoreCompare
{
    Bad = 0,
    Normal = 1,
    Good = 2,
}
