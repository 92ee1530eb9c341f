using System.Buffers.Binary;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Arrowsong.Engine.Storage;

/// <summary>
/// Reads what can still be read from a damaged store file. First through SQLite, row by row, as far as it goes;
/// then straight from the file's pages: every table leaf page (the newest copy, from the write-ahead log when it
/// holds one) whose cells decode as a (key, kind, value) row adds the keys not found yet. A lost or overwritten
/// page costs only the rows on it. Rows too long for one page (over about 4 KB) are found only by the first pass.
/// A pipe or device is not read at all (a read would block or never end), and a file larger than
/// <see cref="MaxPageReadBytes"/> only through SQLite, which reads no more than it needs.
/// </summary>
internal static class StoreSalvage
{
    private const int TableLeaf = 0x0D;
    private const int WalHeader = 32, WalFrameHeader = 24;

    /// <summary>The largest file (and write-ahead log) read page by page, in bytes; a store of every song's scores is far smaller.</summary>
    public const long MaxPageReadBytes = 256L * 1024 * 1024;

    /// <summary>The rows found, each key once.</summary>
    public static Dictionary<string, (long Kind, string Value)> Read(string path)
    {
        var rows = new Dictionary<string, (long Kind, string Value)>(StringComparer.Ordinal);
        // SQLite opens a file it only reads for reading alone, which waits on a pipe until something writes to it
        if (!PlainFile.IsRegularFile(path)) return rows;
        ThroughSqlite(path, rows);
        try { FromPages(path, rows); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* what SQLite found stays */ }
        return rows;
    }

