/*
 * Loads a catalogue from a temporary content folder and checks both the table that comes out and
 * the log lines for whatever was left out. The first test mixes sound and broken entries to show
 * how far each fault reaches: a bad picture costs the picture, a bad chart costs the song. The
 * others cover a songs.json that is missing or unusable as a whole, and a song whose list of
 * difficulties is incomplete. LogCapture is opened before each load, since the messages are half
 * of the result.
 */
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Resources;

namespace Arrowsong.Tests.Catalogue;

public sealed class SongTableLoaderTests
{
    private const string Chart = "{\"song\":{\"notes\":[{\"mustHitSection\":true,\"sectionNotes\":[[1000,1,0]]}]}}";

    /// <summary>
    /// The first song is complete but three of its five pictures are bad, each in its own way:
    /// missing, outside the folder, and not a picture. The second song's chart path leads out of
    /// the folder, and the third names a chart that the test does not write.
    /// </summary>
    private const string SongsJson = """
        {"mods":[
          {"nameMod":"Starter","songs":[
            {"name":"forest-run-asset","config":true,"nameSong":"Forest Run","nameJson":"forest-run","music":"Music/forest-run","level":"Stages/forest",
             "icon":"Icons/forest.png","iconWinPlayer":"Icons/bf-win.png","iconLosePlayer":"Icons/missing.png","iconWinEnemy":"../outside.png","iconLoseEnemy":"Icons/broken.png",
             "difficult":[{"type":"Easy","duration":2.5,"optimize":0.5},{"type":"Normal","duration":1.25,"optimize":0.25},{"type":"Hard","duration":0.75,"optimize":0}]},
            {"name":"escape","nameJson":"../../secret","music":"Music/x"},
            {"name":"no-chart","nameJson":"not-written","music":"Music/y"},
            {"name":"","nameJson":"night-drive","music":"Music/night-drive"}
          ]},
          {"nameMod":"New Hot","songs":[]}
        ]}
        """;

    [Fact]
    public void Builds_mods_songs_sprites_and_chart_resources_and_leaves_out_what_is_broken()
    {
        using var dir = new TestFolder();
        using var log = new LogCapture();
        dir.Write("songs.json", SongsJson);
        dir.Write("Json/forest-run.json", Chart);
        dir.Write("Json/night-drive.json", Chart);
        // Width and height differ, so a mix-up of the two would show in the size check below.
        dir.Write("Icons/forest.png", TestFolder.Png(64, 32));
        dir.Write("Icons/bf-win.png", TestFolder.Png(16, 16));
        dir.Write("Icons/broken.png", "not a picture");
        var resources = new ResourceRegistry();

        var table = SongTableLoader.Load(dir.Root, resources);

        Assert.Equal(["Starter", "New Hot"], table.mod.Select(m => m.nameMod));
        // Two of the four songs are gone, escape and no-chart, because neither has a chart that
        // can be loaded. The order of the rest is kept.
        Assert.Equal(["forest-run-asset", "night-drive"], table.mod[0].songs.Select(s => s.Name));
        var forest = table.mod[0].songs[0];
        Assert.Equal(("Forest Run", "forest-run", "Music/forest-run", "Stages/forest", ""), (forest.nameSong, forest.nameJson, forest.music.Key, forest.level.Key, forest.customLevel.Key));
        Assert.Equal([(DifficultType.Easy, 2.5f, 0.5f), (DifficultType.Normal, 1.25f, 0.25f), (DifficultType.Hard, 0.75f, 0f)], forest.difficult.Select(d => (d.type, d.duration, d.optimize)));
        Assert.Equal((64, 32), (forest.icon!.Texture.Width, forest.icon.Texture.Height));
        Assert.NotNull(forest.iconWinPlayer);
        // The three bad pictures leave their fields null while the song itself stays in the table.
        Assert.Null(forest.iconLosePlayer);
        Assert.Null(forest.iconWinEnemy);
        Assert.Null(forest.iconLoseEnemy);
        Assert.Equal("Night Drive", table.mod[0].songs[1].nameSong); // derived from the chart name when none is given
        Assert.Equal(Chart, resources.Load<string>("Json/forest-run"));
        // Asks with the name just as written in songs.json, to show that the refused chart was not
        // registered under it.
        Assert.False(resources.Contains("Json/../../secret"));

        Assert.True(log.Contains("'Icons/missing.png' could not be loaded (no such file)"));
        Assert.True(log.Contains("the picture path is unusable (the path '../outside.png' leads outside"));
        Assert.True(log.Contains("'Icons/broken.png' could not be loaded"));
        Assert.True(log.Contains("song 'escape' of mod 'Starter': its chart name is unusable"));
        Assert.True(log.Contains("song 'no-chart' of mod 'Starter': its chart Json/not-written.json is missing; the song is left out."));
    }

    /// <summary>
    /// A null text means that no file is written. The other cases are JSON cut short, the JSON
    /// value null, which parses but has no mods and so gets its own message, and mods of the wrong
    /// type.
    /// </summary>
    [Theory]
    [InlineData(null, "there is no songs.json in the content folder; the catalogue is empty.")]
    [InlineData("{\"mods\":[", "songs.json cannot be read (")]
    [InlineData("null", "songs.json holds no mods; the catalogue is empty.")]
    [InlineData("{\"mods\":\"many\"}", "songs.json cannot be read (")]
    public void A_missing_or_broken_songs_file_gives_an_empty_catalogue_and_a_log_line(string? text, string line)
    {
        using var dir = new TestFolder();
        using var log = new LogCapture();
        if (text != null) dir.Write("songs.json", text);

        var table = SongTableLoader.Load(dir.Root, new ResourceRegistry());

        // The loader returns a table with an empty list and does not throw, so a caller can go on
        // without songs.
        Assert.Empty(table.mod);
        Assert.True(log.Contains("Catalogue: " + line, LogLevel.Error));
    }

    [Fact]
    public void A_song_without_a_difficulty_is_reported()
    {
        using var dir = new TestFolder();
        using var log = new LogCapture();
        dir.Write("songs.json", """{"mods":[{"nameMod":"A","songs":[{"name":"s","nameSong":"S","nameJson":"s","difficult":[{"type":"Easy","duration":2,"optimize":0},{"type":"Expert","duration":1,"optimize":0}]}]}]}""");
        dir.Write("Json/s.json", Chart);

        // No registry is passed: the song is still built, though its chart cannot be registered
        // anywhere.
        var song = Assert.Single(SongTableLoader.Load(dir.Root, null).mod[0].songs);

        // The unknown type "Expert" is dropped from the list and the song stays. The gap is then
        // judged on what is left, which is why Hard is reported as well.
        Assert.Equal([DifficultType.Easy], song.difficult.Select(d => d.type));
        Assert.True(log.Contains("the difficulty type \"Expert\" is not Easy, Normal or Hard"));
        Assert.True(log.Contains("it has no Hard difficulty."));
    }
}
