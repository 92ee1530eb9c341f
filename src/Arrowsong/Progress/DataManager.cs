using Arrowsong.Core;
using Arrowsong.Engine;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Resources;
using Arrowsong.Engine.Storage;

namespace Arrowsong.Progress;

/// <summary>
/// The player's own state, one store key per property, read and written on every access (the store caches and
/// makes each write durable). Booleans are stored as 1 and 0 and read true only for 1; dates as the text of a
/// 64-bit binary date (see <see cref="StoredDate"/>).
/// </summary>
public static class DataManager
{
    public const string IsReverseArrowKey = "IsReverseArrow";
    public const string FirstInstallKey = "FirstInstallKey";
    public const string FirstClickDailyKey = "FirstClickDailyKey";
    public const string FirstClickSpinKey = "FirstClickSpinKey";
    public const string FirstClickPlayKey = "FirstClickPlayKey";
    public const string FirstShowAdsKey = "FirstShowAdsKey";
    public const string TutorialKey = "TutorialKey";
    public const string DiamondKey = "DiamondKey";
    public const string DailyRewardKey = "DailyRewardKey";
    public const string DailyRewardTimeKey = "DailyRewardTimeKey";
    public const string WheelTimeKey = "WheelTimeKey";
    public const string CurrentCharacterKey = "Current_Character";
    public const string CurrentWeaponKey = "Current_Weapon";

    // a broken value is reported once, not on every read of it
    private static readonly HashSet<string> ReportedBadValues = new();

    static DataManager() => RunStatics.Register(() =>
    {
        lock (ReportedBadValues) ReportedBadValues.Clear();
    });

    // every date is read and written in the zone of the game's clock, so a test can move the device between zones
    private static TimeZoneInfo Zone => GameClock.LocalZone;

    /// <summary>The device's local time now.</summary>
    internal static DateTime Now => GameClock.LocalNow;

    public static bool IsReverseArrow { get => GetBool(IsReverseArrowKey); set => SetBool(IsReverseArrowKey, value); }
    public static bool FirstInstall { get => GetBool(FirstInstallKey); set => SetBool(FirstInstallKey, value); }
    public static bool FirstClickDaily { get => GetBool(FirstClickDailyKey); set => SetBool(FirstClickDailyKey, value); }
    public static bool FirstClickSpin { get => GetBool(FirstClickSpinKey); set => SetBool(FirstClickSpinKey, value); }
    public static bool FirstClickPlay { get => GetBool(FirstClickPlayKey); set => SetBool(FirstClickPlayKey, value); }
    public static bool FirstShowAds { get => GetBool(FirstShowAdsKey); set => SetBool(FirstShowAdsKey, value); }
    public static bool Tutorial { get => GetBool(TutorialKey); set => SetBool(TutorialKey, value); }

    /// <summary>The diamond balance; pay and spend through <see cref="DiamondLabel"/>.</summary>
    public static int Diamond { get => PlayerPrefs.GetInt(DiamondKey); set => PlayerPrefs.SetInt(DiamondKey, value); }

    /// <summary>
    /// Adds to the balance in one step on the store's file (clamped to the 32-bit range), so no credit is lost to
    /// a value read earlier; returns the new balance.
    /// </summary>
    public static int AddDiamond(int amount) => PlayerPrefs.AddInt(DiamondKey, amount) ?? Diamond;

    /// <summary>Spends <paramref name="amount"/> in one step on the store's file when the balance covers it.</summary>
    public static bool TrySpendDiamond(int amount) => PlayerPrefs.AddInt(DiamondKey, -amount, floor: 0) != null;

    /// <summary>Index (0–6) of the next daily-reward day to claim.</summary>
    public static int DailyRewardIndex { get => PlayerPrefs.GetInt(DailyRewardKey); set => PlayerPrefs.SetInt(DailyRewardKey, value); }

    /// <summary>The day from which the next daily reward may be claimed; today at 00:00 when never stored.</summary>
    public static DateTime DailyRewardTime
    {
        get => GetDate(DailyRewardTimeKey) ?? Now.Date;
        set => SetDate(DailyRewardTimeKey, value);
    }

    /// <summary>The instant from which the next free wheel spin is allowed; now when never stored.</summary>
    public static DateTime WheelTime
    {
        get => GetDate(WheelTimeKey) ?? Now;
        set => SetDate(WheelTimeKey, value);
    }

    /// <summary>The chosen character, loaded from "Character/" + the stored name ("default" when none is stored).</summary>
    public static CharacterItem? LoadCurrentCharacter
    {
        get => LoadItem<CharacterItem>(CharacterItem.ResourcePrefix, CurrentCharacterKey);
        set => SaveItemName(CurrentCharacterKey, value?.id, "character");
    }

    /// <summary>The chosen weapon, loaded from "Weapon/" + the stored name ("default" when none is stored).</summary>
    public static WeaponItem? LoadCurrentWeapon
    {
        get => LoadItem<WeaponItem>(WeaponItem.ResourcePrefix, CurrentWeaponKey);
        set => SaveItemName(CurrentWeaponKey, value?.id, "weapon");
    }

    private static bool GetBool(string key) => PlayerPrefs.GetInt(key) == 1;

    private static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);

    private static DateTime? GetDate(string key)
    {
        if (!PlayerPrefs.HasKey(key)) return null;
        string text = PlayerPrefs.GetString(key);
        if (StoredDate.TryDecode(text, Zone, out var date)) return date;
        ReportOnce(key, text, $"DataManager: '{key}' holds '{text}', which is not a stored date; the default is used and the value is left as it is.");
        return null;
    }

    private static void SetDate(string key, DateTime value) => PlayerPrefs.SetString(key, StoredDate.Encode(value, Zone));

    private static T? LoadItem<T>(string prefix, string key) where T : class
    {
        string name = PlayerPrefs.GetString(key, PlayerItems.DefaultName);
        if (name != PlayerItems.DefaultName && !GameEngine.RequireCurrent().Resources.Contains(prefix + name))
        {
            ReportOnce(key, name, $"DataManager: there is no resource '{prefix}{name}' for '{key}'; using '{prefix}{PlayerItems.DefaultName}'.");
            name = PlayerItems.DefaultName;
        }
        return Resources.Load<T>(prefix + name);
    }

    private static void SaveItemName(string key, string? name, string what)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning($"DataManager: a {what} without a name cannot be chosen; '{key}' keeps its value.");
            return;
        }
        PlayerPrefs.SetString(key, name);
    }

    private static void ReportOnce(string key, string value, string message)
    {
        lock (ReportedBadValues)
            if (!ReportedBadValues.Add(key + "\n" + value)) return;
        Log.Warning(message);
    }
}
