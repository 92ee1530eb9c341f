/*
 * Forwards each call to the store of whichever engine is current at that moment, holding no state
 * of its own.
 */
namespace Arrowsong.Engine.Storage;

/// <summary>Static front over the current engine's key-value store.</summary>
public static class PlayerPrefs
{
    /// <summary>
    /// Looked up anew on every use, so no reference to an earlier engine's store is kept here.
    /// </summary>
    private static KeyValueStore S => GameEngine.RequireCurrent().Store;

    public static bool HasKey(string key) => S.HasKey(key);
    /// <summary>
    /// The default also covers a key of another kind: after SetFloat("x", 1f), GetInt("x", 5) gives
    /// 5.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);

    /// <inheritdoc cref="KeyValueStore.AddInt"/>
    public static int? AddInt(string key, int amount, int floor = int.MinValue) => S.AddInt(key, amount, floor);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    /// <summary>
    /// A null value is stored as "", so HasKey is true afterwards.
    /// </summary>
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
