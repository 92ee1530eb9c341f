/*
 * Runs the songs command in-process through a RootCommand and compares its output with fixed text
 * and with the list the game would build from the same folder. Both sides meet in store.db, which
 * keeps the New Hot list and the day it belongs to. CommandNewHot and GameNewHot return that list
 * as nameJson values, so the tests can call them in either order and compare. Each call opens the
 * folder afresh, so agreement cannot come from objects they share.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Arrowsong.App;
using Arrowsong.Cli;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Resources;
using Arrowsong.Engine.Storage;

namespace Arrowsong.Tests.Catalogue;

public sealed class SongsCommandTests
{
    [Fact]
    public void Songs_lists_the_mods_in_order_with_the_players_own_songs()
    {
        using var data = new TestFolder();
        data.Write("content/songs.json", """
            {"mods":[
              {"nameMod":"Starter","songs":[{"name":"a","nameSong":"Đêm Trăng","nameJson":"dem-trang","difficult":[{"type":"Easy","duration":2,"optimize":0.5},{"type":"Normal","duration":1.5,"optimize":0.2},{"type":"Hard","duration":1,"optimize":0}]}]},
              {"nameMod":"New Hot","songs":[]}
            ]}
            """);
        data.Write("content/Json/dem-trang.json", "{\"song\":{\"notes\":[]}}");
        data.Write("songs/Mine/first-try/a.wav", TestFolder.Wav(1.0));
        data.Write("songs/Mine/first-try/chart.json", "{\"song\":{\"notes\":[]}}");
        // today's New Hot list as the game drew and kept it
        using (var store = new KeyValueStore(data.PathOf("store.db")))
        {
            // The day is stored as the ticks of today's date at midnight, written as text. With
            // another day the stored list would not count as today's and the exact output below
            // could not be expected.
            store.SetString(SongTable.IsNewDayKey, DateTime.Now.Date.Ticks.ToString(CultureInfo.InvariantCulture));
            // The catalogue song is listed by its name, "a", not by its title or nameJson. The
            // player's song stands first, which the expected New Hot order repeats.
            store.SetString(SongTable.NewHotDataKey, "{\"songName\":[\"local/Mine/first-try\",\"a\"]}");
        }
        var output = new StringWriter();
        var error = new StringWriter();
        var root = new RootCommand("test");
        root.Subcommands.Add(SongsCommand.Create(() => new CliContext(output, error)));

        int code = root.Parse(["songs", "--json", "--data-dir", data.Root]).Invoke(new InvocationConfiguration { Output = output, Error = error });

        // The player's song has no song.json, so it shows the three default difficulties. The
        // catalogue's Easy has optimize 0.5 instead of 0.48, which tells the two apart.
        const string Defaults = "[{\"type\":\"Easy\",\"duration\":2,\"optimize\":0.48},{\"type\":\"Normal\",\"duration\":1.5,\"optimize\":0.2},{\"type\":\"Hard\",\"duration\":1,\"optimize\":0}]";
        Assert.Equal(0, code);
        // New Hot is empty in songs.json and is filled from the store. The player's mod follows as
        // the last one, because this catalogue has no placeholder at its end.
        Assert.Equal(
            "{\"mods\":["
            + "{\"nameMod\":\"Starter\",\"songs\":[{\"nameSong\":\"Đêm Trăng\",\"nameJson\":\"dem-trang\",\"difficult\":[{\"type\":\"Easy\",\"duration\":2,\"optimize\":0.5},{\"type\":\"Normal\",\"duration\":1.5,\"optimize\":0.2},{\"type\":\"Hard\",\"duration\":1,\"optimize\":0}]}]},"
            + "{\"nameMod\":\"New Hot\",\"songs\":[{\"nameSong\":\"First Try\",\"nameJson\":\"local/Mine/first-try\",\"difficult\":" + Defaults + "},"
            + "{\"nameSong\":\"Đêm Trăng\",\"nameJson\":\"dem-trang\",\"difficult\":[{\"type\":\"Easy\",\"duration\":2,\"optimize\":0.5},{\"type\":\"Normal\",\"duration\":1.5,\"optimize\":0.2},{\"type\":\"Hard\",\"duration\":1,\"optimize\":0}]}]},"
            + "{\"nameMod\":\"Mine\",\"songs\":[{\"nameSong\":\"First Try\",\"nameJson\":\"local/Mine/first-try\",\"difficult\":" + Defaults + "}]}"
            + "]}\n", output.ToString());

        // The writer is shared by both runs, so it is emptied to leave only the plain listing for
        // the next comparison.
        output.GetStringBuilder().Clear();
        root.Parse(["songs", "--data-dir", data.Root]).Invoke(new InvocationConfiguration { Output = output, Error = error });
        Assert.Equal(
            "0. Starter (1 song)\n   Đêm Trăng [dem-trang]  Easy 2 s / 0.5  Normal 1.5 s / 0.2  Hard 1 s / 0\n"
            + "1. New Hot (2 songs)\n   First Try [local/Mine/first-try]  Easy 2 s / 0.48  Normal 1.5 s / 0.2  Hard 1 s / 0\n"
            + "   Đêm Trăng [dem-trang]  Easy 2 s / 0.5  Normal 1.5 s / 0.2  Hard 1 s / 0\n"
            + "2. Mine (1 song)\n   First Try [local/Mine/first-try]  Easy 2 s / 0.48  Normal 1.5 s / 0.2  Hard 1 s / 0\n", output.ToString());
    }

    /// <summary>A catalogue of 30 songs beside two of the player's own, so that New Hot is a real draw of 20.</summary>
    private static TestFolder Folder()
    {
        var data = new TestFolder();
        // The songs get a name and a nameJson but no title or difficulties. With the two own songs
        // there are 32 candidates for 20 places, so two separate draws would hardly agree by
        // chance.
        var songs = string.Join(",", Enumerable.Range(1, 30).Select(i => $"{{\"name\":\"s{i}\",\"nameJson\":\"s{i}\"}}"));
        data.Write("content/songs.json", $"{{\"mods\":[{{\"nameMod\":\"Starter\",\"songs\":[{songs}]}},{{\"nameMod\":\"New Hot\",\"songs\":[]}}]}}");
        for (int i = 1; i <= 30; i++) data.Write($"content/Json/s{i}.json", "{\"song\":{\"notes\":[]}}");
        foreach (var name in new[] { "one", "two" })
        {
            data.Write($"songs/Mine/{name}/a.wav", TestFolder.Wav(1.0));
            data.Write($"songs/Mine/{name}/chart.json", "{\"song\":{\"notes\":[]}}");
        }
        return data;
    }

    /// <summary>
    /// Runs the command as a user would and reads New Hot from its JSON, found by mod name and not
    /// by position. A non-zero exit code fails at once with the error text, before parsing could
    /// fail less clearly.
    /// </summary>
    private static string[] CommandNewHot(TestFolder data)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var root = new RootCommand("test");
        root.Subcommands.Add(SongsCommand.Create(() => new CliContext(output, error)));
        int code = root.Parse(["songs", "--json", "--data-dir", data.Root, "--content", data.PathOf("content")]).Invoke(new InvocationConfiguration { Output = output, Error = error });
        Assert.True(code == 0, error.ToString());
        var mods = JsonDocument.Parse(output.ToString()).RootElement.GetProperty("mods");
        var newHot = mods.EnumerateArray().Single(m => m.GetProperty("nameMod").GetString() == SongTable.NewHotModName);
        return newHot.GetProperty("songs").EnumerateArray().Select(s => s.GetProperty("nameJson").GetString()!).ToArray();
    }

    // what the game shows: the catalogue with the player's songs, New Hot from the player's store
    private static string[] GameNewHot(TestFolder data)
    {
        var table = SongTableLoader.LoadWithCustomSongs(data.PathOf("content"), data.Root, new ResourceRegistry());
        // The store is closed when the method returns, so what InitNewHot kept is on disk before
        // the command opens the same file.
        using var store = new KeyValueStore(data.PathOf("store.db"));
        table.InitNewHot(store);
        // Index 1 is New Hot because Folder writes it second, and the player's mod is added after
        // it.
        return table.mod[1].songs.Select(s => s.nameJson).ToArray();
    }

    [Fact]
    public void Songs_and_the_game_list_the_same_New_Hot_whichever_comes_first()
    {
        using (var data = Folder())
        {
            // The command comes first here, so the game has to find the list it drew. The third
            // call shows that the game left that list in place. The arrays are compared in order,
            // not as sets.
            var listed = CommandNewHot(data);
            Assert.Equal(20, listed.Length);
            Assert.Equal(listed, GameNewHot(data));
            Assert.Equal(listed, CommandNewHot(data));
        }
        using (var data = Folder())
        {
            // A fresh folder has no stored list, so this time the game makes the draw and the
            // command must follow it.
            var shown = GameNewHot(data);
            Assert.Equal(shown, CommandNewHot(data));
        }
    }

    [Fact]
    public void While_the_game_holds_the_folder_songs_reads_its_New_Hot_and_writes_nothing()
    {
        using var data = Folder();
        var shown = GameNewHot(data);
        // Taken after the game's store is closed, so any difference at the end comes from the
        // command.
        byte[] before = File.ReadAllBytes(data.PathOf("store.db"));
        // The lock plays the running game. The command must still succeed and show the stored list
        // instead of stopping because the folder is in use.
        using (DataFolderLock.Acquire(data.Root))
            Assert.Equal(shown, CommandNewHot(data));
        Assert.Equal(before, File.ReadAllBytes(data.PathOf("store.db")));
    }
}
