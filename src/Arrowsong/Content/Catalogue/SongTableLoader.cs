/*
 * Turns a content folder's songs.json into a SongTable: Load deserialises the file, walks its mods
 * and songs in file order, and hands each song to ReadSong, which requires a chart file and fills
 * in the rest. Chart and picture paths both pass through ContainedPath, so names in the file
 * cannot lead out of their folders. Charts are only checked for existence here; their text is read
 * later, through the delegate given to the registry. LoadWithCustomSongs runs Load first and then
 * lets the player's songs be added to the same table.
 */
using System.Text.Json;
using Arrowsong.Content.Data;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Resources;

namespace Arrowsong.Content.Catalogue;

/// <summary>
/// Builds the catalogue from a content folder's songs.json: the mods in order, each song with its portraits
/// loaded from the icon files and its content references, and every chart registered as the built-in text
/// resource "Json/" + nameJson. What cannot be read is logged and left out; loading never throws for bad data.
/// </summary>
public static class SongTableLoader
{
    public const string SongsFileName = SongTableFile.FileName;
    public const string ChartFolderName = "Json";
    public const string ChartResourcePrefix = "Json/";

    /// <summary>
    /// Comments and trailing commas are accepted because the serializer's defaults throw a
    /// JsonException on them, and that would empty the whole catalogue.
    /// </summary>
    private static readonly JsonSerializerOptions FileOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The catalogue of the content folder, with the player's own songs of the data folder added.</summary>
    public static SongTable LoadWithCustomSongs(string contentRoot, string dataDir, ResourceRegistry? resources)
    {
        var table = Load(contentRoot, resources);
        // Load returns a table even when songs.json is missing or unreadable, so the player's own
        // songs are still added in that case.
        new OwnSongFolder(dataDir, resources).LoadInto(table);
        return table;
    }

    /// <param name="resources">Where the charts are registered; null registers nothing (tools).</param>
    /// <param name="loadSprites">False leaves the portraits out (tools that only read charts).</param>
    public static SongTable Load(string contentRoot, ResourceRegistry? resources, bool loadSprites = true)
    {
        var table = new SongTable();
        // Made absolute once, so the chart delegates, which run later, do not depend on the
        // current directory at that time.
        string root = Path.GetFullPath(contentRoot);
        string file = Path.Combine(root, SongsFileName);
        SongTableFile? data;
        try
        {
            using var stream = File.OpenRead(file);
            data = JsonSerializer.Deserialize<SongTableFile>(stream, FileOptions);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both exceptions derive from IOException, so this handler must stay ahead of the
            // general one, which would otherwise take them.
            Log.Error($"Catalogue: there is no {SongsFileName} in the content folder; the catalogue is empty.");
            return table;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Error($"Catalogue: {SongsFileName} cannot be read ({e.Message}); the catalogue is empty.");
            return table;
        }
        // A file holding just the JSON literal null deserialises to null without throwing. An
        // empty mods list passes this check and gives an empty array.
        if (data?.Mods == null)
        {
            Log.Error($"Catalogue: {SongsFileName} holds no mods; the catalogue is empty.");
            return table;
        }

        // One instance serves the whole load: songs naming the same picture share its sprite, and
        // a broken picture is tried and logged once.
        var sprites = loadSprites ? new SpriteFiles() : null;
        var mods = new List<SongTable.Mod>(data.Mods.Count);
        for (int m = 0; m < data.Mods.Count; m++)
        {
            var modFile = data.Mods[m];
            if (modFile == null)
            {
                Log.Warning($"Catalogue: mod {m} of {SongsFileName} is empty (null); it is left out.");
                continue;
            }
            var mod = new SongTable.Mod { nameMod = modFile.NameMod ?? "", comingSoon = modFile.ComingSoon };
            foreach (var songFile in modFile.Songs ?? [])
            {
                if (songFile == null) continue;
                var song = ReadSong(root, songFile, mod.nameMod, sprites, resources);
                if (song != null) mod.songs.Add(song);
            }
            // folders written before the flag existed mark the placeholder only by leaving it empty
            if (!mod.comingSoon && m > 0 && mod.songs.Count == 0 && (modFile.Songs == null || modFile.Songs.Count == 0)
                && mod.nameMod != SongTable.NewHotModName)
                mod.comingSoon = true;
            // A mod is kept even when none of its songs could be read. Its placeholder flag is
            // inferred from the file's list, not from the songs that survived: a mod listing three
            // songs whose charts are all missing is not marked as coming soon.
            mods.Add(mod);
        }
        table.mod = mods.ToArray();
        return table;
    }

