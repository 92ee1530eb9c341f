using System.Buffers.Binary;
using Arrowsong.Engine.Audio;

namespace Arrowsong.Content.Catalogue;

/// <summary>
/// The format and length of a player's audio file from its header and its last pages, without reading the whole
/// file: start-up looks at every song folder, and a song's music is read in full only when it is played.
/// </summary>
public static class CustomSongAudio
{
    // enough for a WAV header with its extra chunks, an OGG's first pages and an MP3's tag and first frames
    private const int HeadBytes = 256 * 1024;
    // an OGG page is at most 64 KB: the last complete one lies within this much of the end
    private const int TailBytes = 128 * 1024;

    /// <summary>Length in seconds and the format found (".wav", ".ogg", ".mp3").</summary>
    /// <exception cref="InvalidDataException">The file is not WAV, OGG or MP3 data that plays.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static double Length(string path, out string format)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        long size = stream.Length;
        var head = ReadAt(stream, 0, (int)Math.Min(size, HeadBytes));
        format = AudioProbe.DetectFormat(head);
        if (size <= HeadBytes + TailBytes)
        {
            // small enough to read: the probe sees everything
            var all = size <= head.Length ? head : [.. head, .. ReadAt(stream, head.Length, (int)(size - head.Length))];
            return format == "" ? 0 : AudioProbe.Length(all, format);
        }
        return format switch
        {
            ".wav" => WavLength(stream, head),
            ".ogg" => AudioProbe.Length([.. head, .. ReadAt(stream, size - TailBytes, TailBytes)], format),
            ".mp3" => Mp3Length(head, size),
            _ => 0,
        };
    }

    // the chunks are walked by their headers; the data chunk's length is the smaller of what it claims and what the file holds
    private static double WavLength(FileStream stream, byte[] head)
    {
        long pos = 12, size = stream.Length;
        int rate = 0, blockAlign = 0;
        Span<byte> chunk = stackalloc byte[24];
        while (pos + 8 <= size)
        {
            var header = pos + 24 <= head.Length ? head.AsSpan((int)pos, 24) : Read(stream, pos, chunk);
            if (header.Length < 8) break;
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(header.Slice(4, 4));
            if (header[..4].SequenceEqual("fmt "u8) && header.Length >= 24)
            {
                rate = BinaryPrimitives.ReadInt32LittleEndian(header.Slice(12, 4));
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(header.Slice(20, 2));
            }
            else if (header[..4].SequenceEqual("data"u8))
            {
                if (rate <= 0 || blockAlign <= 0) throw new InvalidDataException("WAV data before a valid fmt chunk");
                long available = Math.Min(length, size - pos - 8);
                return (double)(available / blockAlign) / rate;
            }
            pos += 8 + length + (length & 1);
        }
        throw new InvalidDataException("WAV file has no data chunk");
    }

    // the frames of the head give the bytes per second; a constant bit rate carries it through the rest of the file
    private static double Mp3Length(byte[] head, long size)
    {
        double headSeconds = AudioProbe.Length(head, ".mp3");
        return headSeconds * size / head.Length;
    }

    private static byte[] ReadAt(FileStream stream, long offset, int count)
    {
        var buffer = new byte[count];
        stream.Position = offset;
        int total = 0, read;
        while (total < count && (read = stream.Read(buffer, total, count - total)) > 0) total += read;
        return total == count ? buffer : buffer[..total];
    }

    private static Span<byte> Read(FileStream stream, long offset, Span<byte> into)
    {
        stream.Position = offset;
        int total = 0, read;
        while (total < into.Length && (read = stream.Read(into[total..])) > 0) total += read;
        return into[..total];
    }
}
