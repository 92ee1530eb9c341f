using System.Buffers.Binary;
using Microsoft.Data.Sqlite;

namespace Arrowsong.Engine.Storage;

/// <summary>
/// Whether a file is the store's before the store trusts it: a SQLite header that SQLite itself would read, and
/// the store's one table. Each check gives "" for a good file, else why it is not one, in the player's words.
/// </summary>
internal static class StoreFile
{
    public const int HeaderBytes = 100;

    private static ReadOnlySpan<byte> Magic => "SQLite format 3\0"u8;

    /// <summary>What is wrong with the file's header; "" when it is sound, or there is no file with data to read.</summary>
    public static string HeaderProblem(string path)
    {
        // a pipe or device (no length) is never opened here
        if (!PlainFile.IsRegularFile(path)) return "";
        Span<byte> header = stackalloc byte[HeaderBytes];
        int read;
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1))
            read = file.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false);
        return HeaderProblem(header[..read]);
    }

    /// <summary>What is wrong with these first bytes of a store file ("" when nothing).</summary>
    public static string HeaderProblem(ReadOnlySpan<byte> header)
    {
        if (header.Length < HeaderBytes) return $"it is {header.Length} bytes long, too short for a database";
        if (!header[..Magic.Length].SequenceEqual(Magic)) return "it is not a SQLite database (its first bytes are not a database's)";
        if (PageSize(header) == 0) return "its header is damaged (the page size is not a power of two from 512 to 65536)";
        // 1 is the rollback journal, 2 the write-ahead log; anything else makes SQLite refuse to write or to read
        if (header[18] is not (1 or 2) || header[19] is not (1 or 2))
            return $"its header is damaged (the file format versions are {header[18]} and {header[19]}, not 1 or 2)";
        // the payload fractions are fixed at 64, 32 and 32 in every SQLite file
        if (header[21] != 64 || header[22] != 32 || header[23] != 32) return "its header is damaged (the payload fractions are not 64, 32 and 32)";
        return "";
    }

    /// <summary>The page size the header gives, or 0 when it gives none SQLite would use.</summary>
    public static int PageSize(ReadOnlySpan<byte> header)
    {
        if (header.Length < HeaderBytes || !header[..Magic.Length].SequenceEqual(Magic)) return 0;
        int size = BinaryPrimitives.ReadUInt16BigEndian(header[16..]);
        if (size == 1) size = 65536;
        return size >= 512 && (size & (size - 1)) == 0 ? size : 0;
    }

    /// <summary>
    /// Whether the open database can be the store: it holds the table kv (key the primary key, kind, value), or
    /// nothing at all yet. Another program's database, or a table of that name with other columns, is not.
    /// </summary>
    public static string TableProblem(SqliteConnection db)
    {
        var columns = new List<(string Name, long Key)>();
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT name, pk FROM pragma_table_info('kv')";
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns.Add((r.GetString(0), r.GetInt64(1)));
        }
        if (columns.Count == 0)
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM sqlite_master";
            long objects = (long)cmd.ExecuteScalar()!;
            return objects == 0 ? "" : "it is some other program's SQLite database (it has no table kv)";
        }
        bool ours = columns.Count == 3 && Is(columns[0], "key", 1) && Is(columns[1], "kind", 0) && Is(columns[2], "value", 0);
        return ours ? "" : $"its table kv has the columns {string.Join(", ", columns.Select(c => c.Name))}, not key, kind and value";
    }

    // SQLite's names are the same in any case
    private static bool Is((string Name, long Key) column, string name, long key) =>
        column.Key == key && string.Equals(column.Name, name, StringComparison.OrdinalIgnoreCase);
}
