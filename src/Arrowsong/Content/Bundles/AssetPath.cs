using System.Collections;
using System.Globalization;
using Arrowsong.Core;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Routines;
using Resources = Arrowsong.Engine.Resources.Resources;

namespace Arrowsong.Content.Bundles;

/// <summary>
/// Names one object: a built-in resource, or an object in a bundle file on the content host, downloaded into the
/// content system's cache folder ("AssetParcels/" in the player's cache) under the same root folder and path.
/// </summary>
public sealed class AssetPath
{
    /// <summary>The bundle folder inside the writable folder, when no content system names its cache folder.</summary>
    public const string LocalPath = "AssetParcels/";

    /// <summary>The category folders, in order.</summary>
    public static readonly IReadOnlyList<string> Root = ["Music", "Backgrounds", "Animator", "CustomLevel"];

    /// <summary>True: a built-in resource, no download.</summary>
    public bool isLocal;

    /// <summary>The category folder, one of <see cref="Root"/>.</summary>
    public string rootFolder = "";

    /// <summary>The built-in resource's path inside <see cref="rootFolder"/> (when <see cref="isLocal"/>).</summary>
    public string localPath = "";

    /// <summary>The bundle file's path inside <see cref="rootFolder"/>, on the host and on the device.</summary>
    public string remotePath = "";

    /// <summary>"null" for an empty remote path; otherwise its part after the last "/".</summary>
    public string GetName()
    {
        if (string.IsNullOrEmpty(remotePath)) return "null";
        int slash = remotePath.LastIndexOf('/');
        return slash < 0 ? remotePath : remotePath[(slash + 1)..];
    }

    /// <summary>True for a built-in resource; otherwise whether the bundle file is on the device.</summary>
    public bool IsDownloaded()
    {
        if (isLocal) return true;
        return TryFilePath(out string path, quiet: true) && File.Exists(path);
    }

    /// <summary>Downloads the bundle, logging the outcome and the progress.</summary>
    public void Download() =>
        Download(ok => Log.Info("Save: " + (ok ? "True" : "False")),
            p => Log.Debug(p.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Downloads the bundle unless it is on the device already. <paramref name="complete"/> gets the outcome,
    /// <paramref name="onUpdate"/> the progress (0..1); a failure reports progress 1, then false.
    /// </summary>
    public void Download(Action<bool>? complete, Action<float>? onUpdate)
    {
        var system = ContentSystem.Current;
        if (!TryFilePath(out string filePath, quiet: false) || system == null)
        {
            if (system == null) Log.Error("AssetPath: the content system has not been started, so there is no content host to download from.");
            onUpdate?.Invoke(1f);
            complete?.Invoke(false);
            return;
        }
        if (File.Exists(filePath))
        {
            complete?.Invoke(true);
            onUpdate?.Invoke(1f);
            return;
        }

        string url = RemoteAddress.Combine(system.RemoteRoot, rootFolder + "/" + remotePath).AbsoluteUri;
        var manager = AssetParcelManager.Instance;
        if (manager == null) // the game is quitting
        {
            onUpdate?.Invoke(1f);
            complete?.Invoke(false);
            return;
        }
        manager.StartDownloadAsset(url, (success, data) =>
        {
            if (success)
            {
                Log.Info("AssetParcelManager > DownloadAsset_WWW : download success");
                if (TrySave(data, filePath))
                {
                    Log.Info("save ok: " + filePath);
                    onUpdate?.Invoke(1f);
                    complete?.Invoke(true);
                    return;
                }
            }
            onUpdate?.Invoke(1f);
            complete?.Invoke(false);
        }, onUpdate);
    }

    /// <summary>
    /// The object of type <typeparamref name="T"/> now: the built-in resource, or the object of that name from the
    /// bundle on the device (by default named after the last part of the remote path). Null when there is none.
    /// </summary>
    public T? LoadObject<T>(string customNameBundle = "") where T : class
    {
        if (isLocal) return Resources.Load<T>(rootFolder + "/" + localPath);
        string name = string.IsNullOrEmpty(customNameBundle) ? GetName() : customNameBundle;
        if (!TryFilePath(out string path, quiet: false)) return null;
        try
        {
            var found = BundleArchive.LoadObject<T>(path, name);
            if (found == null) Log.Warning($"AssetPath: the bundle {rootFolder}/{remotePath} has no {typeof(T).Name} named '{name}'.");
            return found;
        }
        catch (ContentException e)
        {
            Log.Error($"AssetPath: could not load '{name}' from {rootFolder}/{remotePath}: {e.Message}.");
            return null;
        }
    }

    /// <summary>
    /// Loads the object off the main thread and hands it to <paramref name="onLoaded"/> on the main thread, on a
    /// later frame (null when there is none). By default the object is named after the whole remote path.
    /// </summary>
    public AssetLoadOperation<T> LoadObjectAsync<T>(Action<T?>? onLoaded, string customNameBundle = "") where T : class
    {
        var op = new AssetLoadOperation<T>();
        var manager = AssetParcelManager.Instance;
        if (manager == null) { op.Finish(null); return op; }
        if (isLocal)
        {
            manager.StartCoroutine(FinishLater(op, null, () => Resources.Load<T>(rootFolder + "/" + localPath), onLoaded));
            return op;
        }
        string name = string.IsNullOrEmpty(customNameBundle) ? remotePath : customNameBundle;
        Task<T?> load = TryFilePath(out string path, quiet: false)
            ? Task.Run(() => BundleArchive.LoadObject<T>(path, name))
            : Task.FromResult<T?>(null);
        manager.StartCoroutine(FinishLater(op, load, null, onLoaded, name));
        return op;
    }

    private IEnumerator FinishLater<T>(AssetLoadOperation<T> op, Task<T?>? load, Func<T?>? loadNow, Action<T?>? onLoaded, string name = "")
        where T : class
    {
        yield return null;
        if (load != null)
        {
            while (!load.IsCompleted) yield return null;
        }
        T? value = null;
        if (loadNow != null) value = loadNow();
        else if (load!.IsCompletedSuccessfully) value = load.ResultOr();
        else
        {
            string why = load.Exception?.InnerException is ContentException c ? c.Message : load.Exception?.InnerException?.Message ?? "unknown error";
            Log.Error($"AssetPath: could not load '{name}' from {rootFolder}/{remotePath}: {why}.");
        }
        op.Finish(value);
        onLoaded?.Invoke(value);
    }

    private bool TrySave(byte[]? data, string filePath)
    {
        try
        {
            if (data == null) throw new InvalidDataException("the download has no body");
            FileHelper.SaveFile(data, filePath, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Log.Error("AssetParcelManager > DownloadAsset_WWW : Failed to download asset " + e.Message);
            return false;
        }
    }

    // the local file: the cache folder + rootFolder + "/" + remotePath, refused when it would leave that folder
    private bool TryFilePath(out string filePath, bool quiet)
    {
        string parcels = ContentSystem.Current?.CacheFolder ?? FileHelper.GetWritablePath(LocalPath);
        if (ContainedPath.TryResolve(parcels, rootFolder + "/" + remotePath, out filePath, out string why)) return true;
        if (!quiet) Log.Error($"AssetPath: the bundle path {rootFolder}/{remotePath} is refused: {why}.");
        return false;
    }
}
