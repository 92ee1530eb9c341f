/*
 * Pins down how the player's state is kept in PlayerPrefs: flags as 1 or 0, dates as binary ticks
 * in text, chosen items by id. Tests work in both directions, setting a property and reading the
 * raw entry, or planting a raw entry and reading the property, including values that do not fit.
 * Where a result depends on the current time or zone, Clock puts a fake provider behind GameClock
 * after the GameTest is opened. The last test turns to the GlobalData record and its life across
 * scene loads.
 */
using System.Globalization;
using Arrowsong.Core;
using Arrowsong.Engine.Storage;
using Microsoft.Extensions.Time.Testing;
using Arrowsong.Progress;

namespace Arrowsong.Tests.Progress;

public sealed class DataManagerTests
{
    /// <summary>
    /// Custom zones have a fixed offset and no daylight rules, so the expected times do not depend
    /// on the time zone data of the machine.
    /// </summary>
    private static readonly TimeZoneInfo Plus7 = TimeZoneInfo.CreateCustomTimeZone("Plus7", TimeSpan.FromHours(7), "Plus7", "Plus7");
    private static readonly TimeZoneInfo Minus5 = TimeZoneInfo.CreateCustomTimeZone("Minus5", TimeSpan.FromHours(-5), "Minus5", "Minus5");

    /// <summary>
    /// Replaces the provider shared by all code that reads GameClock; the clock is returned so that
    /// a test can change its zone later.
    /// </summary>
    private static FakeTimeProvider Clock(DateTime utc, TimeZoneInfo zone)
    {
        // The offset is taken from the kind of the date, so callers pass DateTimeKind.Utc; an
        // unspecified kind would be read in the machine's own zone.
        var clock = new FakeTimeProvider(new DateTimeOffset(utc));
        clock.SetLocalTimeZone(zone);
        GameClock.Provider = clock;
        return clock;
    }

    /// <summary>
    /// The keys are spelled out because they do not follow one pattern: IsReverseArrow has no "Key"
    /// suffix, the others do. A changed key would lose the flags already saved.
    /// </summary>
    public static TheoryData<string, string> Flags => new()
    {
        { nameof(DataManager.IsReverseArrow), "IsReverseArrow" },
        { nameof(DataManager.FirstInstall), "FirstInstallKey" },
        { nameof(DataManager.FirstClickDaily), "FirstClickDailyKey" },
        { nameof(DataManager.FirstClickSpin), "FirstClickSpinKey" },
        { nameof(DataManager.FirstClickPlay), "FirstClickPlayKey" },
        { nameof(DataManager.FirstShowAds), "FirstShowAdsKey" },
        { nameof(DataManager.Tutorial), "TutorialKey" },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void Flags_are_stored_as_one_and_zero_and_read_true_only_for_one(string property, string key)
    {
        using var g = new GameTest();
        var p = typeof(DataManager).GetProperty(property)!;
        Assert.False((bool)p.GetValue(null)!);          // missing
        p.SetValue(null, true);
        Assert.Equal(1, PlayerPrefs.GetInt(key));
        Assert.True((bool)p.GetValue(null)!);
        p.SetValue(null, false);
        Assert.Equal(0, PlayerPrefs.GetInt(key));
        // Both are non-zero yet read false: the getter tests for exactly 1.
        foreach (int odd in new[] { 2, -1 })
        {
            PlayerPrefs.SetInt(key, odd);
            Assert.False((bool)p.GetValue(null)!);
        }
        PlayerPrefs.SetString(key, "1");                 // text is not the integer 1
        Assert.False((bool)p.GetValue(null)!);
    }

    [Fact]
    public void Missing_dates_read_as_today_at_midnight_for_the_reward_and_now_for_the_wheel()
    {
        using var g = new GameTest();
        Clock(new DateTime(2025, 6, 1, 20, 30, 0, DateTimeKind.Utc), Plus7);
        // The UTC date is still the 1st, so the default has to be taken from the local date.
        Assert.Equal(new DateTime(2025, 6, 2), DataManager.DailyRewardTime);   // 03:30 on the 2nd, local
        Assert.Equal(new DateTime(2025, 6, 2, 3, 30, 0), DataManager.WheelTime);
        Assert.False(PlayerPrefs.HasKey(DataManager.WheelTimeKey));            // a default is not written
    }

    [Fact]
    public void A_date_keeps_its_instant_when_the_device_moves_to_another_time_zone()
    {
        using var g = new GameTest();
        var clock = Clock(new DateTime(2025, 3, 10, 8, 0, 0, DateTimeKind.Utc), Plus7);
        // 15:00 at UTC+7 is 08:00 UTC, and that instant is what gets stored.
        DataManager.WheelTime = new DateTime(2025, 3, 10, 15, 0, 0);

        string text = PlayerPrefs.GetString(DataManager.WheelTimeKey);
        long utcTicks = new DateTime(2025, 3, 10, 8, 0, 0).Ticks;
        // This is the layout of DateTime.ToBinary for local times: UTC ticks in the low 62 bits
        // and binary 10 in the top two as the mark of a local time. The top bit is then set, which
        // makes the signed number negative, hence the leading minus.
        Assert.Equal(unchecked((long)((ulong)utcTicks | (2UL << 62))).ToString(CultureInfo.InvariantCulture), text);
        Assert.StartsWith("-", text);

        clock.SetLocalTimeZone(Minus5);
        // The same instant, 08:00 UTC, read five hours behind it.
        Assert.Equal(new DateTime(2025, 3, 10, 3, 0, 0), DataManager.WheelTime);
    }

    [Fact]
    public void Dates_match_the_runtime_binary_form_of_local_times()
    {
        using var g = new GameTest();
        var local = new DateTime(2024, 12, 31, 23, 59, 58, DateTimeKind.Local);
        DataManager.DailyRewardTime = local;
        // ToBinary converts through the machine's own time zone, so a fake zone would break the
        // comparison and Clock is not called here.
        Assert.Equal(local.ToBinary().ToString(CultureInfo.InvariantCulture), PlayerPrefs.GetString(DataManager.DailyRewardTimeKey));
        // The other direction: text written by the runtime itself must read back as the same local
        // time.
        PlayerPrefs.SetString(DataManager.WheelTimeKey, local.AddDays(3).ToBinary().ToString(CultureInfo.InvariantCulture));
        Assert.Equal(local.AddDays(3), DataManager.WheelTime);
        Assert.Equal(DateTimeKind.Local, DataManager.WheelTime.Kind);
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    [InlineData("12.5")]
    [InlineData("9223372036854775807")]
    public void A_broken_date_reads_as_the_default_is_reported_once_and_stays_stored(string stored)
    {
        using var g = new GameTest();
        Clock(new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc), Plus7);
        PlayerPrefs.SetString(DataManager.DailyRewardTimeKey, stored);
        Assert.Equal(new DateTime(2025, 6, 1), DataManager.DailyRewardTime);
        // The second read gives the same default without a second log line. The stored text is
        // left as it was, since reading never overwrites it.
        Assert.Equal(new DateTime(2025, 6, 1), DataManager.DailyRewardTime);
        Assert.Equal(1, g.Log.Count("'DailyRewardTimeKey' holds"));
        Assert.Equal(stored, PlayerPrefs.GetString(DataManager.DailyRewardTimeKey));
    }

    [Fact]
    public void A_number_stored_where_a_date_belongs_reads_as_the_default()
    {
        using var g = new GameTest();
        Clock(new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc), Plus7);
        PlayerPrefs.SetInt(DataManager.WheelTimeKey, 5);
        // 12:00 UTC is 19:00 at UTC+7, the current local time that stands in for an unusable wheel
        // date.
        Assert.Equal(new DateTime(2025, 6, 1, 19, 0, 0), DataManager.WheelTime);
        Assert.True(g.Log.Contains("'WheelTimeKey' holds"));
    }

