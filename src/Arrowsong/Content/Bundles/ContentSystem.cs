using Arrowsong.Content.Data;
using Arrowsong.Core;
using Arrowsong.Engine;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Content.Bundles;

/// <summary>
/// Song content behind <see cref="ContentReference"/>s: a catalogue maps each key to a zip bundle with its size and
/// SHA-256. With a remote root, bundles are fetched into the cache folder, verified, and read from there; without one,
/// the local content folder is read in place through the same checks. One instance per run (<see cref="Current"/>).
/// All I/O runs off the main thread; every handle it returns changes state only on the main thread, once per frame.
/// </summary>
public sealed class ContentSystem : IDisposable, Arrowsong.Content.Catalogue.IContentLoadState
{
    public const string CacheFolderName = "AssetParcels";
    private const long MaxLocalFileBytes = 1L << 30;

    private static ContentSystem? _current;

    private readonly CancellationTokenSource _shutdown = new();
    private readonly CatalogueSource _catalogue;
    private readonly BundleCache _bundles;
    private readonly List<ContentOperation> _pending = new();
    private readonly Dictionary<string, int> _holds = new(StringComparer.Ordinal);
    // what a held key has loaded into memory (a clip or a stage bundle), kept while any handle holds the key
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    private readonly GameObject _driverObject;
    private bool _disposed;

    static ContentSystem() => RunStatics.Register(() =>
    {
        _current?.Dispose();
        _current = null;
    });

    private ContentSystem(ContentSettings settings, Uri? remoteRoot, string? localFolder)
    {
        CacheFolder = Path.GetFullPath(settings.CacheFolder
                                       ?? Path.Combine(GameEngine.RequireCurrent().Application.PersistentDataPath, CacheFolderName));
        LocalFolder = localFolder;
        RemoteRoot = remoteRoot ?? new Uri(Path.TrimEndingDirectorySeparator(localFolder!) + Path.DirectorySeparatorChar);
        Timeout = settings.Timeout;
        Limits = FetchLimits.From(settings);
        Http = HttpFetch.CreateClient();
        string record = Path.Combine(CacheFolder, VerifiedFiles.FileName);
        _catalogue = new CatalogueSource(Http, remoteRoot, localFolder ?? CacheFolder, Limits, _shutdown.Token);
        _bundles = new BundleCache(Http, remoteRoot, localFolder ?? CacheFolder, record, Limits, _shutdown.Token);
        _driverObject = new GameObject("Content System");
        _driverObject.AddComponent<ContentDriver>().system = this;
        EngineObject.DontDestroyOnLoad(_driverObject);
    }

    /// <summary>The content system of this run, or null before <see cref="Start"/>.</summary>
    public static ContentSystem? Current => _current;

    /// <summary>The content system of this run; throws when it has not been started.</summary>
    public static ContentSystem Instance =>
        _current ?? throw new InvalidOperationException("The content system has not been started: call ContentSystem.Start at launch.");

    /// <summary>The content root: the remote host's address, or the local content folder's file address.</summary>
    public Uri RemoteRoot { get; }

    /// <summary>Where downloaded bundles (and the record of checked files) are kept.</summary>
    public string CacheFolder { get; }

    /// <summary>The content folder read in place, or null when content is downloaded from a remote root.</summary>
    public string? LocalFolder { get; }

    /// <summary>Whether content is read in place from the local content folder (no HTTP, no second copy).</summary>
    public bool IsLocal => LocalFolder != null;

    public TimeSpan Timeout { get; }
    internal FetchLimits Limits { get; }

    /// <summary>The one HTTP client of the run; the asset bundle downloads share it.</summary>
    internal HttpClient Http { get; }

    /// <summary>Builds the stage object from a loaded stage bundle; by default an empty object named after the stage.</summary>
    public Func<StageBundle, GameObject> StageBuilder { get; set; } = DefaultStage;

