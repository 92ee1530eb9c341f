using System.Globalization;
using System.Text.Json;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine;
using Arrowsong.Engine.Storage;

namespace Arrowsong.Content.Catalogue;

/// <summary>
/// The catalogue: the mods in display order. Position 0 is the starting mod; position 1 is, by convention, the
/// "New Hot" mod, whose songs <see cref="InitNewHot"/> draws anew once per local day.
/// </summary>
public sealed class SongTable
{
    /// <summary>The built-in resource the run's catalogue is registered under.</summary>
    public const string ResourceName = "Song Table";

    public const string NewHotModName = "New Hot";
    public const string TutorialSongName = "Tutorial";
    public const int NewHotCount = 20;
    public const string IsNewDayKey = "IsNewDay";
    public const string NewHotDataKey = "NewHotData";

    private static readonly JsonSerializerOptions NewHotJson = new() { IncludeFields = true };

    public Mod[] mod = [];

    /// <summary>The clock whose local calendar day decides when the New Hot list is drawn anew.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public Random Random { get; set; } = Random.Shared;

    /// <summary>The player's songs folder the table's own mods came from, looked at again by
    /// <see cref="RefreshOwnSongs"/>; null when the table has none (tools, tests).</summary>
    public OwnSongFolder? OwnSongs { get; set; }

    /// <summary>Looks at the player's songs folder again; true when its mods changed.</summary>
    public bool RefreshOwnSongs() => OwnSongs?.Refresh(this) ?? false;

    /// <summary>Up to 20 songs of the other mods in random order, "Tutorial" left out.</summary>
    public Song[] GetRandomSong()
    {
        var eligible = new List<(int Key, Song Song)>();
        foreach (var m in mod)
        {
            if (m.nameMod == NewHotModName) continue;
            foreach (var s in m.songs)
                if (s.nameSong != TutorialSongName) eligible.Add((Random.Next(100_000_000), s));
        }
        // OrderBy is stable: songs with equal keys keep their catalogue order
        var drawn = eligible.OrderBy(e => e.Key).Take(NewHotCount).Select(e => e.Song).ToArray();
        Log.Info("New Hot: " + drawn.Length.ToString(CultureInfo.InvariantCulture) + " songs drawn");
        if (drawn.Length < NewHotCount)
            Log.Warning($"New Hot: the catalogue holds only {drawn.Length} songs that can be drawn; {NewHotCount} are expected.");
        return drawn;
    }

    /// <summary>Draws the New Hot list on the first call of a local day and reloads the saved one otherwise.</summary>
    public void InitNewHot() => InitNewHot(GameEngine.RequireCurrent().Store);

    /// <summary>As <see cref="InitNewHot()"/>, with the day and the list kept in <paramref name="store"/> (a
    /// command that lists the songs as the game shows them, without a running game).</summary>
    public void InitNewHot(KeyValueStore store)
    {
        if (mod.Length < 2)
        {
            Log.Warning("New Hot: the catalogue has no mod at position 1; nothing was drawn.");
            return;
        }
        if (!store.HasKey(IsNewDayKey))
        {
            BuildNewHot(store);
            return;
        }
        string storedText = store.GetString(IsNewDayKey, "");
        long today = TodayMidnight().Ticks;
        if (!long.TryParse(storedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out long stored))
        {
            Log.Warning($"New Hot: the stored day \"{storedText}\" is not a number; the list is drawn anew.");
            BuildNewHot(store);
            return;
        }
        Log.Info($"New Hot: today {today} ({TodayMidnight():yyyy-MM-dd}), stored day {stored}");
        if (stored < today) BuildNewHot(store);
        else LoadNewHot(store);
    }

    /// <summary>"is missing in: " and the first mod with a song whose music or stage has no load held, or "no missing anymore".</summary>
    public string GetError() => GetError(ContentLoadState.Current);

    public string GetError(IContentLoadState state)
    {
        foreach (var m in mod)
            foreach (var s in m.songs)
                if (IsMissing(s.level, state) || IsMissing(s.music, state))
                    return "is missing in: " + m.nameMod;
        return "no missing anymore";
    }

    // an empty reference is not missing: a player's own song has no stage
    private static bool IsMissing(ContentReference reference, IContentLoadState state) =>
        reference.RuntimeKeyIsValid() && !state.IsLoadHeld(reference);

    private DateTime TodayMidnight() => Clock.GetLocalNow().DateTime.Date;

    private void BuildNewHot(KeyValueStore store)
    {
        store.SetString(IsNewDayKey, TodayMidnight().Ticks.ToString(CultureInfo.InvariantCulture));
        var songs = GetRandomSong();
        mod[1].songs = new List<Song>(songs);
        var data = new DataNewHot { songName = songs.Select(s => s.Name).ToList() };
        store.SetString(NewHotDataKey, JsonSerializer.Serialize(data, NewHotJson));
    }

    private void LoadNewHot(KeyValueStore store)
    {
        if (!store.HasKey(NewHotDataKey))
        {
            BuildNewHot(store);
            return;
        }
        DataNewHot? saved = null;
        try { saved = JsonSerializer.Deserialize<DataNewHot>(store.GetString(NewHotDataKey, ""), NewHotJson); }
        catch (JsonException e) { Log.Warning("New Hot: the saved list is unreadable (" + e.Message + "); the list is drawn anew."); }
        if (saved?.songName == null)
        {
            BuildNewHot(store);
            return;
        }
        var position = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < saved.songName.Count; i++)
            if (saved.songName[i] is { } n) position.TryAdd(n, i);
        var found = new List<(int Position, Song Song)>();
        foreach (var m in mod)
        {
            if (m.nameMod == NewHotModName) continue;
            foreach (var s in m.songs)
                if (position.TryGetValue(s.Name, out int p)) found.Add((p, s));
        }
        var songs = found.OrderBy(f => f.Position).Select(f => f.Song).ToList();
        if (songs.Count == ExpectedCount()) mod[1].songs = songs;
        else BuildNewHot(store);
    }

    // a catalogue with fewer eligible songs than a full list keeps the shorter list for the day instead of
    // drawing anew on every call
    private int ExpectedCount()
    {
        int eligible = 0;
        foreach (var m in mod)
        {
            if (m.nameMod == NewHotModName) continue;
            foreach (var s in m.songs)
                if (s.nameSong != TutorialSongName) eligible++;
        }
        return Math.Min(NewHotCount, eligible);
    }

    /// <summary>One mod: a themed pack of songs in display order.</summary>
    public sealed class Mod
    {
        public string nameMod = "";
        public List<Song> songs = new();

        /// <summary>A placeholder shown as "Coming Soon..." that cannot be opened, wherever it stands in the list.</summary>
        public bool comingSoon;

        public override string ToString() => nameMod;
    }

    /// <summary>The saved New Hot list: the asset object names of its songs, in order.</summary>
    public sealed class DataNewHot
    {
        public List<string> songName = new();
    }
}