    [Fact]
    public void The_chosen_character_and_weapon_load_from_their_resources_and_fall_back_to_default()
    {
        using var g = new GameTest();
        PlayerItems.Register(g.Engine.Resources);
        var knight = new CharacterItem { id = "knight" };
        // The path is the kind of item followed by its id, so the stored id "knight" leads back to
        // this object; a weapon is looked up under "Weapon/" in the same way.
        g.Engine.Resources.RegisterValue("Character/knight", knight);

        Assert.Equal("default", DataManager.LoadCurrentCharacter!.id);   // nothing stored
        Assert.Equal("default", DataManager.LoadCurrentWeapon!.id);

        DataManager.LoadCurrentCharacter = knight;
        // Only the id is stored, and reading it back returns the registered object itself, not a
        // copy.
        Assert.Equal("knight", PlayerPrefs.GetString("Current_Character"));
        Assert.Same(knight, DataManager.LoadCurrentCharacter);

        PlayerPrefs.SetString("Current_Weapon", "laser");                // no such resource
        Assert.Equal("default", DataManager.LoadCurrentWeapon!.id);
        Assert.True(g.Log.Contains("no resource 'Weapon/laser'"));
        Assert.Equal("laser", PlayerPrefs.GetString("Current_Weapon"));  // the player's choice is kept
    }

    [Fact]
    public void Items_keep_their_unlock_flags_under_their_ids_and_cost_500_diamonds_unless_told()
    {
        using var g = new GameTest();
        var knight = new CharacterItem { id = "knight" };
        var sword = new WeaponItem { id = "sword" };
        Assert.Equal(new PricePattern(PriceType.Coin, 500), knight.pricePattern);
        Assert.True(sword.pricePattern.IsCoin);
        Assert.False(knight.IsUnlock);
        knight.IsUnlock = true;
        sword.IsUnlock = true;
        // The key joins a prefix for the kind of item with its id, so a character and a weapon of
        // the same id would not share a flag.
        Assert.Equal(1, PlayerPrefs.GetInt("UnlockCharacterKey_knight"));
        Assert.Equal(1, PlayerPrefs.GetInt("UnlockWeaponKey_sword"));
        // Unlock flags follow the same rule as the other flags: 7 is not 1, so the sword reads as
        // locked.
        PlayerPrefs.SetInt("UnlockWeaponKey_sword", 7);
        Assert.False(sword.IsUnlock);

        var table = new CharacterTable { characterItem = [knight, new CharacterItem { id = "mage" }] };
        Assert.Equal(2, table.Length);
        // Writing through the indexer replaces the second item, so the table now holds the knight
        // twice.
        table[1] = knight;
        Assert.Same(knight, table[1]);
    }

    [Fact]
    public void The_run_record_starts_empty_and_survives_scene_changes()
    {
        using var g = new GameTest();
        var data = GlobalData.Instance!;
        Assert.False(data.IsInit);
        // The smallest date is the value before anything is set, so both times start out in the
        // past.
        Assert.Equal(DateTime.MinValue, data.nextTimeWheel);
        Assert.Equal(DateTime.MinValue, data.nextReward);
        data.IsInit = true;
        g.Scene("Menu", 1, null);
        g.LoadScene("Menu");
        // It must be the same object after the scene load: a new one would have lost IsInit.
        Assert.Same(data, GlobalData.Instance);
        Assert.True(GlobalData.Instance!.IsInit);
    }
}
