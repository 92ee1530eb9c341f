namespace Arrowsong.Content.Bundles;

/// <summary>
/// A stage as it comes out of its bundle: the stage description (JSON text, read by the stage builder) and every
/// other file of the bundle (its images) by entry name. The content system does not look inside either.
/// </summary>
public sealed class StageBundle
{
    public StageBundle(string name, string stageJson, IReadOnlyDictionary<string, byte[]> images)
    {
        Name = name;
        StageJson = stageJson;
        Images = images;
    }

    /// <summary>The stage's content key (or, for an asset bundle, the bundle's object name).</summary>
    public string Name { get; }

    public string StageJson { get; }

    /// <summary>Entry name inside the bundle (e.g. "sky.png") → the file's bytes.</summary>
    public IReadOnlyDictionary<string, byte[]> Images { get; }
}
