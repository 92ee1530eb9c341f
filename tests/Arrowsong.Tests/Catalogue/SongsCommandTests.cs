/*
 * Runs the songs command through a real command-line parser against a temporary data folder and
 * compares its whole output, first as JSON and then as text. The folder holds a catalogue with two
 * mods and one song of the player's own, so the test covers both sources and their order. Exact
 * strings are compared, so a change to field order, number format or line endings shows up here.
 */
using System.CommandLine;
using Arrowsong.Cli;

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
        // This song has no entry in songs.json; its mod, name and chart path must all come from
        // the folders "Mine" and "first-try".
        data.Write("songs/Mine/first-try/a.wav", TestFolder.Wav(1.0));
        data.Write("songs/Mine/first-try/chart.json", "{\"song\":{\"notes\":[]}}");
        var output = new StringWriter();
        var error = new StringWriter();
        var root = new RootCommand("test");
        root.Subcommands.Add(SongsCommand.Create(() => new CliContext(output, error)));

        int code = root.Parse(["songs", "--json", "--data-dir", data.Root]).Invoke(new InvocationConfiguration { Output = output, Error = error });

        // The player's song names no difficulties and gets the defaults, whose Easy optimize is
        // 0.48. The catalogue song above uses 0.5, so the two cannot be mistaken for each other.
        const string Defaults = "[{\"type\":\"Easy\",\"duration\":2,\"optimize\":0.48},{\"type\":\"Normal\",\"duration\":1.5,\"optimize\":0.2},{\"type\":\"Hard\",\"duration\":1,\"optimize\":0}]";
        Assert.Equal(0, code);
        Assert.Equal(
            "{\"mods\":["
            + "{\"nameMod\":\"Starter\",\"songs\":[{\"nameSong\":\"Đêm Trăng\",\"nameJson\":\"dem-trang\",\"difficult\":[{\"type\":\"Easy\",\"duration\":2,\"optimize\":0.5},{\"type\":\"Normal\",\"duration\":1.5,\"optimize\":0.2},{\"type\":\"Hard\",\"duration\":1,\"optimize\":0}]}]},"
            + "{\"nameMod\":\"New Hot\",\"songs\":[]},"
            + "{\"nameMod\":\"Mine\",\"songs\":[{\"nameSong\":\"First Try\",\"nameJson\":\"local/Mine/first-try\",\"difficult\":" + Defaults + "}]}"
            + "]}\n", output.ToString());

        // Both runs share one writer, so the JSON must be cleared before the text is compared.
        output.GetStringBuilder().Clear();
        root.Parse(["songs", "--data-dir", data.Root]).Invoke(new InvocationConfiguration { Output = output, Error = error });
        // Mods are numbered from 0, an empty mod keeps its line, and the count reads "1 song" but
        // "0 songs".
        Assert.Equal(
            "0. Starter (1 song)\n   Đêm Trăng [dem-trang]  Easy 2 s / 0.5  Normal 1.5 s / 0.2  Hard 1 s / 0\n"
            + "1. New Hot (0 songs)\n"
            + "2. Mine (1 song)\n   First Try [local/Mine/first-try]  Easy 2 s / 0.48  Normal 1.5 s / 0.2  Hard 1 s / 0\n", output.ToString());
    }
}
