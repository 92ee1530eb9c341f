/*
 * Runs CustomSongLoader.Scan over temporary data folders and compares both halves of its result:
 * the songs it accepted and the one problem it gives for each folder it refused. Test folders hold
 * real bytes, links, sparse files and pipes, so outcomes come from the file system and not from
 * mocks. The remaining tests cover what happens around a scan: where AppendTo puts player mods,
 * which picture becomes the icon, and how OwnSongFolder remembers, from one start to the next,
 * music that gave no chart. Expected problems are mostly matched by their beginning, so the detail
 * after it may change freely.
 */
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Resources;
using Arrowsong.Testing;

namespace Arrowsong.Tests.Catalogue;

public sealed class CustomSongLoaderTests
{
    /// <summary>
    /// A small valid chart: one section with two entries, the first of three values and the second
    /// with a text as its fourth. Both shapes must load, and the surrogate test relies on "Fade"
    /// standing at entry 1, position 3.
    /// </summary>
    private const string Chart = "{\"song\":{\"notes\":[{\"mustHitSection\":true,\"sectionNotes\":[[1000,1,0],[1500,2,0,\"Fade\"]]}]}}";

    /// <summary>A good song folder beside broken ones, in the data folder's songs/.</summary>
    private static TestFolder DataFolder(TestFolder outside)
    {
        // The folder is handed to the caller, who disposes it. The outside folder stays the
        // caller's too, and must live as long as the links made here point into it.
        var data = new TestFolder();
        data.Write("songs/My Mod/good/music.wav", TestFolder.Wav(2.0));
        data.Write("songs/My Mod/good/chart.json", Chart);
        // Each difficulty record is partial: "hard" gives only a duration, "Easy" only an
        // optimize, and Normal is absent. The lower-case "hard" also requires the type to be
        // matched without regard to case.
        data.Write("songs/My Mod/good/song.json", """{"name":"Good One","icon":"cover.png","difficulties":[{"type":"hard","duration":0.8},{"type":"Easy","optimize":0.3}]}""");
        data.Write("songs/My Mod/good/cover.png", TestFolder.Png(8, 8));

        data.Write("songs/My Mod/bad-audio/music.ogg", "this is no music");
        data.Write("songs/My Mod/bad-audio/chart.json", Chart);

        data.Write("songs/My Mod/bad-chart/music.wav", TestFolder.Wav(1.0));
        // This entry has two values where those in Chart have three or four, so the file is valid
        // JSON and yet no usable chart.
        data.Write("songs/My Mod/bad-chart/chart.json", "{\"song\":{\"notes\":[{\"sectionNotes\":[[1000,1]]}]}}");

        data.Write("songs/My Mod/escape/music.wav", TestFolder.Wav(1.0));
        data.Write("songs/My Mod/escape/chart.json", Chart);
        // The icon path leads to a picture that does exist in the neighbouring folder, so the
        // refusal must come from the form of the name and not from a missing file.
        data.Write("songs/My Mod/escape/song.json", """{"icon":"../good/cover.png"}""");

        data.Write("songs/My Mod/link-out/music.wav", TestFolder.Wav(1.0));
        // The link's target is a valid chart. If the loader followed it the song would load, so
        // only a check of where the link leads can skip this folder.
        File.CreateSymbolicLink(data.PathOf("songs/My Mod/link-out/chart.json"), outside.Write("secret.json", Chart));

        // Neither file has a usual name and there is no song.json: the chart has to be found as
        // notes.json and the title made from the folder name, "plain-song" giving "Plain Song".
        data.Write("songs/Other/plain-song/track.wav", TestFolder.Wav(1.0));
        data.Write("songs/Other/plain-song/notes.json", Chart);
        // WAV bytes under an .ogg name: the data is readable audio, and the mismatch with the
        // extension is what gets it refused.
        data.Write("songs/Other/renamed/track.ogg", TestFolder.Wav(1.0));
        data.Write("songs/Other/renamed/chart.json", Chart);

        // Here the mod folder itself is the link, so the problem is reported once under "Linked",
        // with no song folder in its name.
        Directory.CreateDirectory(outside.PathOf("pack/song"));
        Directory.CreateSymbolicLink(data.PathOf("songs/Linked"), outside.PathOf("pack"));
        return data;
    }

