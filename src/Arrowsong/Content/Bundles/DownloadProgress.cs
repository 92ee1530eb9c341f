namespace Arrowsong.Content.Bundles;

/// <summary>Bytes received by one download, written by the I/O thread and read once per frame by the main thread.</summary>
public sealed class DownloadProgress
{
    private long _received;
    private long _total = -1;

    public long Received => Interlocked.Read(ref _received);

    /// <summary>The expected size in bytes, or -1 while it is not known.</summary>
    public long Total => Interlocked.Read(ref _total);

    /// <summary>0..1; 0 while the size is unknown.</summary>
    public float Fraction
    {
        get
        {
            long total = Total;
            if (total <= 0) return total == 0 ? 1f : 0f;
            return (float)Math.Clamp((double)Received / total, 0.0, 1.0);
        }
    }

    internal void SetTotal(long bytes) => Interlocked.Exchange(ref _total, bytes);

    internal void Add(long bytes) => Interlocked.Add(ref _received, bytes);
}
