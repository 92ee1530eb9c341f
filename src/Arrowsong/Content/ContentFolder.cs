using Arrowsong.Content.Generator;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Content;

/// <summary>The run's content folder: built by the song generator on first start when it is missing.</summary>
public static class ContentFolder
{
    /// <summary>Written last by a build, so its presence means the folder is complete.</summary>
    public const string CompleteMarker = "catalog.json";

    public static bool IsComplete(string folder) => File.Exists(Path.Combine(folder, CompleteMarker));

    /// <summary>Builds the content when it is missing; progress lines go to <paramref name="console"/>. False on failure.</summary>
    public static bool EnsureBuilt(string folder, TextWriter console, ContentBuildOptions? options = null)
    {
        if (IsComplete(folder)) return true;
        console.WriteLine("Building the song content (first start; this takes a few seconds)…");
        try
        {
            var summary = ContentBuilder.Build(folder, options ?? new ContentBuildOptions(), line => console.WriteLine("  " + line));
            console.WriteLine("Song content ready: " + summary);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"The song content could not be built: {e.Message}");
            return false;
        }
    }
}
