/*
 * Tests the key-value store against real SQLite files: what survives a reopen, what happens to a
 * file that can't be used, and how failed writes are reported. The tests prepare a file first,
 * often damaging or locking it, and then construct the store, because opening is where a bad file
 * is detected, moved aside and salvaged. Log captures are therefore created before the store. The
 * store's own properties and events tell the outcome, and the moved file is usually compared byte
 * for byte with what was there before.
 */
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Storage;
using Arrowsong.Testing;

namespace Arrowsong.Engine.Tests;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the random name gives each test a
    /// folder of its own and tests can't meet in one database.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
    private string DbPath => Path.Combine(_dir, "store.db");

    /// <summary>
    /// The first store is disposed before the second opens, so the values are read from the file
    /// and not from memory. The quotes and SQL words in "weird" must pass through as plain data,
    /// and -0.125 has an exact binary form, so it can be compared for equality.
    /// </summary>
    [Fact]
    public void Values_survive_a_reopen_with_their_types()
    {
        using (var s = new KeyValueStore(DbPath))
        {
            s.SetInt("DiamondKey", 120);
            s.SetFloat("offset", -0.125f);
            s.SetString("IsNewDay", "638712345678900000");
            s.SetString("weird", "line\nbreak ' \" ; DROP TABLE kv;");
            s.SetInt("gone", 1);
            s.DeleteKey("gone");
        }
        using (var s = new KeyValueStore(DbPath))
        {
            Assert.Equal(120, s.GetInt("DiamondKey"));
            Assert.Equal(-0.125f, s.GetFloat("offset"));
            Assert.Equal("638712345678900000", s.GetString("IsNewDay"));
            Assert.Equal("line\nbreak ' \" ; DROP TABLE kv;", s.GetString("weird"));
            Assert.False(s.HasKey("gone"));
            Assert.Equal(0, s.GetInt("IsNewDay"));     // a string read as an integer gives the default
            Assert.Equal(7, s.GetInt("missing", 7));
        }
    }

    [Fact]
    public void A_corrupt_file_is_moved_aside_and_a_fresh_store_starts()
    {
        // The folder is made by hand here because the garbage file is written before any store
        // exists to create it.
        Directory.CreateDirectory(_dir);
        var garbage = new byte[8192];
        // The fixed seed gives the same garbage in each run, so a failure can be repeated.
        new Random(1).NextBytes(garbage);
        File.WriteAllBytes(DbPath, garbage);
        using var log = new LogCapture();
        using var s = new KeyValueStore(DbPath);
        Assert.NotNull(s.MovedAsidePath);
        Assert.Equal(garbage, File.ReadAllBytes(s.MovedAsidePath!)); // the player's file is kept as it was
        Assert.True(log.Contains("could not be opened", LogLevel.Error));
        s.SetInt("x", 1);
        Assert.Equal(1, s.GetInt("x"));
    }

    [Fact]
    public void A_file_locked_by_another_program_is_moved_aside_and_the_game_goes_on()
    {
        Directory.CreateDirectory(_dir);
        // The seeding store must be closed before the other connection opens, since leaving
        // write-ahead logging needs the file to itself.
        using (var seed = new KeyValueStore(DbPath)) seed.SetInt("DiamondKey", 5);
        // another program takes the file in rollback-journal mode and holds an exclusive lock on it
        using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        // The transaction is never ended, so the lock lasts until the connection is disposed. That
        // happens after the store is disposed, because using declarations are undone in reverse
        // order.
        using (var cmd = other.CreateCommand()) { cmd.CommandText = "PRAGMA journal_mode=DELETE; BEGIN EXCLUSIVE;"; cmd.ExecuteNonQuery(); }
        using var log = new LogCapture();
        using var s = new KeyValueStore(DbPath);
        Assert.NotNull(s.MovedAsidePath);
        Assert.True(File.Exists(s.MovedAsidePath));
        Assert.True(log.Contains("could not be opened", LogLevel.Error));
        s.SetInt("x", 2);
        Assert.Equal(2, s.GetInt("x"));
    }

    [Fact]
    public void Two_stores_on_one_file_lose_no_credit()
    {
        // Both stores are open before the first value is written, so neither can rely on what it
        // read when it opened.
        using var first = new KeyValueStore(DbPath);
        using var second = new KeyValueStore(DbPath);
        first.SetInt("DiamondKey", 20);
        for (int i = 0; i < 500; i++)
        {
            first.AddInt("DiamondKey", 20);
            second.AddInt("DiamondKey", 20); // read at open: a read-then-write would lose the first store's credits
        }

        using var reopened = new KeyValueStore(DbPath);
        // 20 to begin with and 1000 credits of 20 make 20,020; one lost update would leave less.
        Assert.Equal(20 + 2 * 500 * 20, reopened.GetInt("DiamondKey"));
        // Taking 20,021 would end at -1, below the floor, so the result is null and the balance
        // stays. The next line takes exactly 20,020 and may reach the floor itself.
        Assert.Null(first.AddInt("DiamondKey", -20_021, floor: 0)); // more than there is: nothing is spent
        Assert.Equal(0, first.AddInt("DiamondKey", -20_020, floor: 0));
        first.SetInt("DiamondKey", int.MaxValue - 5);
        Assert.Equal(int.MaxValue, first.AddInt("DiamondKey", 10)); // clamped, never wrapped
    }

    // the store a probe found: many keys, a balance among them
    private Dictionary<string, int> FillStore(int keys)
    {
        // Keeps a separate record of what was written, so that the caller can compare a salvaged
        // store with it. The store is closed when the method returns, before the caller reads the
        // file's bytes.
        var expected = new Dictionary<string, int>();
        using var s = new KeyValueStore(DbPath);
        for (int i = 0; i < keys; i++)
        {
            // With 252 keys, number 126 becomes the balance and holds 1267. The long names spread
            // the rows over many pages, so damage to one page reaches only some of them.
            string key = i == keys / 2 ? "DiamondKey" : $"ScoreKey_Song number {i:000} with a longer name";
            s.SetInt(key, i * 10 + 7);
            expected[key] = i * 10 + 7;
        }
        return expected;
    }

    public static TheoryData<string> Damage => new() { "last page cut", "half cut", "middle page overwritten", "first page overwritten" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_keeps_every_key_that_can_still_be_read(string damage)
    {
        Directory.CreateDirectory(_dir);
        var expected = FillStore(252);
        byte[] file = File.ReadAllBytes(DbPath);
        const int page = 4096;
        int pages = file.Length / page;
        // Worked for a file of 10 pages: the first case keeps 9 pages, the second keeps 5, and the
        // third overwrites the 4096 bytes from offset 20,480. The default case hits the first
        // page, which holds the SQLite header.
        byte[] damaged = damage switch
        {
            "last page cut" => file[..((pages - 1) * page)],
            "half cut" => file[..(pages / 2 * page)],
            "middle page overwritten" => Overwrite(file, pages / 2 * page, page),
            _ => Overwrite(file, 0, page),
        };
        File.WriteAllBytes(DbPath, damaged);
        using var log = new LogCapture();

        using var s = new KeyValueStore(DbPath);

        Assert.NotNull(s.MovedAsidePath);
        Assert.Equal(damaged, File.ReadAllBytes(s.MovedAsidePath!)); // the damaged file is kept as it was
        // every key still in an intact page is back with its value; at most one page's rows (or half the file's) are gone
        int lost = expected.Keys.Count(k => !s.HasKey(k));
        // A key may be missing after the damage, but one that came back must have its old value; a
        // wrong balance would be worse than a lost one.
        foreach (var (key, value) in expected)
            if (s.HasKey(key)) Assert.Equal(value, s.GetInt(key));
        Assert.Equal(expected.Count - lost, s.SalvagedKeys);
        // The bound is 60 of the 252 keys for damage to a single page, and 126 + 60 = 186 when
        // half the file is cut.
        Assert.InRange(lost, 0, damage == "half cut" ? expected.Count / 2 + 60 : 60);
        Assert.True(log.Contains($"a fresh store was started with the {s.SalvagedKeys} keys that could still be read", LogLevel.Error));
    }

    private static byte[] Overwrite(byte[] file, int at, int length)
    {
        // Works on a copy, so the caller's bytes stay intact. The length is cut to what remains
        // after the offset, so a range past the end doesn't throw.
        var copy = (byte[])file.Clone();
        new Random(3).NextBytes(copy.AsSpan(at, Math.Min(length, copy.Length - at)));
        return copy;
    }

    /// <summary>
    /// The second text is the reason expected in the log, word for word. The first is more than a
    /// label: the test picks its setup by searching it for certain words, so changing it can change
    /// the case.
    /// </summary>
    public static TheoryData<string, string> NotAStore => new()
    {
        { "a table kv without its columns", "its table kv has the columns x, not key, kind and value" },
        { "another program's database", "it is some other program's SQLite database (it has no table kv)" },
        { "a file format byte damaged", "its header is damaged (the file format versions are 7 and 2, not 1 or 2)" },
        { "the page size damaged", "its header is damaged (the page size is not a power of two from 512 to 65536)" },
    };

    [Theory]
    [MemberData(nameof(NotAStore))]
    public void A_file_that_is_no_store_of_ours_is_moved_aside_and_what_it_holds_is_salvaged(string what, string reason)
    {
        Directory.CreateDirectory(_dir);
        bool ours = what.Contains("damaged");
        if (ours)
        {
            using (var seed = new KeyValueStore(DbPath)) { seed.SetInt("DiamondKey", 120); seed.SetString("name", "Ann"); }
            byte[] file = File.ReadAllBytes(DbPath);
            // Bytes 18 and 19 of a SQLite header are the write and read versions, hence "7 and 2"
            // in the reason. Bytes 16 and 17 hold the page size, high byte first: a 3 in front of
            // a zero byte gives 768, which is no power of two.
            if (what.StartsWith("a file format")) file[18] = 7; // SQLite reads this one as a read-only file, not a damaged one
            else file[16] = 3;
            File.WriteAllBytes(DbPath, file);
        }
        else
        {
            using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False");
            other.Open();
            using var cmd = other.CreateCommand();
            cmd.CommandText = what.Contains("kv") ? "CREATE TABLE kv(x); INSERT INTO kv VALUES (1)" : "CREATE TABLE scores(player TEXT, points INTEGER); INSERT INTO scores VALUES ('Ann', 3)";
            cmd.ExecuteNonQuery();
        }
        // Pooled connections can keep a file open after they are disposed. Clearing the pools lets
        // go of it before its bytes are recorded.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        byte[] before = File.ReadAllBytes(DbPath);
        using var log = new LogCapture();

        using (var s = new KeyValueStore(DbPath))
        {
            Assert.NotNull(s.MovedAsidePath);
            Assert.Equal(before, File.ReadAllBytes(s.MovedAsidePath!)); // the file is kept as it was
            Assert.True(log.Contains($"could not be opened ({reason}); it was moved aside", LogLevel.Error), what);
            // With a damaged header both values are salvaged. The foreign databases hold no such
            // keys, so the defaults come back.
            Assert.Equal(ours ? (120, "Ann") : (0, ""), (s.GetInt("DiamondKey"), s.GetString("name")));
            s.SetInt("x", 1);
        }
        // The replacement must be a sound store itself: it opens again without another move and
        // still has the value written to it.
        using var again = new KeyValueStore(DbPath);
        Assert.Null(again.MovedAsidePath);
        Assert.Equal(1, again.GetInt("x"));
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("an empty file")] // no program can tell it from a pipe without opening it, and it holds no keys to lose
    public void A_file_that_holds_no_data_is_moved_aside_without_being_opened(string what)
    {
        Directory.CreateDirectory(_dir);
        // Where no pipe can be made, the case ends here and counts as passed.
        if (what == "a pipe" && !SpecialFiles.MakePipe(DbPath)) return;
        if (what == "an empty file") File.WriteAllBytes(DbPath, []);
        using var log = new LogCapture();

        // Opening a pipe for reading can wait forever for a writer, so the construction has a time
        // limit and a mistake doesn't hang the whole run.
        using var s = SpecialFiles.Within(TimeSpan.FromSeconds(30), () => new KeyValueStore(DbPath));

        Assert.NotNull(s.MovedAsidePath);
        Assert.True(File.Exists(s.MovedAsidePath));
        Assert.True(log.Contains("could not be opened (it holds no data (it is empty, or a pipe, socket or device)); it was moved aside", LogLevel.Error));
        Assert.Equal(0, s.SalvagedKeys);
        s.SetInt("x", 2);
        Assert.Equal(2, s.GetInt("x"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_one_plain_error_and_claims_no_move()
    {
        Directory.CreateDirectory(_dir);
        string blocker = Path.Combine(_dir, "not-a-folder");
        // A plain file stands where a parent folder would have to be, so creating the folders
        // below it fails whatever rights the user has.
        File.WriteAllText(blocker, "");
        using var log = new LogCapture();

        var e = Assert.Throws<StoreUnavailableException>(() => new KeyValueStore(Path.Combine(blocker, "data", "store.db")));

        Assert.StartsWith($"the player data in '{Path.Combine(blocker, "data")}' cannot be opened: ", e.Message);
        // Nothing was moved, so the log must not send the player looking for a file that doesn't
        // exist.
        Assert.False(log.Contains("moved aside", LogLevel.Error));
    }

    [Fact]
    public void A_write_that_fails_keeps_the_value_for_the_run_and_says_why()
    {
        using var s = new KeyValueStore(DbPath);
        var reasons = new List<string>();
        s.WriteFailed += reasons.Add;
        // another program holds the file: every write of this store fails until it lets go
        using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        // BEGIN IMMEDIATE takes SQLite's write lock at once and holds it until the connection
        // closes. The zero timeout applies to this connection only, not to the store's.
        using (var cmd = other.CreateCommand()) { cmd.CommandText = "PRAGMA busy_timeout=0; BEGIN IMMEDIATE;"; cmd.ExecuteNonQuery(); }
        using var log = new LogCapture();

        // The new sum is returned although it could not be saved, and the next read gives it too,
        // so play goes on with the right balance.
        Assert.Equal(20, s.AddInt("DiamondKey", 20));

        Assert.Equal(20, s.GetInt("DiamondKey"));
        Assert.Equal(["another program is using the file"], reasons);
        Assert.True(log.Contains("Store: 'DiamondKey' could not be saved (another program is using the file); it is kept for this run only.", LogLevel.Error));
    }

    [SmallDiskFact]
    public void A_full_disk_is_named_as_such_when_a_write_fails_and_when_the_store_cannot_open()
    {
        using var disk = SmallDisk.TryMount(512)!;
        string path = Path.Combine(disk.Root, "store.db");
        // Creates the database while there is still room, so the later failures come from the full
        // disk and not from a missing file.
        using (var seed = new KeyValueStore(path)) seed.SetInt("DiamondKey", 5);
        var reasons = new List<string>();
        using (var s = new KeyValueStore(path))
        {
            s.WriteFailed += reasons.Add;
            // Filled only after the store has opened, so that it is the write that fails. The
            // 65,536 characters are far more than a small gap in the existing files could take.
            disk.Fill();
            using var log = new LogCapture();
            s.SetString("long", new string('x', 64 * 1024));
            Assert.Equal([DiskSpace.FullReason], reasons);
            Assert.True(log.Contains("Store: 'long' could not be saved (no space left on the disk)", LogLevel.Error));
        }

        // SQLite's own word here is "disk I/O error": its shared-memory file cannot be made
        disk.Fill(); // what the closed store's log and shared memory held
        var e = Assert.Throws<StoreUnavailableException>(() => new KeyValueStore(path));
        Assert.Equal(DiskSpace.FullReason, e.Reason);
        // Names with a dash are left out, such as SQLite's -wal and -shm files. The database must
        // still be there under its own name: a full disk is no reason to move a good file aside.
        Assert.Equal(["filler", "store.db"], Directory.GetFiles(disk.Root).Select(Path.GetFileName).Where(f => !f!.Contains('-')).Order());
    }

    public void Dispose()
    {
        // Some tests never create the folder, and the exception for a missing directory is an
        // IOException, so it is ignored here together with files that are still in use.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
