namespace Arrowsong.Content.Bundles;

/// <summary>Making one bundle file present and verified: its progress, and the task that ends when it is usable or has failed.</summary>
internal sealed class BundleJob
{
    private Task _task = Task.CompletedTask;

    public BundleJob(string path, long size)
    {
        Path = path;
        Size = size;
    }

    public string Path { get; }
    public long Size { get; }
    public DownloadProgress Progress { get; } = new();
    public Task Task => _task;

    public static BundleJob Failed(string error) => new("", 0) { _task = Task.FromException(new ContentException(error)) };

    public void Start(Func<Task> run) => _task = System.Threading.Tasks.Task.Run(run);
}