    [Fact]
    public void Good_folders_load_and_each_broken_one_is_skipped_with_one_line()
    {
        // Disposal runs in reverse order of declaration, so the data folder with its links goes
        // before the folder they point to.
        using var outside = new TestFolder();
        using var data = DataFolder(outside);
        using var log = new LogCapture();
        var resources = new ResourceRegistry();

        var scan = CustomSongLoader.Scan(data.Root, resources);

        // Folder has the form "mod/song", so the second part of the split is the song's own folder
        // name. The comparison is ordered: mods and songs must come out in this sequence.
        Assert.Equal([("My Mod", "good"), ("Other", "plain-song")], scan.Songs.Select(s => (s.ModName, s.Folder.Split('/')[1])));
        Assert.Equal(["My Mod", "Other"], scan.Mods.Select(m => m.nameMod));
        var good = scan.Songs[0].Song;
        string audio = Path.GetFullPath(data.PathOf("songs/My Mod/good/music.wav"));
        // The song's keys are built from its place on disk: nameJson is "local/" plus mod and
        // folder, and the music key is "local:" plus the full audio path. The level key must not
        // be valid, since an own song's chart is found through nameJson.
        Assert.Equal(("Good One", "local/My Mod/good", "local:" + audio, false), (good.nameSong, good.nameJson, good.music.Key, good.level.RuntimeKeyIsValid()));
        // Partial records are laid over the defaults (2, 0.48), (1.5, 0.2) and (1, 0): Easy takes
        // only optimize 0.3, Hard only duration 0.8, Normal stays. The order remains Easy, Normal,
        // Hard although song.json names hard first.
        Assert.Equal([(2.0f, 0.3f), (1.5f, 0.2f), (0.8f, 0f)], good.difficult.Select(d => (d.duration, d.optimize)));
        Assert.Equal(8, good.icon!.Texture.Width);
        Assert.Equal(2.0, scan.Songs[0].AudioLength, 3);
        Assert.Equal("Plain Song", scan.Songs[1].Song.nameSong);
        // The scan puts each chart's text in the registry under "Json/" plus nameJson, unchanged,
        // which is the key a later load by nameJson has to use.
        Assert.Equal(Chart, resources.Load<string>("Json/local/My Mod/good"));
        Assert.Equal(Chart, resources.Load<string>("Json/local/Other/plain-song"));

        var expected = new Dictionary<string, string>
        {
            ["Linked"] = "the folder is a link that leads out of the songs folder",
            ["My Mod/bad-audio"] = "the audio file music.ogg is not WAV, OGG or MP3 data",
            ["My Mod/bad-chart"] = "the chart chart.json cannot be read (section 0, entry 0: the entry has 2 values",
            ["My Mod/escape"] = "song.json names the icon \"../good/cover.png\", which is not a file name in the song folder",
            ["My Mod/link-out"] = "chart.json is a link that leads out of the songs folder",
            ["Other/renamed"] = "the audio file track.ogg holds WAV data but is named .ogg",
        };
        // Both sides are sorted, so the order of the problems is left open, but an extra, missing
        // or doubled folder fails.
        Assert.Equal(expected.Keys.Order(), scan.Problems.Select(p => p.Folder).Order());
        foreach (var (folder, problem) in expected)
        {
            Assert.StartsWith(problem, scan.Problems.Single(p => p.Folder == folder).Problem);
            Assert.Equal(1, log.Count($"Custom songs: the folder '{folder}' was skipped: {problem}"));
        }
    }