    /// <summary>
    /// Starts the run's content system (replacing one already running): downloads from the settings' remote root,
    /// or reads their local folder in place. Needs a running engine.
    /// </summary>
    /// <exception cref="ArgumentException">The remote root is not an http(s) address, or the time-out is not positive.</exception>
    public static ContentSystem Start(ContentSettings settings)
    {
        Uri? root = null;
        string? local = null;
        if (settings.LocalFolder != null) local = Path.GetFullPath(settings.LocalFolder);
        else root = RemoteAddress.ParseRoot(settings.RemoteRoot);
        if (settings.Timeout <= TimeSpan.Zero) throw new ArgumentException("The content download time-out must be positive.");
        if (settings.MinBytesPerSecond < 0 || settings.SlowWindow <= TimeSpan.Zero)
            throw new ArgumentException("The slowest transfer allowed must be at least 0 bytes a second over a positive time.");
        _current?.Dispose();
        _current = new ContentSystem(settings, root, local);
        Arrowsong.Content.Catalogue.ContentLoadState.Current = _current;
        int swept = AtomicFile.SweepLeftovers(_current.CacheFolder);
        if (swept > 0) Log.Info($"Content: removed {swept} unfinished download file(s) left by an earlier run.");
        Log.Info(local != null
            ? $"Content: reading the content folder {local} in place"
            : $"Content: downloading from {root}, cache in {_current.CacheFolder}");
        return _current;
    }

    /// <summary>
    /// The game's start-up: with no <paramref name="remoteRoot"/>, reads <paramref name="contentFolder"/> in place;
    /// otherwise downloads from the named host into the cache folder.
    /// </summary>
    public static ContentSystem StartForGame(string? remoteRoot, string contentFolder, TimeSpan? timeout = null)
    {
        var settings = string.IsNullOrWhiteSpace(remoteRoot) ? ContentSettings.InPlace(contentFolder) : new ContentSettings(remoteRoot);
        return Start(settings with { Timeout = timeout ?? TimeSpan.FromSeconds(30) });
    }

    public static GameObject DefaultStage(StageBundle stage) => new(stage.Name);

    /// <summary>Downloads (or finds, verified, in the cache) everything the reference needs. The handle holds it until released.</summary>
    public ContentOperation DownloadDependencies(ContentReference reference)
    {
        var op = Begin(new ContentOperation(this, reference, "download"), reference);
        if (op.IsDone) return op;
        if (reference.IsLocalFile)
        {
            if (!TryLocalAudioPath(op, out string path)) return op;
            if (!File.Exists(path)) op.FailNow("the file is not there");
            else op.SucceedNow(null);
            return op;
        }
        return Run(op, async () =>
        {
            await EnsureBundleAsync(op).ConfigureAwait(false);
            return null;
        }, null);
    }

