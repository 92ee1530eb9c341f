using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Arrowsong.Engine.Logging;

namespace Arrowsong.App.Logging;

/// <summary>
/// A fixed ring of bytes holding log lines between the thread that logs and the one that writes them out: each line
/// is its level, its time and its UTF-8 text. Writers take a lock among themselves; the one reader needs none, as
/// the write and read positions only ever grow and each side publishes its own. Nothing is allocated after
/// construction. A line that does not fit is dropped and counted, and the count comes out as a line of its own.
/// </summary>
internal sealed class LogRing
{
    /// <summary>What a record in the ring is.</summary>
    public enum Kind : byte { Line, Dropped }

    // length of the text (4 bytes), kind (1), level (1), two spare bytes, UTC ticks (8)
    private const int HeaderBytes = 16;

    private readonly byte[] _ring;
    private readonly int _mask;
    private readonly object _writers = new();
    private readonly byte[] _encoded;
    private long _head; // bytes ever written; only writers move it
    private long _tail; // bytes ever read; only the reader moves it
    private int _dropped;

    /// <param name="capacityBytes">Rounded up to a power of two.</param>
    public LogRing(int capacityBytes)
    {
        int capacity = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(capacityBytes, 1024));
        _ring = new byte[capacity];
        _mask = capacity - 1;
        // the longest text one record can hold; a longer line is cut to it
        MaxTextBytes = capacity / 4;
        _encoded = new byte[MaxTextBytes];
    }

    public int MaxTextBytes { get; }

    /// <summary>Lines dropped so far that the reader has not yet been told of.</summary>
    public int PendingDropped
    {
        get { lock (_writers) return _dropped; }
    }

    /// <summary>True when the reader has caught up with every record written.</summary>
    public bool IsEmpty => Volatile.Read(ref _tail) == Volatile.Read(ref _head);

    /// <summary>Any thread: puts one line in the ring, or counts it as dropped when the ring is full.</summary>
    public bool TryWrite(LogLevel level, long utcTicks, ReadOnlySpan<char> text)
    {
        lock (_writers)
        {
            int length = Encode(text);
            long free = _ring.Length - (_head - Volatile.Read(ref _tail));
            long needed = HeaderBytes + length + (_dropped > 0 ? HeaderBytes + sizeof(int) : 0);
            if (needed > free)
            {
                _dropped++;
                return false;
            }
            if (_dropped > 0)
            {
                Span<byte> count = stackalloc byte[sizeof(int)];
                BinaryPrimitives.WriteInt32LittleEndian(count, _dropped);
                Put(Kind.Dropped, LogLevel.Warning, utcTicks, count);
                _dropped = 0;
            }
            Put(Kind.Line, level, utcTicks, _encoded.AsSpan(0, length));
            return true;
        }
    }

    /// <summary>Any thread: takes the count of dropped lines not yet reported (the last word when the ring shuts).</summary>
    public int TakeDropped()
    {
        lock (_writers)
        {
            int n = _dropped;
            _dropped = 0;
            return n;
        }
    }

    /// <summary>
    /// The reader's thread only: copies the next record's text into <paramref name="text"/> (grown when short) and
    /// frees its bytes; false when the ring is empty.
    /// </summary>
    public bool TryRead(ref byte[] text, out Kind kind, out LogLevel level, out long utcTicks, out int length)
    {
        long tail = _tail;
        if (tail == Volatile.Read(ref _head))
        {
            kind = default;
            level = default;
            utcTicks = length = 0;
            return false;
        }
        Span<byte> header = stackalloc byte[HeaderBytes];
        Copy(tail, header);
        length = BinaryPrimitives.ReadInt32LittleEndian(header);
        kind = (Kind)header[4];
        level = (LogLevel)header[5];
        utcTicks = BinaryPrimitives.ReadInt64LittleEndian(header[8..]);
        if (text.Length < length) text = new byte[Math.Max(length, text.Length * 2)];
        Copy(tail + HeaderBytes, text.AsSpan(0, length));
        Volatile.Write(ref _tail, tail + HeaderBytes + length);
        return true;
    }

    // UTF-8 of the text into the writers' scratch buffer, cut at a character boundary when too long (bytes)
    private int Encode(ReadOnlySpan<char> text)
    {
        if (Encoding.UTF8.GetMaxByteCount(text.Length) <= _encoded.Length) return Encoding.UTF8.GetBytes(text, _encoded);
        var encoder = Encoding.UTF8;
        int chars = Math.Min(text.Length, _encoded.Length / 3);
        if (chars > 0 && char.IsHighSurrogate(text[chars - 1])) chars--;
        int length = encoder.GetBytes(text[..chars], _encoded);
        // most text is one byte a character: fill on while the rest still fits
        while (chars < text.Length)
        {
            int step = char.IsHighSurrogate(text[chars]) && chars + 1 < text.Length ? 2 : 1;
            int more = encoder.GetByteCount(text.Slice(chars, step));
            if (length + more > _encoded.Length) break;
            length += encoder.GetBytes(text.Slice(chars, step), _encoded.AsSpan(length));
            chars += step;
        }
        return length;
    }

    private void Put(Kind kind, LogLevel level, long utcTicks, ReadOnlySpan<byte> text)
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        header.Clear();
        BinaryPrimitives.WriteInt32LittleEndian(header, text.Length);
        header[4] = (byte)kind;
        header[5] = (byte)level;
        BinaryPrimitives.WriteInt64LittleEndian(header[8..], utcTicks);
        long head = _head;
        Store(head, header);
        Store(head + HeaderBytes, text);
        // the reader sees the new head only once the bytes are in place
        Volatile.Write(ref _head, head + HeaderBytes + text.Length);
    }

    private void Store(long position, ReadOnlySpan<byte> bytes)
    {
        int start = (int)(position & _mask);
        int first = Math.Min(bytes.Length, _ring.Length - start);
        bytes[..first].CopyTo(_ring.AsSpan(start));
        bytes[first..].CopyTo(_ring);
    }

    private void Copy(long position, Span<byte> into)
    {
        int start = (int)(position & _mask);
        int first = Math.Min(into.Length, _ring.Length - start);
        _ring.AsSpan(start, first).CopyTo(into);
        _ring.AsSpan(0, into.Length - first).CopyTo(into[first..]);
    }
}
