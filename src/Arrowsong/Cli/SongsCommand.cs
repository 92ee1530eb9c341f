using System.CommandLine;
using System.Globalization;
using System.Text;
using Arrowsong.App;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Storage;

namespace Arrowsong.Cli;

/// <summary>"songs [--json]": the catalogue as the game builds it, the player's own songs included.</summary>
public static class SongsCommand
{
    /// <param name="context">Called when the command runs: where its output and errors go.</param>
    /// <param name="dataDir">The root command's own --data-dir option, if it has one; otherwise this command adds its own.</param>
    public static Command Create(Func<CliContext> context, Option<string>? dataDir = null)
    {
        var data = dataDir ?? CliOutput.DataDirOption();
        var content = CliOutput.ContentOption();
        var json = new Option<bool>("--json") { Description = "Print JSON instead of text" };
        var songs = new Command("songs", "List the mods and their songs with each difficulty's duration, optimize and own chart");
        if (dataDir == null) songs.Options.Add(data);
        songs.Options.Add(content);
        songs.Options.Add(json);
        songs.SetAction(parse =>
        {
            var ctx = context();
            using var log = CliOutput.RouteLog(ctx);
            var (dataFolder, contentRoot) = CliOutput.Folders(parse.GetValue(data), parse.GetValue(content));
            var table = SongTableLoader.Load(contentRoot, resources: null, loadSprites: false);
            CustomSongLoader.LoadInto(table, dataFolder, resources: null, loadSprites: false);
            FillNewHot(table, dataFolder, ctx.Error);
            ctx.Out.Write(parse.GetValue(json) ? ToJson(table) + "\n" : ToText(table));
            return 0;
        });
        return songs;
    }

    /// <summary>
    /// Fills New Hot as the game does: today's list from the player's store, drawn and kept there when the day has
    /// none yet, so that the game shows the same list when it starts. While the game runs with the folder (it holds
    /// the folder's lock) the store is read from a copy and nothing is written.
    /// </summary>
    /// <param name="notes">Where the copy is mentioned; null says nothing.</param>
    public static void FillNewHot(SongTable table, string dataDir, TextWriter? notes)
    {
        string storePath = Path.Combine(Path.GetFullPath(dataDir), new EngineOptions(dataDir).StoreFileName);
        DataFolderLock? held = null;
        try { held = DataFolderLock.Acquire(dataDir); }
        catch (DataFolderUnavailableException e) when (File.Exists(storePath))
        {
            Log.Info("songs: " + e.Message + "; New Hot is read from a copy of the store");
            notes?.WriteLine("note: the game is running with this data folder; New Hot is listed as it keeps it.");
            FillFromCopy(table, storePath);
            return;
        }
        catch (DataFolderUnavailableException e)
        {
            Log.Warning("songs: " + e.Message + "; New Hot is listed empty.");
            return;
        }
        using (held)
        {
            try
            {
                using var store = new KeyValueStore(storePath);
                table.InitNewHot(store);
            }
            catch (StoreUnavailableException e) { Log.Warning($"songs: the player's store cannot be opened ({e.Reason}); New Hot is listed empty."); }
        }
    }

    // the game keeps the store open: a copy of its files is read (and drawn in, when need be) and thrown away
    private static void FillFromCopy(SongTable table, string storePath)
    {
        string copy = Path.Combine(Path.GetTempPath(), "arrowsong-songs-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(copy);
            string copied = Path.Combine(copy, Path.GetFileName(storePath));
            File.Copy(storePath, copied);
            if (File.Exists(storePath + "-wal")) File.Copy(storePath + "-wal", copied + "-wal");
            using var store = new KeyValueStore(copied);
            table.InitNewHot(store);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"songs: the player's store cannot be copied ({e.Message}); New Hot is listed empty.");
        }
        finally
        {
            try { Directory.Delete(copy, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    public static string ToJson(SongTable table)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer before the buffer is read below; without that, JSON
        // still held in the writer could be missing from the result.
        using (var w = CliOutput.Writer(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("mods");
            foreach (var mod in table.mod)
            {
                w.WriteStartObject();
                w.WriteString("nameMod", mod.nameMod);
                w.WriteStartArray("songs");
                foreach (var song in mod.songs)
                {
                    w.WriteStartObject();
                    w.WriteString("nameSong", song.nameSong);
                    w.WriteString("nameJson", song.nameJson);
                    w.WriteStartArray("difficult");
                    foreach (var d in song.difficult)
                    {
                        w.WriteStartObject();
                        w.WriteString("type", d.type.ToString());
                        w.WriteNumber("duration", d.duration);
                        w.WriteNumber("optimize", d.optimize);
                        // Left out when null or empty, so readers of the JSON must accept a
                        // difficulty without this key.
                        if (!string.IsNullOrEmpty(d.nameJson)) w.WriteString("nameJson", d.nameJson);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static string ToText(SongTable table)
    {
        var sb = new StringBuilder();
        // Keeps the decimal point the same on every machine: 92.5 never becomes 92,5.
        var inv = CultureInfo.InvariantCulture;
        for (int m = 0; m < table.mod.Length; m++)
        {
            var mod = table.mod[m];
            // Numbering starts at 0, the mod's index in the table. One song gives "(1 song)"; zero
            // or two give "(0 songs)" and "(2 songs)".
            sb.Append(inv, $"{m}. {mod.nameMod} ({mod.songs.Count} song{(mod.songs.Count == 1 ? "" : "s")})\n");
            foreach (var song in mod.songs)
            {
                sb.Append(inv, $"   {song.nameSong} [{song.nameJson}]");
                foreach (var d in song.difficult)
                {
                    // All difficulties share the song's line, set apart by two leading spaces; a
                    // duration of 92.5 with optimize 3 prints "92.5 s / 3".
                    sb.Append(inv, $"  {d.type} {d.duration:R} s / {d.optimize:R}");
                    if (!string.IsNullOrEmpty(d.nameJson)) sb.Append(inv, $" [{d.nameJson}]");
                }
                sb.Append('\n');
            }
        }
        return sb.ToString();
    }
}