    [Fact]
    public void Pipes_huge_files_and_charts_that_are_no_text_are_skipped_without_being_read()
    {
        using var data = new TestFolder();
        using var log = new LogCapture();
        // a byte-order mark in song.json is what some editors write: it reads
        data.Write("songs/M/bom/a.wav", TestFolder.Wav(1.0));
        // The chart carries the same three-byte mark as song.json, so both readers have to step
        // over it before parsing.
        data.Write("songs/M/bom/chart.json", [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(Chart)]);
        data.Write("songs/M/bom/song.json", [0xEF, 0xBB, 0xBF, .. "{\"name\":\"Marked\"}"u8]);
        // a long WAV is measured from its header: the rest is never read
        SpecialFiles.MakeSparse(data.Write("songs/M/long/a.wav", TestFolder.Wav(1.0)), 150L * 1024 * 1024);
        data.Write("songs/M/long/chart.json", Chart);
        // 1536 MB is over the 200 MB limit for audio, while the 150 MB file above is under it.
        // Sparse files give these lengths without the test writing that much data.
        SpecialFiles.MakeSparse(data.Write("songs/M/sparse/a.wav", TestFolder.Wav(1.0)), 1536L * 1024 * 1024);
        data.Write("songs/M/sparse/chart.json", Chart);
        data.Write("songs/M/huge-chart/a.wav", TestFolder.Wav(1.0));
        // One megabyte over the 16 MB limit for charts. The file begins with a valid chart, so its
        // size alone must refuse it.
        SpecialFiles.MakeSparse(data.Write("songs/M/huge-chart/chart.json", Chart), 17L * 1024 * 1024);
        data.Write("songs/M/surrogate/a.wav", TestFolder.Wav(1.0));
        data.Write("songs/M/surrogate/chart.json", Chart.Replace("\"Fade\"", "\"\\ud800\""));
        data.Write("songs/M/pipe-chart/a.wav", TestFolder.Wav(1.0));
        data.Write("songs/M/pipe-music/chart.json", Chart);
        // The single & makes both calls run even when the first returns false. The flag is true
        // only if both pipes were made, and the two pipe expectations depend on it.
        bool pipes = SpecialFiles.MakePipe(data.PathOf("songs/M/pipe-chart/chart.json")) & SpecialFiles.MakePipe(data.PathOf("songs/M/pipe-music/music.wav"));

        // No registry is passed: a scan has to work without one and then only return its findings.
        var scan = CustomSongLoader.Scan(data.Root, null);

        Assert.Equal(["M/bom", "M/long"], scan.Songs.Select(s => s.Folder));
        Assert.Equal("Marked", scan.Songs[0].Song.nameSong);
        Assert.Equal(1.0, scan.Songs[1].AudioLength, 3); // what its data chunk claims, not the file's length
        var expected = new Dictionary<string, string>
        {
            ["M/sparse"] = "the audio file a.wav is 1536 MB; at most 200 MB is read",
            ["M/huge-chart"] = "the chart chart.json cannot be read (chart.json is 17 MB; at most 16 MB is read)",
            ["M/surrogate"] = "the chart chart.json cannot be read (section 0, entry 1: the text at position 3 is not valid text",
        };
        if (pipes)
        {
            expected["M/pipe-chart"] = "chart.json holds no data (it is empty, or a pipe, socket or device)";
            expected["M/pipe-music"] = "music.wav holds no data (it is empty, or a pipe, socket or device)";
        }
        Assert.Equal(expected.Keys.Order(), scan.Problems.Select(p => p.Folder).Order());
        foreach (var (folder, problem) in expected)
            Assert.StartsWith(problem, scan.Problems.Single(p => p.Folder == folder).Problem);
    }

    [Theory]
    [InlineData("metadata that is not JSON", "{name", "song.json cannot be read (")]
    [InlineData("a zero duration", """{"difficulties":[{"type":"Normal","duration":0}]}""", "song.json: the Normal duration 0 is not a time greater than 0")]
    [InlineData("an unknown difficulty", """{"difficulties":[{"type":"3"}]}""", "song.json names the difficulty \"3\"; only Easy, Normal and Hard exist")]
    [InlineData("a rooted icon", """{"icon":"/etc/passwd"}""", "song.json names the icon \"/etc/passwd\"")]
    public void Broken_metadata_skips_the_folder(string what, string metadata, string problem)
    {
        using var data = new TestFolder();
        using var log = new LogCapture();
        // This folder is a constant second case beside the one under test. The a.mp3 really holds
        // WAV data, yet the problem expected is the two audio files, so their number has to be
        // judged before their content.
        data.Write("songs/M/s/a.mp3", TestFolder.Wav(1.0));
        data.Write("songs/M/s/a.wav", TestFolder.Wav(1.0));
        data.Write("songs/M/t/a.wav", TestFolder.Wav(1.0));
        data.Write("songs/M/t/chart.json", Chart);
        data.Write("songs/M/t/song.json", metadata);

        var scan = CustomSongLoader.Scan(data.Root, null);

        Assert.Empty(scan.Songs);
        // The text for M/t is compared with itself, so this line checks only its folder and its
        // place after M/s. The next assertion checks how the text begins.
        Assert.Equal([("M/s", "it has more than one audio file (a.mp3, a.wav)"), ("M/t", scan.Problems[1].Problem)], scan.Problems.Select(p => (p.Folder, p.Problem)));
        Assert.True(scan.Problems[1].Problem.StartsWith(problem, StringComparison.Ordinal), what + ": " + scan.Problems[1].Problem);
        Assert.Empty(scan.Mods); // a mod folder without a good song adds no mod
    }

    /// <summary>
    /// The first two rows end alike for the eye but not for the code: "Soon" is flagged comingSoon
    /// and keeps the last place, while "Pop" is an ordinary mod and is followed by "Mine". In the
    /// third row New Hot is last and empty but not flagged, so emptiness alone does not make a
    /// placeholder.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Starter", "New Hot", "Soon" }, new[] { "Starter", "New Hot", "Mine", "Soon" })]
    [InlineData(new[] { "Starter", "New Hot", "Pop" }, new[] { "Starter", "New Hot", "Pop", "Mine" })]
    [InlineData(new[] { "Starter", "New Hot" }, new[] { "Starter", "New Hot", "Mine" })]
    [InlineData(new string[0], new[] { "Mine" })]
    public void Player_mods_go_at_the_end_before_a_last_placeholder(string[] catalogue, string[] expected)
    {
        // every catalogue mod has a song except "New Hot" and "Soon"; "Soon" is the placeholder
        var table = new SongTable
        {
            mod = catalogue.Select(n => new SongTable.Mod { nameMod = n, songs = n is "New Hot" or "Soon" ? [] : [new Song()], comingSoon = n == "Soon" }).ToArray(),
        };

        CustomSongLoader.AppendTo(table, [new SongTable.Mod { nameMod = "Mine", songs = [new Song()] }]);

        Assert.Equal(expected, table.mod.Select(m => m.nameMod));
    }

