using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Storage;

namespace Arrowsong.Engine.Tests;

public sealed class StoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
    private string DbPath => Path.Combine(_dir, "store.db");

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
        Directory.CreateDirectory(_dir);
        var garbage = new byte[8192];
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
        using (var seed = new KeyValueStore(DbPath)) seed.SetInt("DiamondKey", 5);
        // another program takes the file in rollback-journal mode and holds an exclusive lock on it
        using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        using (var cmd = other.CreateCommand()) { cmd.CommandText = "PRAGMA journal_mode=DELETE; BEGIN EXCLUSIVE;"; cmd.ExecuteNonQuery(); }
        using var log = new LogCapture();
        using var s = new KeyValueStore(DbPath);
        Assert.NotNull(s.MovedAsidePath);
        Assert.True(File.Exists(s.MovedAsidePath));
        Assert.True(log.Contains("could not be opened", LogLevel.Error));
        s.SetInt("x", 2);
        Assert.Equal(2, s.GetInt("x"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
