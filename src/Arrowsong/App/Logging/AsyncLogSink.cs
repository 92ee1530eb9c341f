using System.Globalization;
using System.Text;
using Arrowsong.Engine.Logging;

namespace Arrowsong.App.Logging;

/// <summary>
/// A log sink that never makes the logging thread wait on a file or a terminal: a line is copied as UTF-8 into a
/// preallocated ring (<see cref="LogRing"/>) and written out by a thread of its own, as "[level] message", or with
/// the local time in front for a log file. A full ring drops lines rather than block, and says how many it dropped.
/// Disposing writes what is left and flushes.
/// </summary>
public sealed class AsyncLogSink : ILogSink, IDisposable
{
    /// <summary>Room for a few thousand ordinary lines: a burst much larger than a match ever logs (bytes).</summary>
    public const int DefaultRingBytes = 256 * 1024;

    private static readonly byte[][] Tags =
        [Encoding.UTF8.GetBytes("[debug] "), Encoding.UTF8.GetBytes("[info] "), Encoding.UTF8.GetBytes("[warn] "), Encoding.UTF8.GetBytes("[error] ")];

    private readonly LogRing _ring;
    private readonly Stream _output;
    private readonly bool _ownsOutput;
    private readonly bool _withTime;
    private readonly Thread _writer;
    private readonly AutoResetEvent _wake = new(false);
    private volatile bool _stopping;
    private int _disposed;

    // the writer thread's own buffers
    private byte[] _text = new byte[1024];
    private readonly byte[] _prefix = new byte[64];

    /// <param name="output">Where the lines go; written only by the sink's thread.</param>
    /// <param name="withTime">Each line starts with its local time ("2026-01-02 13:04:05.678").</param>
    public AsyncLogSink(Stream output, LogLevel minimumLevel, bool withTime, bool ownsOutput, int ringBytes = DefaultRingBytes)
    {
        _ring = new LogRing(ringBytes);
        _output = output;
        _ownsOutput = ownsOutput;
        _withTime = withTime;
        MinimumLevel = minimumLevel;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "Log writer" };
        _writer.Start();
    }

    public LogLevel MinimumLevel { get; }

    public void Write(in LogEntry entry) => Write(entry.Level, DateTime.UtcNow.Ticks, entry.Message);

    public void Write(LogLevel level, ReadOnlySpan<char> message) => Write(level, DateTime.UtcNow.Ticks, message);

    /// <summary>A line stamped with the time it was logged (UTC ticks): lines kept from before the sink existed.</summary>
    internal void Write(LogLevel level, long utcTicks, ReadOnlySpan<char> message)
    {
        if (_stopping) return;
        _ring.TryWrite(level, utcTicks, message);
        _wake.Set();
    }

    /// <summary>Blocks until every line logged so far has been written out and flushed (tests, and before a crash report).</summary>
    public void Flush()
    {
        while (!_ring.IsEmpty && _writer.IsAlive)
        {
            _wake.Set();
            #pragma warning disable RS0030 // a flush (at exit, before a crash report, in tests) waits for the writer thread; never called in a frame
            Thread.Sleep(1);
            #pragma warning restore RS0030
        }
        // the writer flushes after each batch; this waits for the batch in hand
        lock (_output) { }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        Log.RemoveSink(this);
        RunLogPipeline.Remove(this);
        _stopping = true;
        _wake.Set();
        _writer.Join();
        _wake.Dispose();
        if (_ownsOutput) _output.Dispose();
    }

    private void WriteLoop()
    {
        while (true)
        {
            bool stopping = _stopping;
            lock (_output)
            {
                try
                {
                    Drain();
                    if (stopping && _ring.TakeDropped() is > 0 and var lost) WriteDropped(lost, DateTime.UtcNow.Ticks);
                    _output.Flush();
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
                {
                    // a full disk or a closed terminal: the lines are lost, the game goes on
                }
            }
            if (stopping) return;
            // the time-out only bounds how long a missed wake-up could leave lines waiting (milliseconds)
            _wake.WaitOne(500);
        }
    }

    private void Drain()
    {
        while (_ring.TryRead(ref _text, out var kind, out var level, out long ticks, out int length))
        {
            if (kind == LogRing.Kind.Dropped) WriteDropped(BitConverter.ToInt32(_text, 0), ticks);
            else WriteLine(level, ticks, _text.AsSpan(0, length));
        }
    }

    private void WriteDropped(int count, long ticks)
    {
        Span<byte> text = stackalloc byte[48];
        count.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        n += Encoding.UTF8.GetBytes(" log lines dropped", text[n..]);
        WriteLine(LogLevel.Warning, ticks, text[..n]);
    }

    private void WriteLine(LogLevel level, long utcTicks, ReadOnlySpan<byte> text)
    {
        int n = 0;
        if (_withTime)
        {
            var local = new DateTime(utcTicks, DateTimeKind.Utc).ToLocalTime();
            local.TryFormat(_prefix, out n, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            _prefix[n++] = (byte)' ';
        }
        var tag = Tags[Math.Clamp((int)level, 0, Tags.Length - 1)];
        tag.CopyTo(_prefix.AsSpan(n));
        n += tag.Length;
        _output.Write(_prefix, 0, n);
        _output.Write(text);
        _output.WriteByte((byte)'\n');
    }
}
