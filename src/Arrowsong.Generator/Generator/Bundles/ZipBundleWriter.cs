using System.Buffers.Binary;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Content.Generator.Bundles;

/// <summary>
/// Writes zip bundles with every entry stored (not compressed: the WAV barely shrinks and the PNGs are deflated
/// already), in the order given, with one fixed timestamp and no platform fields, so the same entries always give
/// the same bytes on every machine. Any zip reader opens them.
/// </summary>
internal static class ZipBundleWriter
{
    // 2020-01-01 00:00:00 in MS-DOS format: the timestamp of every entry
    private const ushort DosTime = 0;
    /// <summary>
    /// Years since 1980 sit from bit 9 up, the month in bits 5–8 and the day in bits 0–4: 40
    /// &lt;&lt; 9 | 1 &lt;&lt; 5 | 1 = 20480 + 32 + 1 = 0x5021.
    /// </summary>
    private const ushort DosDate = (2020 - 1980) << 9 | 1 << 5 | 1;
    private const ushort Version = 20; // 2.0, and "made by" MS-DOS: no Unix permission bits

    public static byte[] Write(IReadOnlyList<(string Name, byte[] Data)> entries)
    {
        // made at its final size, so the bundle is held once and never copied: a song in flight holds its bundles
        // until they are written
        using var zip = new MemoryStream(checked((int)Size(entries)));
        var central = new MemoryStream();
        Span<byte> header = stackalloc byte[46];
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, data) in entries)
        {
            if (string.IsNullOrEmpty(name) || name.StartsWith('/') || name.Contains('\\') || name.Split('/').Contains(".."))
                throw new ArgumentException($"'{name}' is not a relative entry name with forward slashes.", nameof(entries));
            if (!names.Add(name)) throw new ArgumentException($"The entry '{name}' is given twice.", nameof(entries));
            if (data.LongLength > uint.MaxValue || zip.Length > uint.MaxValue)
                throw new NotSupportedException($"The entry '{name}' would need zip64, which bundles do not use.");

            var nameBytes = System.Text.Encoding.UTF8.GetBytes(name);
            uint crc = PngEncoder.Crc32(data);
            uint offset = (uint)zip.Length;

            // local file header
            BinaryPrimitives.WriteUInt32LittleEndian(header, 0x04034B50);
            BinaryPrimitives.WriteUInt16LittleEndian(header[4..], Version);
            BinaryPrimitives.WriteUInt16LittleEndian(header[6..], 0x0800); // names are UTF-8
            BinaryPrimitives.WriteUInt16LittleEndian(header[8..], 0);      // stored
            BinaryPrimitives.WriteUInt16LittleEndian(header[10..], DosTime);
            BinaryPrimitives.WriteUInt16LittleEndian(header[12..], DosDate);
            BinaryPrimitives.WriteUInt32LittleEndian(header[14..], crc);
            BinaryPrimitives.WriteUInt32LittleEndian(header[18..], (uint)data.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(header[22..], (uint)data.Length);
            BinaryPrimitives.WriteUInt16LittleEndian(header[26..], (ushort)nameBytes.Length);
            BinaryPrimitives.WriteUInt16LittleEndian(header[28..], 0);
            zip.Write(header[..30]);
            zip.Write(nameBytes);
            zip.Write(data);

            // its central directory record
            BinaryPrimitives.WriteUInt32LittleEndian(header, 0x02014B50);
            BinaryPrimitives.WriteUInt16LittleEndian(header[4..], Version);
            BinaryPrimitives.WriteUInt16LittleEndian(header[6..], Version);
            BinaryPrimitives.WriteUInt16LittleEndian(header[8..], 0x0800);
            BinaryPrimitives.WriteUInt16LittleEndian(header[10..], 0);
            BinaryPrimitives.WriteUInt16LittleEndian(header[12..], DosTime);
            BinaryPrimitives.WriteUInt16LittleEndian(header[14..], DosDate);
            BinaryPrimitives.WriteUInt32LittleEndian(header[16..], crc);
            BinaryPrimitives.WriteUInt32LittleEndian(header[20..], (uint)data.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)data.Length);
            BinaryPrimitives.WriteUInt16LittleEndian(header[28..], (ushort)nameBytes.Length);
            BinaryPrimitives.WriteUInt16LittleEndian(header[30..], 0); // extra
            BinaryPrimitives.WriteUInt16LittleEndian(header[32..], 0); // comment
            BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 0); // disk
            BinaryPrimitives.WriteUInt16LittleEndian(header[36..], 0); // internal attributes
            BinaryPrimitives.WriteUInt32LittleEndian(header[38..], 0); // external attributes
            BinaryPrimitives.WriteUInt32LittleEndian(header[42..], offset);
            central.Write(header[..46]);
            central.Write(nameBytes);
        }

        uint centralOffset = (uint)zip.Length;
        central.Position = 0;
        central.CopyTo(zip);
        Span<byte> end = stackalloc byte[22];
        BinaryPrimitives.WriteUInt32LittleEndian(end, 0x06054B50);
        BinaryPrimitives.WriteUInt16LittleEndian(end[8..], (ushort)entries.Count);
        BinaryPrimitives.WriteUInt16LittleEndian(end[10..], (ushort)entries.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(end[12..], (uint)central.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(end[16..], centralOffset);
        zip.Write(end);
        return zip.Length == zip.Capacity ? zip.GetBuffer() : zip.ToArray();
    }

    // local header and name, data, central record and name per entry, and the end record
    private static long Size(IReadOnlyList<(string Name, byte[] Data)> entries)
    {
        long size = 22;
        foreach (var (name, data) in entries) size += 30 + 46 + 2L * System.Text.Encoding.UTF8.GetByteCount(name) + data.LongLength;
        return size;
    }
}
