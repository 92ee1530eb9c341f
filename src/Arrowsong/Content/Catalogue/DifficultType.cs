namespace Arrowsong.Content.Catalogue;

/// <summary>The three difficulties of a song; stored as its integer value.</summary>
public enum DifficultType
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}
