using Arrowsong.Content.Bundles;
using Arrowsong.Content.Catalogue;
using Arrowsong.Content.Generator;
using Arrowsong.Core;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Content;

/// <summary>
/// A content build running behind the game (the first start): the builder works on worker threads while the frame
/// loop polls this once per frame to show progress, load the song list once it is written, and turn songs playable
/// as they finish. Nothing on the main thread waits on it, except <see cref="Dispose"/> at the end of the run.
/// </summary>
public sealed class ContentFolderBuild : IDisposable
{
    /// <summary>What a song card says while its song is still being made.</summary>
    public const string PreparingText = "Preparing…";

    /// <summary>What a song card says when the build stopped before making its song.</summary>
    public const string NotBuiltText = "Not available";

    // a song being synthesized cannot stop halfway: the end of the run waits this long for it (seconds)
    private const double ShutdownWaitSeconds = 10;

    private static ContentFolderBuild? _current;

    private readonly CancellationTokenSource _cancel = new();
    private Task<ContentBuildSummary> _task = null!;
    private SongTable? _table;
    private bool _listed, _failureMarked;

    static ContentFolderBuild() => RunStatics.Register(() =>
    {
        _current?.Dispose();
        _current = null;
    });

    private ContentFolderBuild(string folder) => Folder = Path.GetFullPath(folder);

    /// <summary>The build of this run, or null when the content was complete at start.</summary>
    public static ContentFolderBuild? Current => _current;

    public string Folder { get; }

    public ContentBuildProgress Progress { get; } = new();

    /// <summary>Called on the main thread once the song list can be read (or the build failed before writing it);
    /// returns the catalogue it loaded, whose built-in songs this build then marks as preparing.</summary>
    public Func<SongTable?>? LoadSongList { get; set; }

    /// <summary>Whether every song is built and the folder complete.</summary>
    public bool IsFinished => _task.IsCompletedSuccessfully;

    /// <summary>What went wrong, in words for the player; null while running or after success.</summary>
    public string? Error { get; private set; }

    /// <summary>Whether the song list has been handed to <see cref="LoadSongList"/>.</summary>
    public bool IsListed => _listed;

    internal static ContentFolderBuild Start(string folder, ContentBuildOptions options)
    {
        _current?.Dispose();
        var build = new ContentFolderBuild(folder);
        build._task = Task.Factory.StartNew(() => build.Run(options), build._cancel.Token, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        _current = build;
        return build;
    }

    /// <summary>Main thread, once per frame: loads the list when it is written and marks finished songs playable.</summary>
    public void Poll()
    {
        if (!_listed && (Progress.IndexWritten || _task.IsCompleted))
        {
            _listed = true;
            _table = LoadSongList?.Invoke();
            MarkUnbuilt(PreparingText);
        }
        if (!_listed) return;
        bool changed = false;
        while (Progress.TryTakeFinished(out string name))
        {
            changed = true;
            SetState(name, null);
        }
        // the catalogue read at start knew none of these songs' bundles
        if (changed) ContentSystem.Current?.ReloadCatalogue();
        if (Error != null && !_failureMarked)
        {
            _failureMarked = true;
            MarkUnbuilt(NotBuiltText);
        }
    }

    /// <summary>Stops the build and waits a little for the songs in flight; files written so far are whole, and
    /// the next start resumes the build.</summary>
    public void Dispose()
    {
        if (_cancel.IsCancellationRequested) return;
        _cancel.Cancel();
        try
        {
            #pragma warning disable RS0030 // at quit: the build gets a bounded time to stop so that what it wrote stays resumable
            if (_task != null && !_task.Wait(TimeSpan.FromSeconds(ShutdownWaitSeconds)))
            #pragma warning restore RS0030
                Log.Warning("The song build did not stop in time; it resumes at the next start.");
        }
        catch (AggregateException) { }
        if (_current == this) _current = null;
    }

    private ContentBuildSummary Run(ContentBuildOptions options)
    {
        try
        {
            var summary = ContentBuilder.Build(Folder, options, line => Log.Info("  " + line), Progress, _cancel.Token);
            Log.Info("Song content ready: " + summary);
            return summary;
        }
        catch (OperationCanceledException)
        {
            Log.Info("The song build stopped with the game; it resumes at the next start.");
            throw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // logged before it is published: whoever sees the error on a frame finds its line in the log
            Log.Error($"The song content could not be built in {Folder}: {e.Message}");
            Error = "The songs could not be built: " + e.Message;
            throw;
        }
    }

    private void MarkUnbuilt(string text)
    {
        if (_table == null) return;
        for (int m = 0; m < _table.mod.Length; m++)
        {
            var songs = _table.mod[m].songs;
            for (int i = 0; i < songs.Count; i++)
                if (Progress.IsPlanned(songs[i].nameJson) && !Progress.IsReady(songs[i].nameJson)) songs[i].unavailable = text;
        }
    }

    private void SetState(string nameJson, string? text)
    {
        if (_table == null) return;
        for (int m = 0; m < _table.mod.Length; m++)
        {
            var songs = _table.mod[m].songs;
            for (int i = 0; i < songs.Count; i++)
                if (songs[i].nameJson == nameJson) songs[i].unavailable = text;
        }
    }
}