    /// <summary>
    /// Whether the reference's content can be had without a download: loaded this run, a player's own file, or a
    /// bundle of the right size already in the cache (a load still verifies it). Never waits and never fetches.
    /// </summary>
    public bool IsPresent(ContentReference reference)
    {
        if (!reference.RuntimeKeyIsValid()) return false;
        if (_loaded.ContainsKey(reference.Key)) return true;
        try
        {
            if (reference.IsLocalFile) return File.Exists(reference.LocalPath);
            var catalogue = _catalogue.Fetched;
            if (catalogue == null || !catalogue.Items.TryGetValue(reference.Key, out var item) || item == null) return false;
            if (!ContainedPath.TryResolve(_bundles.Folder, item.Bundle, out string path, out _)) return false;
            var file = new FileInfo(path);
            return file.Exists && file.Length == item.Size;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Loads the referenced audio clip; call <see cref="ContentOperation{T}.WaitForCompletion"/> to have it now.</summary>
    public ContentOperation<AudioClip> LoadAudioClip(ContentReference reference)
    {
        var op = Begin(new ContentOperation<AudioClip>(this, reference, "load"), reference);
        if (op.IsDone) return op;
        if (_loaded.TryGetValue(reference.Key, out var loaded) && loaded is AudioClip clip)
        {
            op.SucceedNow(clip);
            return op;
        }
        if (reference.IsLocalFile)
        {
            if (!TryLocalAudioPath(op, out string path)) return op;
            string? member = reference.LocalMember;
            string shown = member ?? path;
            return Run(op, () => Task.FromResult<object?>(member == null ? ReadLocalFile(path) : ReadArchiveMember(path, member)),
                bytes => BundleArchive.ToClip(Path.GetFileNameWithoutExtension(shown), (byte[])bytes!, shown));
        }
        string entry = "";
        return Run(op, async () =>
        {
            var (item, job) = await EnsureBundleAsync(op).ConfigureAwait(false);
            if (item.Type is { Length: > 0 } type && type != "audio") throw new ContentException($"it is a {type}, not an audio clip");
            entry = item.Entry;
            return BundleArchive.ReadEntry(job.Path, item.Entry);
        }, bytes => BundleArchive.ToClip(reference.Key, (byte[])bytes!, entry));
    }

    /// <summary>Loads the referenced stage and builds it with <see cref="StageBuilder"/> at the root of the active scene.</summary>
    public ContentOperation<GameObject> InstantiateStage(ContentReference reference)
    {
        var op = Begin(new ContentOperation<GameObject>(this, reference, "build the stage"), reference);
        if (op.IsDone) return op;
        if (reference.IsLocalFile)
        {
            op.FailNow("a song from disk has no stage; only audio files are played from disk");
            return op;
        }
        if (_loaded.TryGetValue(reference.Key, out var loaded) && loaded is StageBundle stage)
            return Run(op, () => Task.FromResult<object?>(stage), BuildStage);
        return Run(op, async () =>
        {
            var (item, job) = await EnsureBundleAsync(op).ConfigureAwait(false);
            if (item.Type is { Length: > 0 } type && type != "stage") throw new ContentException($"it is an {type} item, not a stage");
            return BundleArchive.ReadStage(job.Path, reference.Key, item.Entry);
        }, BuildStage);
    }

    /// <summary>Reads the catalogue again: songs built while the game runs are added to it as they finish.</summary>
    public void ReloadCatalogue()
    {
        if (!_disposed) _catalogue.Reload();
    }

    /// <summary>
    /// Ends a handle still running as failed with <see cref="DownloadFailure.Cancelled"/>, and stops its transfer
    /// unless another handle waits on the same bundle. A handle already done is left as it is.
    /// </summary>
    public void Cancel(ContentOperation? operation)
    {
        if (operation == null || operation.IsDone) return;
        operation.Cancel();
        _pending.Remove(operation);
    }

    /// <summary>Ends the handle's hold; what another handle holds stays loaded. Releasing twice does nothing.</summary>
    public void Release(ContentOperation? operation)
    {
        if (operation == null) return;
        if (operation.released)
        {
            Log.Warning($"Content: a handle on '{operation.Reference.Key}' was released twice.");
            return;
        }
        operation.released = true;
        Drop(operation);
    }

    /// <summary>True while some handle holds a load of the reference's content.</summary>
    bool Arrowsong.Content.Catalogue.IContentLoadState.IsLoadHeld(ContentReference reference) => IsLoadValid(reference);

    public bool IsLoadValid(ContentReference reference) =>
        reference.RuntimeKeyIsValid() && _holds.ContainsKey(reference.Key);

    /// <summary>Stops every transfer still running (their handles fail) and frees the client.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _shutdown.Cancel();
        // nothing will poll these any more: end them now so no caller waits for ever
        foreach (var op in _pending.ToArray()) op.FailNow("the content system was shut down");
        _pending.Clear();
        Http.Dispose();
        if (_driverObject.IsAlive() && GameEngine.Current is { IsRunning: true }) EngineObject.Destroy(_driverObject);
        if (_current == this) _current = null;
    }

    /// <summary>Main thread, once per frame (from the driver component).</summary>
    internal void PollAll()
    {
        int n = _pending.Count;
        for (int i = 0; i < n; i++) _pending[i].Poll();
        _pending.RemoveAll(static op => op.IsDone);
        // whoever asked for these waits on the disk or the network: a headless clock holds still rather than run
        // ahead of them (a match's give-up, a run's length)
        if (_pending.Count > 0) GameEngine.RequireCurrent().ReportWaitingOnRealWork();
    }

    internal void OnCompleted(ContentOperation op)
    {
        if (!op.Succeeded) { Drop(op); return; }
        if (op.holding && op.payload is AudioClip or StageBundle) _loaded[op.Reference.Key] = op.payload;
        else if (op.holding && op.result is AudioClip clip) _loaded[op.Reference.Key] = clip;
    }

    private T Begin<T>(T op, ContentReference reference) where T : ContentOperation
    {
        if (_disposed) { op.FailNow("the content system was shut down"); return op; }
        if (!reference.RuntimeKeyIsValid()) { op.FailNow("the reference is empty"); return op; }
        _holds[reference.Key] = _holds.GetValueOrDefault(reference.Key) + 1;
        op.holding = true;
        return op;
    }

    private T Run<T>(T op, Func<Task<object?>> work, Func<object?, object?>? convert) where T : ContentOperation
    {
        op.convert = convert;
        op.work = Task.Run(work, _shutdown.Token);
        _pending.Add(op);
        return op;
    }

    private void Drop(ContentOperation op)
    {
        if (!op.holding) return;
        op.holding = false;
        string key = op.Reference.Key;
        if (!_holds.TryGetValue(key, out int count)) return;
        if (count > 1) { _holds[key] = count - 1; return; }
        _holds.Remove(key);
        _loaded.Remove(key);
    }

    private async Task<(ContentItemFile Item, BundleJob Job)> EnsureBundleAsync(ContentOperation op)
    {
        var catalogue = await _catalogue.GetAsync().ConfigureAwait(false);
        if (!catalogue.Items.TryGetValue(op.Reference.Key, out var item) || item == null)
            throw new ContentException(DownloadFailure.NotFound, "the content catalogue has no such item");
        var job = _bundles.Ensure(op.Reference.Key, item);
        op.AttachJob(job);
        await job.Task.ConfigureAwait(false);
        return (item, job);
    }

    private object? BuildStage(object? payload)
    {
        var stage = (StageBundle)payload!;
        GameObject built;
        try { built = StageBuilder(stage); }
        catch (Exception e)
        {
            Log.Exception(e);
            throw new ContentException("the stage could not be built (" + e.Message + ")");
        }
        return built ?? throw new ContentException("the stage builder made no object");
    }

    // a player's own song: any readable path, but only ever read as audio
    private static bool TryLocalAudioPath(ContentOperation op, out string path)
    {
        path = "";
        try { path = Path.GetFullPath(op.Reference.LocalPath); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            op.FailNow("the path is not valid");
            return false;
        }
        if (BundleArchive.IsAudioFile(op.Reference.LocalMember ?? path)) return true;
        op.FailNow("only audio files (WAV, OGG, MP3) are played from disk");
        return false;
    }

    // an archive's entry is read into memory by a name that stays inside the archive, never unpacked
    private static byte[] ReadArchiveMember(string path, string member)
    {
        try { return Catalogue.OszArchive.ReadMember(path, member, Catalogue.CustomSongFiles.MaxAudioBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new ContentException("the file cannot be read (" + e.Message + ")");
        }
    }

    private static byte[] ReadLocalFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ContentException("the file is not there");
            if (info.Length > MaxLocalFileBytes) throw new ContentException($"the file is larger than {MaxLocalFileBytes >> 20} MiB");
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException("the file cannot be read (" + e.Message + ")");
        }
    }
}
