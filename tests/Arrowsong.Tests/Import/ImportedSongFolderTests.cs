/*
 * Checks how songs made for other games become the player's own songs when their files lie in the
 * songs folder. The first test builds a mod folder on disk, scans it once with CustomSongLoader,
 * then compares the songs found, the chart text put in the resource registry, the problems and the
 * log. The second goes through OwnSongFolder, which keeps its last scan between calls, so LoadInto
 * comes before Refresh can tell an unchanged folder from a changed one. Chart texts come from the
 * two chart reader test classes, so an edit there can move results here.
 */
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Resources;
using Arrowsong.Rhythm.Chart;
using Arrowsong.Tests.Catalogue;
using static Arrowsong.Tests.Import.ImportFixtures;

namespace Arrowsong.Tests.Import;

public sealed class ImportedSongFolderTests
{
    private static readonly byte[] Audio = TestFolder.Wav(6.0);

    [Fact]
    public void Other_games_charts_in_the_songs_folder_are_own_songs_one_per_audio_each_broken_one_skipped_alone()
    {
        using var data = new TestFolder();
        // an .osz dropped straight into the mod folder: three four-key difficulties and a seven-key one
        Osz(data.PathOf("songs/Imports/small.osz"),
            ("track.wav", Audio),
            ("lively.osu", Text(OsuChartReaderTests.FourKey)),
            ("calm.osu", Text(OsuDifficulty("Calm", 2))),
            ("middle.osu", Text(OsuDifficulty("Middle", 3))),
            ("seven.osu", Text(OsuChartReaderTests.FourKey.Replace("CircleSize: 4", "CircleSize:7").Replace("Version:Lively", "Version:Seven"))));
        // an .sm and an .ssc of one song: the .ssc is read
        data.Write("songs/Imports/steps/beat.wav", Audio);
        data.Write("songs/Imports/steps/timed.sm", StepChartReaderTests.Sm);
        // The replacements turn the .sm text into .ssc form: the colon-separated #NOTES header
        // becomes tags of its own, the meter rises from 8 to 9 and the dance-double chart goes.
        // Replace changes nothing when its text is not found, so these must match the fixture down
        // to its spaces.
        data.Write("songs/Imports/steps/timed.ssc", StepChartReaderTests.Sm.Replace("#TITLE:Hand Timed;", "#TITLE:Hand Timed Anew;")
            .Replace("#NOTES:\n     dance-single:\n     :\n     Hard:\n     8:\n     0.1,0.2,0.3,0.4,0.5:", "#NOTEDATA:;\n#STEPSTYPE:dance-single;\n#DIFFICULTY:Hard;\n#METER:9;\n#NOTES:")
            .Replace("#NOTES:\n     dance-double:\n     :\n     Challenge:\n     11:\n     0,0,0,0,0:\n10000000\n;", ""));
        // two songs in one folder, one of them broken
        data.Write("songs/Imports/two/track.wav", Audio);
        // The .osu names track.wav and the .sm names beat.wav, so the folder holds two songs, told
        // apart by their audio.
        data.Write("songs/Imports/two/lively.osu", OsuChartReaderTests.FourKey);
        data.Write("songs/Imports/two/beat.wav", Audio);
        // The text occurs at the end of measure 0 and of measure 1, so two rows lose a column; the
        // reader reports the earlier one, on the eighteenth line of the file.
        data.Write("songs/Imports/two/broken.sm", StepChartReaderTests.Sm.Replace("0010\n0001\n,", "0010\n001\n,"));
        // a song folder holding an .osz
        Osz(data.PathOf("songs/Imports/boxed/set.osz"), ("track.wav", Audio), ("lively.osu", Text(OsuChartReaderTests.FourKey.Replace("Title :A Small Test", "Title:Boxed"))));
        // an archive whose entry would leave it
        Osz(data.PathOf("songs/Imports/escape.osz"), ("track.wav", Audio), ("../../lively.osu", Text(OsuChartReaderTests.FourKey)));
        using var log = new LogCapture();
        var resources = new ResourceRegistry();

        var scan = CustomSongLoader.Scan(data.Root, resources);

        // Folders come ahead of the loose archive, and the checks below index into this order. The
        // escaping archive gives no song.
        Assert.Equal(["Imports/boxed", "Imports/steps", "Imports/two", "Imports/small.osz"], scan.Songs.Select(s => s.Folder));
        Assert.Equal(("Boxed", "track.wav"), (scan.Songs[0].Song.nameSong, scan.Songs[0].Song.music.LocalMember));
        var small = scan.Songs[3].Song;
        Assert.Equal(("A Small Test", "The Testers", true, true), (small.nameSong, small.artist, small.isPlayersOwn, small.IsBought));
        // by note count: Calm 2, Middle 3, Lively 5; nothing thinned at any difficulty
        Assert.Equal([("Calm", 0f), ("Middle", 0f), ("Lively", 0f)], small.difficult.Select(d => (d.sourceName, d.optimize)));
        Assert.NotNull(small.icon);
        Assert.Equal("track.wav", small.music.LocalMember);
        Assert.Equal("Hand Timed Anew", scan.Songs[1].Song.nameSong);
        Assert.Equal("Hard 9", scan.Songs[1].Song.difficult[2].sourceName);

        var hard = ChartReader.Read(resources.Load<string>("Json/" + small.ChartName(DifficultType.Hard))!);
        var player = hard.Notes.Where(n => n.IsPlayers).Select(n => (n.TimeUs, n.Lane, n.HoldMs));
        // Times are in microseconds, holds in milliseconds: the third note runs from 2000 to 2750
        // ms, hence 750. The last is a hold ending where it starts, so its length is 0.
        Assert.Equal([(1_000_000L, 0, 0f), (1_500_000, 1, 0), (2_000_000, 2, 750), (2_000_000, 3, 0), (5_000_000, 0, 0)], player);

        // The seven-key chart and the passed-over .sm are only logged; a problem is counted just
        // for the two files that failed.
        Assert.True(scan.Problems.Count == 2, string.Join("\n", scan.Problems));
        Assert.Contains(scan.Problems, p => p.Folder == "Imports/two/broken.sm" && p.Problem.StartsWith("line 18: the row \"001\" has 3 columns", StringComparison.Ordinal));
        Assert.Contains(scan.Problems, p => p.Folder == "Imports/escape.osz" && p.Problem.Contains("\"../../lively.osu\", which leads out of the archive", StringComparison.Ordinal));
        Assert.Equal(1, log.Count("the song of 'Imports/two/broken.sm' was skipped: line 18"));
        Assert.Equal(1, log.Count("Imports/small.osz/seven.osu: it is a 7-key chart; only 4-key charts are played"));
        Assert.Equal(1, log.Count("Imports/steps/timed.sm: the .ssc file of the same song is played instead"));
        // nothing is written into the player's folders
        Assert.Equal(new[] { "beat.wav", "broken.sm", "lively.osu", "track.wav" }, Directory.GetFiles(data.PathOf("songs/Imports/two")).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_second_look_at_an_unchanged_folder_keeps_its_songs_and_a_changed_file_is_read_again()
    {
        using var data = new TestFolder();
        data.Write("songs/Imports/song/track.wav", Audio);
        string file = data.Write("songs/Imports/song/lively.osu", OsuChartReaderTests.FourKey);
        var table = new SongTable();
        var folder = new OwnSongFolder(data.Root, new ResourceRegistry(), loadSprites: false);
        folder.LoadInto(table);
        var first = folder.LastScan.Songs.Single().Song;

        Assert.False(folder.Refresh(table));
        Assert.Same(first, folder.LastScan.Songs.Single().Song);

        File.WriteAllText(file, OsuChartReaderTests.FourKey.Replace("Title :A Small Test", "Title:Renamed"));
        // The time is set a minute ahead so that it differs from the first write, however close
        // together the two writes fall.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(1));
        Assert.True(folder.Refresh(table));
        Assert.Equal("Renamed", folder.LastScan.Songs.Single().Song.nameSong);
    }
}