    /// <summary>The chart file of a catalogue chart name, or null when the name would lead out of the chart folder.</summary>
    public static string? ChartPath(string contentRoot, string nameJson, out string problem) =>
        ContainedPath.Resolve(Path.Combine(Path.GetFullPath(contentRoot), ChartFolderName), nameJson + ".json", out problem);

    private static Song? ReadSong(string root, SongFile f, string modName, SpriteFiles? sprites, ResourceRegistry? resources)
    {
        string label = $"Catalogue: song '{(string.IsNullOrEmpty(f.Name) ? f.NameJson : f.Name)}' of mod '{modName}'";
        // The name is resolved below the chart folder, not the content root: "../songs" would give
        // songs.json beside that folder and is refused.
        var chart = ChartPath(root, f.NameJson ?? "", out string problem);
        if (chart == null)
        {
            Log.Warning($"{label}: its chart name is unusable ({problem}); the song is left out.");
            return null;
        }
        if (!File.Exists(chart))
        {
            Log.Warning($"{label}: its chart {ChartFolderName}/{f.NameJson}.json is missing; the song is left out.");
            return null;
        }

        var song = new Song
        {
            Name = string.IsNullOrEmpty(f.Name) ? f.NameJson! : f.Name,
            config = f.Config,
            nameSong = f.NameSong ?? "",
            nameJson = f.NameJson!,
            music = new ContentReference(f.Music ?? ""),
            level = new ContentReference(f.Level ?? ""),
            customLevel = new ContentReference(f.CustomLevel ?? ""),
        };
        // Must follow the initialiser, so that nameJson and config are already set when this runs.
        if (song.nameSong.Length == 0) song.OnChangeJson();
        // Without a list in the file, the song keeps the difficulties it was constructed with. The
        // check that follows only warns; a song lacking a difficulty stays in the catalogue.
        if (f.Difficult != null) song.difficult = ReadDifficulties(f.Difficult, label);
        foreach (var type in Enum.GetValues<DifficultType>())
            if (song.GetDifficult(type) == null) Log.Warning($"{label}: it has no {type} difficulty.");

        if (sprites != null)
        {
            song.icon = Picture(root, f.Icon, sprites, label);
            song.iconWinPlayer = Picture(root, f.IconWinPlayer, sprites, label);
            song.iconLosePlayer = Picture(root, f.IconLosePlayer, sprites, label);
            song.iconWinEnemy = Picture(root, f.IconWinEnemy, sprites, label);
            song.iconLoseEnemy = Picture(root, f.IconLoseEnemy, sprites, label);
        }
        // Reached only by songs that are kept, so a song left out registers no chart.
        resources?.Register(ChartResourcePrefix + song.nameJson, () => File.ReadAllText(chart));
        return song;
    }

    /// <summary>
    /// Keeps the file's order and does not merge repeated types: two Easy entries give two
    /// elements.
    /// </summary>
    private static Song.Difficult[] ReadDifficulties(List<DifficultFile> files, string label)
    {
        var result = new List<Song.Difficult>(files.Count);
        foreach (var d in files)
        {
            if (d == null) continue;
            // Enum.TryParse also accepts numbers, so "1" could pass as a defined type; the
            // int.TryParse test refuses it. IsDefined refuses parsed values that match no member.
            // Case is ignored, so "easy" is accepted.
            if (!Enum.TryParse(d.Type, ignoreCase: true, out DifficultType type) || !Enum.IsDefined(type) || int.TryParse(d.Type, out _))
            {
                Log.Warning($"{label}: the difficulty type \"{d.Type}\" is not Easy, Normal or Hard; that entry is left out.");
                continue;
            }
            result.Add(new Song.Difficult(type, d.Duration, d.Optimize));
        }
        return result.ToArray();
    }

    private static Sprite? Picture(string root, string? relative, SpriteFiles sprites, string label)
    {
        // A picture is optional, so an absent path gives no sprite and no warning, unlike an
        // unusable one.
        if (string.IsNullOrEmpty(relative)) return null;
        var full = ContainedPath.Resolve(root, relative, out string problem);
        if (full == null)
        {
            Log.Warning($"{label}: the picture path is unusable ({problem}); it is left out.");
            return null;
        }
        return sprites.Load(full, relative.Replace('\\', '/'), label);
    }
}