    [Theory]
    [InlineData("none", 128)]          // drawn: the initials on a tile
    [InlineData("icon.png", 16)]       // the folder's own picture
    [InlineData("song.json", 8)]       // the picture song.json names wins over icon.png
    public void Own_songs_are_owned_from_the_start_and_always_have_an_icon(string picture, int width)
    {
        using var data = new TestFolder();
        data.Write("songs/M/s/a.wav", TestFolder.Wav(1.0));
        data.Write("songs/M/s/chart.json", Chart);
        // Every source has its own width, 128 drawn, 16 for icon.png and 8 for cover.png, so the
        // width alone tells which picture was used.
        if (picture != "none") data.Write("songs/M/s/icon.png", TestFolder.Png(16, 16));
        if (picture == "song.json")
        {
            data.Write("songs/M/s/cover.png", TestFolder.Png(8, 8));
            data.Write("songs/M/s/song.json", """{"icon":"cover.png"}""");
        }

        var song = Assert.Single(CustomSongLoader.Scan(data.Root, null).Songs).Song;

        Assert.True(song.isPlayersOwn);
        Assert.True(song.IsBought); // read without a store: an own song never looks its purchase up
        Assert.Equal(width, song.icon!.Texture.Width);
    }

    /// <summary>
    /// Two words give the first character of each, one word gives its first two, and a single
    /// letter stands alone. A hyphen also parts words, accents are dropped ("Café-Đêm" gives "CD"),
    /// and a name in Japanese script falls back to the note sign.
    /// </summary>
    [Theory]
    [InlineData("Night Drive", "ND")]
    [InlineData("sunrise", "SU")]
    [InlineData("x", "X")]
    [InlineData("Café-Đêm", "CD")]
    [InlineData("99 luftballons", "9L")]
    [InlineData("夜の歌", "♪")]
    public void The_drawn_icon_shows_the_names_initials(string name, string initials) =>
        Assert.Equal(initials, OwnSongIcon.Initials(name));

    [Fact]
    public async Task A_folder_of_music_only_that_cannot_be_charted_is_warned_about_once_until_its_music_changes()
    {
        using var data = new TestFolder();
        // Neither folder has a chart, so one would have to be made from the music: this file fails
        // as audio, while the other is readable but has no beat.
        data.Write("songs/M/broken/a.ogg", "this is no music");
        string silent = data.Write("songs/M/silent/a.wav", TestFolder.Wav(2.0));
        using var log = new LogCapture();

        // Plays one start of the program: a new OwnSongFolder over the same data, so anything
        // remembered between calls must have been kept outside that object. Waiting for the charts
        // lets a failed attempt finish before the next start looks for it.
        async Task<CustomSongScan> Start()
        {
            var own = new OwnSongFolder(data.Root, new ResourceRegistry());
            var scan = own.LoadInto(new SongTable());
            await Task.WhenAll(scan.ChartsBeingMade);
            return scan;
        }

        var first = await Start();
        Assert.Equal(["M/silent"], first.Songs.Select(s => s.Folder)); // listed while its chart is being made
        var second = await Start();
        Assert.Empty(second.Songs);
        Assert.Empty(second.ChartsBeingMade);
        // Both folders are now left out without a new warning. The log spans all starts, so the
        // counts of 1 below also show that the second start added nothing.
        Assert.Equal(2, second.LeftOutUnchartable);
        Assert.Equal(1, log.Count("Custom songs: the folder 'M/broken' was skipped: the audio file a.ogg is not WAV, OGG or MP3 data"));
        Assert.Equal(1, log.Count("no beat was found in a.wav of 'M/silent'"));
        Assert.Equal(1, log.Count("'M/silent' has no chart; making one"));

        // other music is tried again
        File.WriteAllBytes(silent, TestFolder.Wav(3.0));
        await Start();
        Assert.Equal(2, log.Count("no beat was found in a.wav of 'M/silent'"));
        // The music of M/broken did not change, so the third start must stay quiet about it while
        // it tries M/silent again.
        Assert.Equal(1, log.Count("'M/broken' was skipped"));
    }
}