    private static void ThroughSqlite(string path, Dictionary<string, (long Kind, string Value)> rows)
    {
        try
        {
            var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1 }.ToString();
            using var db = new SqliteConnection(cs);
            db.Open();
            using var cmd = db.CreateCommand();
            // a file another program still locks is read from its pages instead of waited for
            cmd.CommandText = "PRAGMA busy_timeout = 0";
            cmd.ExecuteNonQuery();
            cmd.CommandText = "SELECT key, kind, value FROM kv NOT INDEXED";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                if (r.IsDBNull(0) || r.IsDBNull(1) || r.IsDBNull(2)) continue;
                rows.TryAdd(r.GetString(0), (r.GetInt64(1), r.GetString(2)));
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or FormatException or InvalidCastException)
        {
            // the scan stops at the first damaged page; the page pass goes on from there
        }
    }

    private static void FromPages(string path, Dictionary<string, (long Kind, string Value)> rows)
    {
        if (PlainFile.Problem(path, MaxPageReadBytes).Length > 0) return;
        byte[] file = PlainFile.ReadBytes(path, MaxPageReadBytes);
        int pageSize = StoreFile.PageSize(file);
        if (pageSize == 0) pageSize = 4096; // the header is gone: SQLite's default is the best guess
        int reserved = file.Length > 20 ? file[20] : 0;
        var pages = new Dictionary<int, ReadOnlyMemory<byte>>();
        for (int n = 1; (long)n * pageSize <= file.Length; n++)
            pages[n] = file.AsMemory((n - 1) * pageSize, pageSize);
        OverlayLog(path + "-wal", pageSize, pages);
        var free = FreePages(pages);
        foreach (var (number, page) in pages.OrderBy(p => p.Key))
        {
            if (free.Contains(number)) continue; // a freed page may hold rows that were changed since
            ReadLeaf(page.Span, number == 1 ? 100 : 0, pageSize - reserved, rows);
        }
    }

    // the log's frames of its current generation (matching salts), up to its last commit, are newer than the file's pages
    private static void OverlayLog(string walPath, int pageSize, Dictionary<int, ReadOnlyMemory<byte>> pages)
    {
        if (PlainFile.Problem(walPath, MaxPageReadBytes).Length > 0) return;
        byte[] wal = PlainFile.ReadBytes(walPath, MaxPageReadBytes);
        if (wal.Length < WalHeader || BinaryPrimitives.ReadInt32BigEndian(wal.AsSpan(8, 4)) != pageSize) return;
        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(16, 4)), salt2 = BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(20, 4));
        var pending = new List<(int Page, ReadOnlyMemory<byte> Data)>();
        for (long at = WalHeader; at + WalFrameHeader + pageSize <= wal.Length; at += WalFrameHeader + pageSize)
        {
            var head = wal.AsSpan((int)at, WalFrameHeader);
            if (BinaryPrimitives.ReadUInt32BigEndian(head[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(head[12..]) != salt2) break;
            pending.Add(((int)BinaryPrimitives.ReadUInt32BigEndian(head), wal.AsMemory((int)at + WalFrameHeader, pageSize)));
            if (BinaryPrimitives.ReadUInt32BigEndian(head[4..]) == 0) continue; // not a commit yet
            foreach (var (page, data) in pending) pages[page] = data;
            pending.Clear();
        }
    }

    private static HashSet<int> FreePages(Dictionary<int, ReadOnlyMemory<byte>> pages)
    {
        var free = new HashSet<int>();
        if (!pages.TryGetValue(1, out var first) || first.Length < 40) return free;
        int trunk = BinaryPrimitives.ReadInt32BigEndian(first.Span[32..]);
        while (trunk > 0 && free.Add(trunk) && pages.TryGetValue(trunk, out var page))
        {
            var s = page.Span;
            int count = BinaryPrimitives.ReadInt32BigEndian(s[4..]);
            for (int i = 0; i < count && 8 + i * 4 + 4 <= s.Length; i++) free.Add(BinaryPrimitives.ReadInt32BigEndian(s[(8 + i * 4)..]));
            trunk = BinaryPrimitives.ReadInt32BigEndian(s);
        }
        return free;
    }

    private static void ReadLeaf(ReadOnlySpan<byte> page, int header, int usable, Dictionary<string, (long Kind, string Value)> rows)
    {
        if (page.Length < header + 8 || page[header] != TableLeaf) return;
        int cells = BinaryPrimitives.ReadUInt16BigEndian(page[(header + 3)..]);
        int maxLocal = usable - 35;
        for (int c = 0; c < cells; c++)
        {
            int pointer = header + 8 + c * 2;
            if (pointer + 2 > page.Length) return;
            int at = BinaryPrimitives.ReadUInt16BigEndian(page[pointer..]);
            if (at <= 0 || at >= usable) continue;
            if (!Varint(page[..usable], ref at, out long payload) || !Varint(page[..usable], ref at, out _)) continue;
            if (payload <= 0 || payload > maxLocal || at + payload > usable) continue; // spills over to other pages
            TryRow(page.Slice(at, (int)payload), rows);
        }
    }

    // a row of the store's table: three columns, key text, kind integer, value text (or blob)
    private static void TryRow(ReadOnlySpan<byte> record, Dictionary<string, (long Kind, string Value)> rows)
    {
        int at = 0;
        if (!Varint(record, ref at, out long headerSize) || headerSize < 4 || headerSize > record.Length) return;
        Span<long> types = stackalloc long[3];
        for (int i = 0; i < 3; i++)
            if (at >= headerSize || !Varint(record, ref at, out types[i])) return;
        if (at != headerSize) return;
        int body = (int)headerSize;
        if (!Text(record, ref body, types[0], allowBlob: false, out string? key) || !Integer(record, ref body, types[1], out long kind)
            || !Text(record, ref body, types[2], allowBlob: true, out string? value) || body != record.Length) return;
        if (kind is < 0 or > 2 || key!.Length == 0) return;
        rows.TryAdd(key, (kind, value!));
    }

    private static bool Text(ReadOnlySpan<byte> r, ref int at, long type, bool allowBlob, out string? text)
    {
        text = null;
        bool isText = type >= 13 && (type & 1) == 1, isBlob = type >= 12 && (type & 1) == 0;
        if (!isText && !(allowBlob && isBlob)) return false;
        long length = (type - (isText ? 13 : 12)) / 2;
        if (at + length > r.Length) return false;
        var bytes = r.Slice(at, (int)length);
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) return false;
        text = Encoding.UTF8.GetString(bytes);
        at += (int)length;
        return true;
    }

    private static bool Integer(ReadOnlySpan<byte> r, ref int at, long type, out long value)
    {
        value = 0;
        int size = type switch { 1 => 1, 2 => 2, 3 => 3, 4 => 4, 5 => 6, 6 => 8, 8 or 9 => 0, _ => -1 };
        if (size < 0 || at + size > r.Length) return false;
        if (type is 8 or 9) { value = type - 8; return true; }
        for (int i = 0; i < size; i++) value = (value << 8) | r[at + i];
        if (size < 8 && (r[at] & 0x80) != 0) value -= 1L << (size * 8); // two's complement of the stored width
        at += size;
        return true;
    }

    private static bool Varint(ReadOnlySpan<byte> s, ref int at, out long value)
    {
        value = 0;
        for (int i = 0; i < 9; i++)
        {
            if (at >= s.Length) return false;
            byte b = s[at++];
            if (i == 8) { value = (value << 8) | b; return true; }
            value = (value << 7) | (long)(b & 0x7F);
            if ((b & 0x80) == 0) return true;
        }
        return true;
    }
}
