namespace Arrowsong.Content.Host;

/// <summary>Bytes read from a connection but not yet consumed (the rest of a pipelined request stays for the next read).</summary>
internal sealed class RequestBuffer
{
    private readonly byte[] _data;

    public RequestBuffer(int capacity) => _data = new byte[capacity];

    public int Count { get; private set; }
    public bool IsFull => Count == _data.Length;

    public async Task<int> FillAsync(Stream stream, CancellationToken ct)
    {
        int n = await stream.ReadAsync(_data.AsMemory(Count), ct).ConfigureAwait(false);
        Count += n;
        return n;
    }

    public int IndexOfHeadEnd() => _data.AsSpan(0, Count).IndexOf("\r\n\r\n"u8);

    /// <summary>Removes the first <paramref name="n"/> bytes and returns them.</summary>
    public byte[] Take(int n)
    {
        var taken = _data.AsSpan(0, n).ToArray();
        Buffer.BlockCopy(_data, n, _data, 0, Count - n);
        Count -= n;
        return taken;
    }
}
