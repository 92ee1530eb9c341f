using System.Collections;
using System.Globalization;
using Arrowsong.Core.Common;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Routines;

namespace Arrowsong.Content.Bundles;

/// <summary>Runs the asset bundle downloads: one routine per request, progress once per frame.</summary>
public sealed class AssetParcelManager : Singleton<AssetParcelManager>
{
    private readonly List<Running> _running = new();

    /// <summary>Requests not yet disposed (a routine stopped early still counts until the end of its frame).</summary>
    internal int OpenRequests => _running.Count;

    /// <summary>
    /// Starts downloading <paramref name="url"/>: <paramref name="onUpdate"/> gets the progress (0..1) each frame,
    /// <paramref name="onResult"/> gets (true, the body) or (false, null) at the end.
    /// </summary>
    public Routine StartDownloadAsset(string url, Action<bool, byte[]?> onResult, Action<float>? onUpdate)
    {
        var request = CreateRequest(url);
        var running = new Running(request);
        _running.Add(running);
        var routine = StartCoroutine(DownloadAsset(url, request, onResult, onUpdate));
        running.Routine = routine;
        if (routine.IsDone && !request.IsDisposed)
        {
            // the routine could not run (this manager is switched off): say so rather than never answering
            DisposeRequest(request);
            Log.Warning("AssetParcelManager: the download of " + url + " could not start.");
            onResult(false, null);
        }
        return routine;
    }

    // a routine stopped from outside never reaches its own clean-up: its request is disposed here, the same frame
    protected override void LateUpdate()
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].Routine is { IsDone: true }) DisposeRequest(_running[i].Request);
        }
    }

    protected override void OnDisable() => DisposeAll();

    protected override void OnDestroy() => DisposeAll();

    private IEnumerator DownloadAsset(string url, BundleRequest request, Action<bool, byte[]?> onResult, Action<float>? onUpdate)
    {
        Log.Info("StartDownload At: " + url);
        while (!request.IsDone)
        {
            float progress = request.Progress;
            Log.Debug(progress.ToString(CultureInfo.InvariantCulture));
            onUpdate?.Invoke(progress);
            yield return null;
        }
        string? error = request.Error;
        byte[]? body = request.Bytes;
        DisposeRequest(request);
        if (error != null)
        {
            Log.Warning("AssetParcelManager: the download of " + url + " failed: " + error + ".");
            onResult(false, null);
        }
        else onResult(true, body);
    }

    private static BundleRequest CreateRequest(string url)
    {
        var system = ContentSystem.Current;
        // content read in place: a bundle address is a file of the local content folder, read off the main thread
        if (system is { LocalFolder: { } folder } && Uri.TryCreate(url, UriKind.Absolute, out var file) && file.IsFile)
        {
            string relative = Path.GetRelativePath(folder, file.LocalPath).Replace(Path.DirectorySeparatorChar, '/');
            return ContainedPath.TryResolve(folder, relative, out string path, out string why)
                ? BundleRequest.FromFile(file, path)
                : new BundleRequest(file, why);
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new BundleRequest(null, "'" + url + "' is not an http:// or https:// address");
        if (system == null) return new BundleRequest(uri, "the content system has not been started");
        return new BundleRequest(system.Http, uri, system.Limits);
    }

    private void DisposeRequest(BundleRequest request)
    {
        request.Dispose();
        for (int i = _running.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_running[i].Request, request)) _running.RemoveAt(i);
    }

    private void DisposeAll()
    {
        foreach (var running in _running) running.Request.Dispose();
        _running.Clear();
    }

    private sealed class Running(BundleRequest request)
    {
        public BundleRequest Request { get; } = request;
        public Routine? Routine { get; set; }
    }
}
