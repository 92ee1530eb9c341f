using System.Buffers;
using System.Runtime.CompilerServices;

namespace Arrowsong.Engine.Logging;

/// <summary>
/// Formats an interpolated log message into a buffer rented from the shared pool, so <c>Log.Info($"...")</c>
/// makes no string. Values that can format themselves into a span do so; others fall back to ToString.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogInterpolatedStringHandler
{
    // enough for nearly every line; a longer one rents a bigger buffer
    private const int StartChars = 256;

    private char[]? _buffer;
    private int _length;

    public LogInterpolatedStringHandler(int literalLength, int formattedCount, out bool shouldAppend)
    {
        _length = 0;
        // with no sink at all (a benchmark, a tool) nothing is formatted
        shouldAppend = Log.IsEnabled(LogLevel.Error) || Log.IsEnabled(LogLevel.Debug);
        _buffer = shouldAppend ? ArrayPool<char>.Shared.Rent(Math.Max(StartChars, literalLength + formattedCount * 16)) : null;
    }

    /// <summary>The message so far; valid until <see cref="Release"/>.</summary>
    public readonly ReadOnlySpan<char> Text => _buffer == null ? default : _buffer.AsSpan(0, _length);

    public void AppendLiteral(string value) => AppendSpan(value);

    public void AppendFormatted(string? value) => AppendSpan(value);

    public void AppendFormatted(ReadOnlySpan<char> value) => AppendSpan(value);

    // the common value types format through a constrained call, which never boxes, even where the JIT does not
    // optimise (a debug build); any other type goes through the generic path below
    public void AppendFormatted(int value, string? format = null) => AppendSpanFormattable(value, 0, format);
    public void AppendFormatted(int value, int alignment, string? format = null) => AppendSpanFormattable(value, alignment, format);
    public void AppendFormatted(long value, string? format = null) => AppendSpanFormattable(value, 0, format);
    public void AppendFormatted(long value, int alignment, string? format = null) => AppendSpanFormattable(value, alignment, format);
    public void AppendFormatted(float value, string? format = null) => AppendSpanFormattable(value, 0, format);
    public void AppendFormatted(float value, int alignment, string? format = null) => AppendSpanFormattable(value, alignment, format);
    public void AppendFormatted(double value, string? format = null) => AppendSpanFormattable(value, 0, format);
    public void AppendFormatted(double value, int alignment, string? format = null) => AppendSpanFormattable(value, alignment, format);
    public void AppendFormatted(char value, string? format = null) => AppendSpanFormattable(value, 0, format);
    public void AppendFormatted(char value, int alignment, string? format = null) => AppendSpanFormattable(value, alignment, format);
    public void AppendFormatted(TimeSpan value, string? format = null) => AppendSpanFormattable(value, 0, format);
    public void AppendFormatted(TimeSpan value, int alignment, string? format = null) => AppendSpanFormattable(value, alignment, format);
    public void AppendFormatted(DateTime value, string? format = null) => AppendSpanFormattable(value, 0, format);
    public void AppendFormatted(DateTime value, int alignment, string? format = null) => AppendSpanFormattable(value, alignment, format);

    public void AppendFormatted(bool value) => AppendFormatted(value, 0);

    public void AppendFormatted(bool value, int alignment)
    {
        int start = _length;
        AppendSpan(value ? bool.TrueString : bool.FalseString);
        Align(start, alignment);
    }

    public void AppendFormatted<T>(T value, string? format = null) => AppendFormatted(value, 0, format);

    public void AppendFormatted<T>(T value, int alignment, string? format = null)
    {
        int start = _length;
        // the cast inside the type test is the form the JIT compiles without boxing a value type
        if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(_buffer.AsSpan(_length), out written, format, null)) Grow(_buffer!.Length);
            _length += written;
        }
        else if (value is IFormattable) AppendSpan(((IFormattable)value).ToString(format, null));
        else AppendSpan(value?.ToString());
        Align(start, alignment);
    }

    private void AppendSpanFormattable<T>(T value, int alignment, string? format) where T : ISpanFormattable
    {
        int start = _length, written;
        while (!value.TryFormat(_buffer.AsSpan(_length), out written, format, null)) Grow(_buffer!.Length);
        _length += written;
        Align(start, alignment);
    }

    /// <summary>Gives the buffer back to the pool; the handler is empty afterwards.</summary>
    public void Release()
    {
        if (_buffer != null) ArrayPool<char>.Shared.Return(_buffer);
        _buffer = null;
        _length = 0;
    }

    private void AppendSpan(ReadOnlySpan<char> value)
    {
        if (_length + value.Length > _buffer!.Length) Grow(value.Length);
        value.CopyTo(_buffer.AsSpan(_length));
        _length += value.Length;
    }

    // pads the value written from start to |alignment| characters: right-aligned when positive, left when negative
    private void Align(int start, int alignment)
    {
        int width = Math.Abs(alignment), written = _length - start;
        if (written >= width) return;
        int pad = width - written;
        if (_length + pad > _buffer!.Length) Grow(pad);
        var span = _buffer.AsSpan();
        if (alignment > 0)
        {
            span.Slice(start, written).CopyTo(span.Slice(start + pad));
            span.Slice(start, pad).Fill(' ');
        }
        else span.Slice(_length, pad).Fill(' ');
        _length += pad;
    }

    private void Grow(int more)
    {
        var bigger = ArrayPool<char>.Shared.Rent(Math.Max(_buffer!.Length * 2, _length + more));
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        ArrayPool<char>.Shared.Return(_buffer);
        _buffer = bigger;
    }
}
