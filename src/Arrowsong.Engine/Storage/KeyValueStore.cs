using System.Globalization;
using Arrowsong.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Arrowsong.Engine.Storage;

/// <summary>
/// The persistent key-value store: 32-bit integers, floats and strings under string keys, in one SQLite file
/// (WAL mode, full sync). Every write is its own transaction, durable when the call returns; reads come from an
/// in-memory copy. A file that is corrupt (its header too), stays locked, is empty, a pipe or a device, or is some
/// other SQLite database than the store's, is moved aside (never deleted) and a fresh store starts with every key
/// that could still be read from it. A file that cannot be made or opened at all (a read-only folder, a full disk)
/// is a <see cref="StoreUnavailableException"/>. A write that fails keeps its value for the run and is reported
/// through <see cref="WriteFailed"/>.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    private const int Int = 0, Float = 1, Text = 2;

    private readonly Dictionary<string, (int Kind, object Value)> _cache = new(StringComparer.Ordinal);
    private readonly SqliteConnection _db;
    private readonly SqliteCommand _upsert, _delete;

    public KeyValueStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        try { Directory.CreateDirectory(Folder); }
        catch (IOException e) { throw new StoreUnavailableException(Path, DiskSpace.Reason(e, Folder), e); }
        catch (UnauthorizedAccessException e) { throw new StoreUnavailableException(Path, e.Message, e); }
        _db = OpenOrRecover(Path);
        _upsert = _db.CreateCommand();
        _upsert.CommandText = "INSERT INTO kv(key, kind, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _upsert.Parameters.Add("$k", SqliteType.Text);
        _upsert.Parameters.Add("$t", SqliteType.Integer);
        _upsert.Parameters.Add("$v", SqliteType.Blob);
        _delete = _db.CreateCommand();
        _delete.CommandText = "DELETE FROM kv WHERE key = $k";
        _delete.Parameters.Add("$k", SqliteType.Text);
        Load();
    }

    public string Path { get; }

    private string Folder => System.IO.Path.GetDirectoryName(Path)!;

    /// <summary>Where a bad file was moved, when the store had to start fresh.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>How many keys were copied from the bad file into the fresh store.</summary>
    public int SalvagedKeys { get; private set; }

    /// <summary>A write could not be made durable (its value stays for this run); the text is the reason.</summary>
    public event Action<string>? WriteFailed;

    public bool HasKey(string key) => _cache.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _cache.TryGetValue(key, out var e) && e.Kind == Int ? (int)e.Value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _cache.TryGetValue(key, out var e) && e.Kind == Float ? (float)e.Value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _cache.TryGetValue(key, out var e) && e.Kind == Text ? (string)e.Value : defaultValue;

    public void SetInt(string key, int value) => Write(key, Int, value, value.ToString(CultureInfo.InvariantCulture));
    public void SetFloat(string key, float value) => Write(key, Float, value, value.ToString("R", CultureInfo.InvariantCulture));
    public void SetString(string key, string value) => Write(key, Text, value ?? "", value ?? "");

    public void DeleteKey(string key)
    {
        if (!_cache.Remove(key)) return;
        _delete.Parameters[0].Value = key;
        try { _delete.ExecuteNonQuery(); }
        catch (SqliteException e) { Failed(key, e); }
    }

    public void DeleteAll()
    {
        _cache.Clear();
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "DELETE FROM kv";
        try { cmd.ExecuteNonQuery(); }
        catch (SqliteException e) { Failed("every key", e); }
    }

    /// <summary>
    /// Adds <paramref name="amount"/> to the integer under <paramref name="key"/> (0 when it holds none) as one
    /// read-modify-write on the file, so a change another writer made since this store was opened is never lost.
    /// The sum is clamped to the 32-bit range. When it would fall below <paramref name="floor"/> nothing changes
    /// and the result is null; otherwise it is the new value.
    /// </summary>
    public int? AddInt(string key, int amount, int floor = int.MinValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        try
        {
            using var tx = _db.BeginTransaction(deferred: false);
            using var read = _db.CreateCommand();
            read.Transaction = tx;
            read.CommandText = "SELECT kind, value FROM kv WHERE key = $k";
            read.Parameters.AddWithValue("$k", key);
            int current = 0;
            using (var r = read.ExecuteReader())
                if (r.Read() && r.GetInt32(0) == Int && int.TryParse(r.GetString(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int stored))
                    current = stored;
            int? next = Sum(current, amount, floor);
            if (next is not { } value)
            {
                _cache[key] = (Int, current);
                return null;
            }
            _upsert.Transaction = tx;
            try { Upsert(key, Int, value.ToString(CultureInfo.InvariantCulture)); }
            finally { _upsert.Transaction = null; }
            tx.Commit();
            _cache[key] = (Int, value);
            return value;
        }
        catch (SqliteException e)
        {
            // the file is out of reach: the run goes on from what it knows, and the player is told
            int? next = Sum(GetInt(key), amount, floor);
            if (next is { } value) _cache[key] = (Int, value);
            Failed(key, e);
            return next;
        }
    }

    private static int? Sum(int current, int amount, int floor)
    {
        long sum = Math.Clamp((long)current + amount, int.MinValue, int.MaxValue);
        return sum < floor ? null : (int)sum;
    }

    /// <summary>Writes are already durable; kept for callers that save at known points.</summary>
    public void Save() { }

    private void Write(string key, int kind, object value, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        _cache[key] = (kind, value);
        try { Upsert(key, kind, text); }
        catch (SqliteException e)
        {
            // the disk is full, the file read-only or held by another program: the value stays for this run, and
            // the next write tries again
            Failed(key, e);
        }
    }

    private void Upsert(string key, int kind, string text)
    {
        _upsert.Parameters[0].Value = key;
        _upsert.Parameters[1].Value = kind;
        _upsert.Parameters[2].Value = text;
        _upsert.ExecuteNonQuery();
    }

    private void Failed(string key, SqliteException e)
    {
        string reason = Reason(e);
        Log.Error($"Store: '{key}' could not be saved ({reason}); it is kept for this run only.");
        WriteFailed?.Invoke(reason);
    }

    // SQLite's own words say what happened; the codes that a player can act on get plain ones
    private string Reason(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        13 => DiskSpace.FullReason,
        // a full disk is an I/O error where SQLite's shared-memory file cannot grow
        10 when DiskSpace.NoneLeft(Folder) => DiskSpace.FullReason,
        8 => "the data folder is read-only",
        3 => "access to the data folder is denied",
        5 or 6 => "another program is using the file",
        14 => "the file cannot be opened",
        _ => e.Message.Replace("SQLite Error ", "error ", StringComparison.Ordinal),
    };

    private void Load()
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM kv";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string key = r.GetString(0), text = r.GetString(2);
            int kind = r.GetInt32(1);
            object? value = kind switch
            {
                Int when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) => i,
                Float when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
                Text => text,
                _ => null,
            };
            if (value == null) { Log.Warning($"Store: the value under '{key}' is unreadable and is ignored."); continue; }
            _cache[key] = (kind, value);
        }
    }

    private SqliteConnection OpenOrRecover(string path)
    {
        // checked before SQLite opens it: opening a pipe can wait for a writer, and a device never ends. An empty
        // file is told from a pipe by nothing a program can ask, and holds no keys to lose: it is moved aside too
        if (File.Exists(path) && !PlainFile.IsRegularFile(path)) return StartFresh(path, "it holds no data (it is empty, or a pipe, socket or device)");
        try { return Open(path); }
        catch (Exception e) when (IsDamaged(e))
        {
            return StartFresh(path, e is SqliteException s ? Reason(s) : e.Message);
        }
        catch (SqliteException e) { throw new StoreUnavailableException(path, Reason(e), e); }
        catch (IOException e) { throw new StoreUnavailableException(path, DiskSpace.Reason(e, Folder), e); }
        catch (UnauthorizedAccessException e) { throw new StoreUnavailableException(path, e.Message, e); }
    }

    // damage, or a lock another program keeps: moving the file aside helps; a read-only folder or a full disk it does not
    private static bool IsDamaged(Exception e) =>
        e is InvalidDataException || e is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is 11 or 26 or 5 or 6;

    private SqliteConnection StartFresh(string path, string reason)
    {
        string aside = $"{path}.bad-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        SqliteConnection.ClearAllPools();
        try
        {
            foreach (var suffix in new[] { "", "-wal", "-shm" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(path, $"the file is damaged ({reason}) and cannot be moved aside ({e.Message})", e);
        }
        MovedAsidePath = aside;
        var rows = StoreSalvage.Read(aside);
        SqliteConnection db;
        try { db = Open(path); }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(path, $"a fresh store cannot be started ({(e is SqliteException s ? Reason(s) : e.Message)})", e);
        }
        using (var tx = db.BeginTransaction())
        {
            using var insert = db.CreateCommand();
            insert.Transaction = tx;
            insert.CommandText = "INSERT OR IGNORE INTO kv(key, kind, value) VALUES ($k, $t, $v)";
            var k = insert.Parameters.Add("$k", SqliteType.Text);
            var t = insert.Parameters.Add("$t", SqliteType.Integer);
            var v = insert.Parameters.Add("$v", SqliteType.Text);
            foreach (var (key, (kind, value)) in rows)
            {
                k.Value = key;
                t.Value = kind;
                v.Value = value;
                insert.ExecuteNonQuery();
            }
            tx.Commit();
        }
        SalvagedKeys = rows.Count;
        Log.Error($"Store: '{System.IO.Path.GetFileName(path)}' could not be opened ({reason}); it was moved aside to '{System.IO.Path.GetFileName(aside)}' and a fresh store was started with the {rows.Count} keys that could still be read.");
        return db;
    }

    private static SqliteConnection Open(string path)
    {
        // SQLite takes some damaged headers for other faults (a bad version byte reads as a read-only file)
        string header = StoreFile.HeaderProblem(path);
        if (header.Length > 0) throw new InvalidDataException(header);
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = 5 }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            Exec(db, "PRAGMA busy_timeout = 3000");
            // before anything is written to it: the file may be another program's database
            string table = StoreFile.TableProblem(db);
            if (table.Length > 0) throw new InvalidDataException(table);
            Exec(db, "PRAGMA journal_mode = WAL");
            Exec(db, "PRAGMA synchronous = FULL");
            Exec(db, "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL)");
            using var check = db.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException($"integrity check failed: {result}");
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _db.Dispose();
    }
}
