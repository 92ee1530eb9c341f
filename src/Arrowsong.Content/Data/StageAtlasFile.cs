using System.Text.Json.Serialization;

namespace Arrowsong.Content.Data;

// A stage bundle made by this generator keeps its pictures packed into a few pages rather than one file each: the
// entry "atlas.json" holds a StageAtlasFile, naming the page entries ("atlas/page-<n>.png") and, for every image path
// of stage.json, the page and the rectangle it was copied to (pixels, origin top-left; each picture ringed by a border
// repeating its own edge). A bundle without "atlas.json" keeps each image as its own PNG entry; the game reads both.

/// <summary>Where each of a stage's pictures sits in the bundle's pages.</summary>
public sealed class StageAtlasFile
{
    /// <summary>Its entry name in a stage bundle.</summary>
    public const string EntryName = "atlas.json";

    [JsonPropertyName("version")] public int Version { get; set; } = 1;

    /// <summary>The page entries of the bundle, in page order.</summary>
    [JsonPropertyName("pages")] public List<string> Pages { get; set; } = new();

    /// <summary>Image path (as stage.json names it) → its place in a page.</summary>
    [JsonPropertyName("images")] public Dictionary<string, StageAtlasPlace> Images { get; set; } = new();
}

/// <summary>A picture's page (an index into <see cref="StageAtlasFile.Pages"/>) and rectangle in it, in whole pixels.</summary>
public sealed class StageAtlasPlace
{
    [JsonPropertyName("page")] public int Page { get; set; }
    [JsonPropertyName("x")] public int X { get; set; }
    [JsonPropertyName("y")] public int Y { get; set; }
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
}
