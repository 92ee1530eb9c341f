using Arrowsong.Content.Generator;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Content;

/// <summary>The run's content folder: built by the song generator on first start when it is missing.</summary>
public static class ContentFolder
{
    /// <summary>Written by a build as songs finish; complete once the build's marker is gone.</summary>
    public const string CompleteMarker = ContentBuilder.CatalogueFile;

    /// <summary>Whether the folder holds a whole build: a catalogue and no marker of a build under way or cut short.</summary>
    public static bool IsComplete(string folder) =>
        File.Exists(Path.Combine(folder, CompleteMarker)) && !File.Exists(Path.Combine(folder, ContentBuilder.BuildingMarker));

    /// <summary>Builds the content when it is missing, on this thread; progress lines go to <paramref name="console"/>.
    /// False on failure.</summary>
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

    /// <summary>Starts building the folder on worker threads when it is not complete (resuming a build cut short);
    /// null when there is nothing to build. The game polls the returned build once per frame.</summary>
    public static ContentFolderBuild? StartBuild(string folder, ContentBuildOptions? options = null)
    {
        if (IsComplete(folder)) return null;
        options ??= new ContentBuildOptions();
        // the build starts before the menu has loaded its pictures and music: it leaves room for the game at its peak
        if (options.ReservedBytes == null) options = options with { ReservedBytes = GameReservedBytes };
        return ContentFolderBuild.Start(folder, options);
    }

    /// <summary>What the game holds beside a build behind it, in bytes: a window run's working set in the menu is
    /// about 170 MiB under software OpenGL, and a first start's is some 50 MB more beside the songs in flight (the
    /// song list's pictures, the heap the build's threads leave grown); six songs in flight on top peaked at 384 MiB,
    /// over the budget, where five stay under it.</summary>
    public const long GameReservedBytes = 240_000_000;
}
