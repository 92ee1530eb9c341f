namespace Arrowsong.Match.Stage.Building;

/// <summary>
/// Where a song's stage draws among the match's world sprites: over the default backdrop and under the lanes and
/// notes, whatever sorting orders the stage gives its own layers (its overlays included).
/// </summary>
public static class StageSorting
{
    /// <summary>Sorting layer of every renderer a stage brings; the stage's sorting orders apply within it.</summary>
    public const int StageLayer = -1;

    /// <summary>Sorting layer of the match's default backdrop, which a song's stage covers.</summary>
    public const int BackdropLayer = -2;
}
