using System.Globalization;
using Arrowsong.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Arrowsong.Engine.Storage;

/// <summary>
/// The persistent key-value store: 32-bit integers, floats and strings under string keys, in one SQLite file
/// (WAL mode, full sync). Every write is its own transaction, durable when the call returns; reads come from an
/// in-memory copy. A file that is corrupt or stays locked is moved aside (never deleted) and a fresh store starts.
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
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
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

    /// <summary>Where a bad file was moved, when the store had to start fresh.</summary>
    public string? MovedAsidePath { get; private set; }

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
        _delete.ExecuteNonQuery();
    }

    public void DeleteAll()
    {
        _cache.Clear();
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "DELETE FROM kv";
        cmd.ExecuteNonQuery();
    }

    /// <summary>Writes are already durable; kept for callers that save at known points.</summary>
    public void Save() { }

    private void Write(string key, int kind, object value, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        _cache[key] = (kind, value);
        _upsert.Parameters[0].Value = key;
        _upsert.Parameters[1].Value = kind;
        _upsert.Parameters[2].Value = text;
        try { _upsert.ExecuteNonQuery(); }
        catch (SqliteException e)
        {
            // another program holds the file: the value stays for this run, and the next write tries again
            Log.Error($"Store: '{key}' could not be saved ({e.Message}); it is kept for this run only.");
        }
    }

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
        try { return Open(path); }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            string aside = $"{path}.bad-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            Log.Error($"Store: '{System.IO.Path.GetFileName(path)}' could not be opened ({e.Message}); it was moved aside to '{System.IO.Path.GetFileName(aside)}' and a fresh store was started.");
            SqliteConnection.ClearAllPools();
            foreach (var suffix in new[] { "", "-wal", "-shm" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
            MovedAsidePath = aside;
            return Open(path);
        }
    }

    private static SqliteConnection Open(string path)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = 5 }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            Exec(db, "PRAGMA busy_timeout = 3000");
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
