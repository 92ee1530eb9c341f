/*
 * Tests the song table's daily "New Hot" list and its report of missing content. Catalogue builds
 * a small table with a clock and a random seed set by hand, so days and draws can be repeated.
 * InitNewHot fills the second mod and keeps the day and the song names in PlayerPrefs, which is
 * why those tests need a running GameTest. The tests tell a kept list from a new draw by giving
 * each table another seed and comparing the names.
 */
using System.Globalization;
using Arrowsong.Content;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Storage;

namespace Arrowsong.Tests.Catalogue;

public sealed class SongTableTests
{
    // local time seven hours ahead of UTC, so a local day differs from a UTC day
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+07", TimeSpan.FromHours(7), "Test+07", "Test+07");
    /// <summary>
    /// 23:30 local time is 16:30 UTC. Adding 20 minutes stays within the local day; adding 40
    /// crosses local midnight but not the UTC one.
    /// </summary>
    private static readonly DateTimeOffset Day1Late = new(2025, 3, 1, 23, 30, 0, TimeSpan.FromHours(7));

    /// <summary>
    /// TimeProvider works out local time from these two overrides, so the zone of the machine
    /// running the tests plays no part.
    /// </summary>
    private sealed class ManualClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;
        public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();
        public override TimeZoneInfo LocalTimeZone => Zone;
    }

    /// <summary>
    /// Counts a load as held when its key is listed; all other content is missing.
    /// </summary>
    private sealed class HeldLoads(params string[] keys) : IContentLoadState
    {
        public bool IsLoadHeld(ContentReference reference) => keys.Contains(reference.Key);
    }

    /// <summary>
    /// "New Hot" must be at index 1, where NewHot reads it. With 15 songs in each of the other two
    /// mods there are 30 to draw from, the tutorial left aside, which is more than the 20 a list
    /// takes.
    /// </summary>
    private static SongTable Catalogue(ManualClock clock, int seed, int perMod = 15)
    {
        SongTable.Mod Mod(string name, int count, params string[] extra) => new()
        {
            nameMod = name,
            songs = Enumerable.Range(0, count).Select(i => $"{name}-{i}").Concat(extra)
                .Select(n => new Song { Name = n, nameSong = n == "tutorial" ? "Tutorial" : n, music = new ContentReference("Music/" + n) }).ToList(),
        };
        return new SongTable
        {
            mod = [Mod("Starter", perMod, "tutorial"), Mod("New Hot", 0), Mod("Pop", perMod)],
            Clock = clock,
            Random = new Random(seed),
        };
    }

    private static string[] NewHot(SongTable t) => t.mod[1].songs.Select(s => s.Name).ToArray();

    [Fact]
    public void The_draw_takes_20_songs_of_the_other_mods_without_the_tutorial()
    {
        var table = Catalogue(new ManualClock(Day1Late), seed: 1);
        // Gives "New Hot" a song of its own, to show that the draw does not take from that mod.
        table.mod[1].songs.Add(new Song { Name = "already-hot", nameSong = "already-hot" });

        var drawn = table.GetRandomSong();

        Assert.Equal(20, drawn.Length);
        Assert.Equal(20, drawn.Distinct().Count());
        Assert.DoesNotContain(drawn, s => s.nameSong is "Tutorial" or "already-hot");
    }

    [Fact]
    public void The_New_Hot_list_holds_for_a_local_day_survives_a_reopen_and_changes_the_next_day()
    {
        var clock = new ManualClock(Day1Late);
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        try
        {
            string[] day1;
            using (var g = new GameTest(dataPath: data))
            {
                var table = Catalogue(clock, seed: 1);
                table.InitNewHot();
                day1 = NewHot(table);
                Assert.Equal(20, day1.Length);
                // The day is saved as the ticks of local midnight, written as culture-free text.
                Assert.Equal(new DateTime(2025, 3, 1).Ticks.ToString(CultureInfo.InvariantCulture), PlayerPrefs.GetString(SongTable.IsNewDayKey));
                Assert.Equal("{\"songName\":[" + string.Join(",", day1.Select(n => $"\"{n}\"")) + "]}", PlayerPrefs.GetString(SongTable.NewHotDataKey));

                clock.Now = Day1Late.AddMinutes(20); // still the same local day
                // A new table with another seed would draw other songs, so an equal list must come
                // from the stored names.
                var again = Catalogue(clock, seed: 2);
                again.InitNewHot();
                Assert.Equal(day1, NewHot(again));
            }
            // The first game is closed by now, so the list can reach this one only through the
            // data folder.
            using (var g = new GameTest(dataPath: data))
            {
                var reopened = Catalogue(clock, seed: 3);
                reopened.InitNewHot();
                Assert.Equal(day1, NewHot(reopened));

                clock.Now = Day1Late.AddMinutes(40); // 00:10 on the next local day, still 1 March in UTC
                var nextDay = Catalogue(clock, seed: 4);
                nextDay.InitNewHot();
                Assert.NotEqual(day1, NewHot(nextDay));
                Assert.Equal(new DateTime(2025, 3, 2).Ticks.ToString(CultureInfo.InvariantCulture), PlayerPrefs.GetString(SongTable.IsNewDayKey));
            }
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>
    /// A stored day later than today does not count as a new day, so that list stays. The other
    /// three changes make the saved data unusable and lead to a new draw.
    /// </summary>
    [Theory]
    [InlineData("future day", true)]
    [InlineData("a saved song is gone", false)]
    [InlineData("the saved list is broken", false)]
    [InlineData("the stored day is not a number", false)]
    public void A_saved_list_is_kept_only_while_it_still_names_20_songs(string change, bool kept)
    {
        using var g = new GameTest();
        var clock = new ManualClock(Day1Late);
        var first = Catalogue(clock, seed: 1);
        first.InitNewHot();
        var saved = NewHot(first);
        var table = Catalogue(clock, seed: 9);
        switch (change)
        {
            case "future day": PlayerPrefs.SetString(SongTable.IsNewDayKey, new DateTime(2030, 1, 1).Ticks.ToString(CultureInfo.InvariantCulture)); break;
            // The draw may have taken the song from either mod, so it is removed from both. That
            // leaves 29 to draw from, still enough for a full list.
            case "a saved song is gone": table.mod[0].songs.RemoveAll(s => s.Name == saved[0]); table.mod[2].songs.RemoveAll(s => s.Name == saved[0]); break;
            case "the saved list is broken": PlayerPrefs.SetString(SongTable.NewHotDataKey, "{\"songName\":"); break;
            case "the stored day is not a number": PlayerPrefs.SetString(SongTable.IsNewDayKey, "yesterday"); break;
        }

        table.InitNewHot();

        // Kept or drawn anew, the list ends up with 20 songs.
        Assert.Equal(20, table.mod[1].songs.Count);
        Assert.Equal(kept, saved.SequenceEqual(NewHot(table)));
        if (change == "the stored day is not a number") Assert.True(g.Log.Contains("the stored day \"yesterday\" is not a number"));
    }

    [Fact]
    public void A_small_catalogue_keeps_its_shorter_list_for_the_day()
    {
        using var g = new GameTest();
        var clock = new ManualClock(Day1Late);
        // Four songs in each of two mods make 8 that can be drawn, since the tutorial does not
        // count.
        var table = Catalogue(clock, seed: 1, perMod: 4);

        table.InitNewHot();
        var first = NewHot(table);
        var again = Catalogue(clock, seed: 5, perMod: 4);
        again.InitNewHot();

        Assert.Equal(8, first.Length);
        // A list below 20 is not drawn again on the same day if the catalogue had no more to give;
        // otherwise seed 5 would be free to change it.
        Assert.Equal(first, NewHot(again));
        Assert.True(g.Log.Contains("only 8 songs that can be drawn"));
    }

    [Fact]
    public void GetError_names_the_first_mod_with_a_song_whose_content_is_not_held()
    {
        var table = Catalogue(new ManualClock(Day1Late), seed: 1, perMod: 2);
        // This song now needs both its music and its stage, so the lists below must hold two keys
        // for it.
        table.mod[0].songs[0].level = new ContentReference("Stage/a");

        // With no load state given nothing counts as held, so the first mod that has songs is
        // named.
        Assert.Equal("is missing in: Starter", table.GetError());
        // All of Starter is held, the tutorial included. "New Hot" comes next but has no songs
        // that could be missing, so Pop is named.
        Assert.Equal("is missing in: Pop", table.GetError(new HeldLoads("Music/Starter-0", "Stage/a", "Music/Starter-1", "Music/tutorial")));
        Assert.Equal("no missing anymore", table.GetError(new HeldLoads("Music/Starter-0", "Stage/a", "Music/Starter-1", "Music/tutorial", "Music/Pop-0", "Music/Pop-1")));
    }
}
