/*
 * Checks how Song.Score treats a value stored under "ScoreKey_" plus the song name, depending on
 * whether it was written directly to PlayerPrefs or through the property. Each GameTest opened on
 * the same data path plays one run of the game, so closing one and opening the next shows what was
 * kept on disk.
 */
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Storage;

namespace Arrowsong.Tests.Catalogue;

/// <summary>Best scores kept before a hit scored a hundred times more are scaled up once, on their first read.</summary>
public sealed class ScoreScaleTests
{
    [Fact]
    public void An_old_best_is_scaled_on_its_first_read_only_and_the_mark_survives_a_restart()
    {
        string data = NewDataFolder();
        using (var g = new GameTest(dataPath: data))
        {
            // Written past the Score setter, so no mark goes with it and it counts as an old
            // score: 37 becomes 3700.
            PlayerPrefs.SetInt("ScoreKey_Old Song", 37);
            PlayerPrefs.SetInt("ScoreKey_Later Song", 12);
            var old = new Song { nameSong = "Old Song" };
            Assert.Equal(3700, old.Score);
            Assert.Equal(3700, old.Score);
            Assert.Equal(3700, new Song { nameSong = "Old Song" }.Score); // another instance of the same song
            Assert.Equal(3700, PlayerPrefs.GetInt("ScoreKey_Old Song"));
            Assert.Equal(0, new Song { nameSong = "Fresh Song" }.Score);
            Assert.False(PlayerPrefs.HasKey("ScoreScaleKey_Fresh Song")); // reading nothing writes nothing
        }
        using (var g = new GameTest(dataPath: data))
        {
            Assert.Equal(3700, new Song { nameSong = "Old Song" }.Score);
            Assert.Equal(1200, new Song { nameSong = "Later Song" }.Score); // first read in a later run: still scaled, once
            Assert.Equal(1200, new Song { nameSong = "Later Song" }.Score);
        }
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void A_best_written_at_the_new_scale_is_never_scaled_even_after_a_restart()
    {
        string data = NewDataFolder();
        using (var g = new GameTest(dataPath: data))
        {
            // The setter has to record the new scale along with the value, or the next read would
            // turn 4200 into 420000.
            new Song { nameSong = "New Song" }.Score = 4200;
            Assert.Equal(4200, new Song { nameSong = "New Song" }.Score);
        }
        using (var g = new GameTest(dataPath: data))
            Assert.Equal(4200, new Song { nameSong = "New Song" }.Score);
        Directory.Delete(data, recursive: true);
    }

    private static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void An_old_best_too_big_to_scale_is_held_at_the_largest_score()
    {
        using var g = new GameTest();
        // 214748364 times 100 is about 21 billion, far past the int limit of 2147483647, so the
        // product must be capped and not wrap round.
        PlayerPrefs.SetInt("ScoreKey_Huge", int.MaxValue / 10);
        Assert.Equal(int.MaxValue, new Song { nameSong = "Huge" }.Score);
    }
}
