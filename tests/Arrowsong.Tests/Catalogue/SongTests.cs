/*
 * Covers the Song record and its helpers: progress read from and written to PlayerPrefs, lookup
 * and defaults of difficulties, and the display name derived from the file name. Progress
 * properties go through the store under a prefix plus nameSong, so two Song objects with one name
 * share it. Tests that touch progress therefore open a GameTest first, while those on plain data
 * need none.
 */
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Storage;

namespace Arrowsong.Tests.Catalogue;

public sealed class SongTests
{
    [Fact]
    public void A_new_song_has_the_three_default_difficulties_and_no_progress()
    {
        using var g = new GameTest();
        var song = new Song { nameSong = "Never Played" };

        Assert.Equal(
            [(DifficultType.Easy, 2.0f, 0.48f), (DifficultType.Normal, 1.5f, 0.2f), (DifficultType.Hard, 1.0f, 0.0f)],
            song.difficult.Select(d => (d.type, d.duration, d.optimize)));
        Assert.Equal((0, false, DifficultType.Easy), (song.Score, song.IsBought, song.CurrentDifficult));
    }

    [Fact]
    public void Progress_is_stored_under_the_display_name()
    {
        using var g = new GameTest();
        var song = new Song { nameSong = "Forest Run" };

        song.Score = 120;
        song.IsBought = true;
        song.CurrentDifficult = DifficultType.Hard;

        // The stored forms are fixed by this: bought is 1 and Hard is 2. Changing either would
        // misread progress that players already have.
        Assert.Equal((120, 1, 2), (PlayerPrefs.GetInt("ScoreKey_Forest Run"), PlayerPrefs.GetInt("BoughtKey_Forest Run"), PlayerPrefs.GetInt("CurrentDifficultKey_Forest Run")));
        Assert.True(new Song { nameSong = "Forest Run" }.IsBought); // same name, same progress
        song.IsBought = false;
        // The default of -1 tells a stored 0 from a missing key: clearing the purchase writes 0
        // and does not delete the entry.
        Assert.Equal(0, PlayerPrefs.GetInt("BoughtKey_Forest Run", -1));
    }

    /// <summary>
    /// Only exactly 1 counts as bought; 2 and -1 do not. A difficulty outside the known types, such
    /// as 7 or -1, reads as Easy.
    /// </summary>
    [Theory]
    [InlineData("BoughtKey_", 2, false, DifficultType.Easy)]
    [InlineData("BoughtKey_", -1, false, DifficultType.Easy)]
    [InlineData("BoughtKey_", 1, true, DifficultType.Easy)]
    [InlineData("CurrentDifficultKey_", 2, false, DifficultType.Hard)]
    [InlineData("CurrentDifficultKey_", 7, false, DifficultType.Easy)]
    [InlineData("CurrentDifficultKey_", -1, false, DifficultType.Easy)]
    public void Odd_stored_values_read_safely(string prefix, int stored, bool bought, DifficultType difficulty)
    {
        using var g = new GameTest();
        PlayerPrefs.SetInt(prefix + "Odd", stored);
        var song = new Song { nameSong = "Odd" };

        Assert.Equal((bought, difficulty), (song.IsBought, song.CurrentDifficult));
        // A log line is expected only for a difficulty that had to be replaced. The prefix test
        // matters because -1 also occurs in a BoughtKey_ row, which must stay silent.
        Assert.Equal(stored is 7 or -1 && prefix.StartsWith("Current"), g.Log.Contains("the stored difficulty"));
    }

    [Fact]
    public void Values_stored_as_text_read_as_absent()
    {
        using var g = new GameTest();
        // The text "99" is not parsed: a value of another type counts as absent, so the score is
        // 0.
        PlayerPrefs.SetString("ScoreKey_Odd", "99");
        PlayerPrefs.SetFloat("BoughtKey_Odd", 1f);

        var song = new Song { nameSong = "Odd" };

        Assert.Equal((0, false), (song.Score, song.IsBought));
    }

    [Fact]
    public void GetDifficult_gives_the_first_record_of_a_type_or_none()
    {
        var first = new Song.Difficult(DifficultType.Hard, 1f, 0f);
        var song = new Song { difficult = [new(DifficultType.Easy, 2f, 0.4f), first, new(DifficultType.Hard, 0.5f, 0f)] };

        Assert.Same(first, song.GetDifficult(DifficultType.Hard));
        Assert.Null(song.GetDifficult(DifficultType.Normal));
    }

    [Fact]
    public void InitOptimize_sets_by_position_whatever_the_type()
    {
        // The starting value 9 shows that each record is overwritten. The values 0.4, 0.2 and 0
        // follow the index, so the second Hard gets 0.2 and the Easy in last place gets 0.
        var song = new Song { difficult = [new(DifficultType.Hard, 1f, 9f), new(DifficultType.Hard, 1f, 9f), new(DifficultType.Easy, 1f, 9f)] };
        song.InitOptimize();
        Assert.Equal([0.4f, 0.2f, 0f], song.difficult.Select(d => d.optimize));

        // With fewer than three records only the positions that exist are set, without running
        // past the end.
        var shortSong = new Song { difficult = [new(DifficultType.Easy, 1f, 9f)] };
        shortSong.InitOptimize();
        Assert.Equal(0.4f, shortSong.difficult[0].optimize);
    }

    /// <summary>
    /// Each dash becomes one space, so two dashes leave two spaces. With config true the name is
    /// left alone.
    /// </summary>
    [Theory]
    [InlineData(false, "my-first-song", "My First Song")]
    [InlineData(false, "two--dashes", "Two  Dashes")]
    [InlineData(true, "my-first-song", "Hand Written")]
    public void OnChangeJson_derives_the_name_unless_it_is_set_by_hand(bool config, string nameJson, string expected)
    {
        var song = new Song { config = config, nameJson = nameJson, nameSong = "Hand Written" };
        song.OnChangeJson();
        Assert.Equal(expected, song.nameSong);
    }

    /// <summary>
    /// Only the start of the text and a space begin a word: "o'neil" gives "O'neil" and "x-ray"
    /// gives "X-ray". The rest is lowered, and runs of spaces are kept.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("a b", "A B")]
    [InlineData("LOUD song", "Loud Song")]
    [InlineData("2nd o'neil x-ray  z", "2nd O'neil X-ray  Z")]
    [InlineData(" lead", " Lead")]
    [InlineData("ĐÊM trăng", "Đêm Trăng")]
    public void CapitalizeFirstLetter_lowers_then_capitalises_after_spaces(string text, string expected) =>
        Assert.Equal(expected, Song.CapitalizeFirstLetter(text));

    /// <summary>
    /// The last row is a value outside the enum: its suffix is built from the number, it scores 0
    /// and its tint is white.
    /// </summary>
    [Theory]
    [InlineData(DifficultType.Easy, "-easy", 1, 0.45f, 1.0f, 0.55f)]
    [InlineData(DifficultType.Normal, "-normal", 1, 0.97f, 1.0f, 0.56f)]
    [InlineData(DifficultType.Hard, "-hard", 1, 1.0f, 0.29f, 0.29f)]
    [InlineData((DifficultType)5, "-5", 0, 1f, 1f, 1f)]
    public void DifficultEx_table(DifficultType type, string text, int score, float r, float g, float b)
    {
        Assert.Equal(text, DifficultyLevels.FileSuffix(type));
        Assert.Equal(score, DifficultyLevels.PointsPerHit(type));
        Assert.Equal(new Color(r, g, b, 1f), DifficultyLevels.Tint(type));
    }
}
