/*
 * Pins down how OsuChartReader turns the text of an .osu file into a song with at most one chart.
 * The tests share one four-key text and change pieces of it with Replace, so a change to its
 * spacing or line order can turn a replacement into a no-op or move an expected line. Three
 * outcomes are told apart: a chart, a chart left out with a reason while the title is still read,
 * and a ChartImportException for a broken file.
 */
using Arrowsong.Rhythm.Chart.Import;

namespace Arrowsong.Tests.Import;

public sealed class OsuChartReaderTests
{
    /// <summary>A four-key mania file of the current version, its keys spaced as hand-edited files often are.</summary>
    internal const string FourKey = """
        osu file format v14

        [General]
        AudioFilename:   track.wav
        AudioLeadIn: 0
        Mode:3

        [Metadata]
        Title :A Small Test
        TitleUnicode:A Small Test
        Artist:   The Testers
        Creator:me
        Version:Lively

        [Difficulty]
        HPDrainRate:7
        CircleSize: 4
        OverallDifficulty:7.5

        [Events]
        //Background and Video events
        0,0,"bg.png",0,0

        [TimingPoints]
        500,500,4,2,0,60,1,0
        2500,-80,4,2,0,60,0,0
        4500,375,4,2,0,60,1,0

        [HitObjects]
        64,192,1000,1,0,0:0:0:0:
        192,192,1500,5,0,0:0:0:0:
        320,192,2000,128,0,2750:0:0:0:0:
        448,192,2000,1,0,0:0:0:0:
        0,192,5000,128,2,5000:0:0:0:0:
        """;

    [Fact]
    public void A_four_key_file_gives_its_song_and_every_note_with_lane_time_and_hold_end()
    {
        var file = OsuChartReader.Read(FourKey.Replace("\n", "\r\n"), "lively.osu");

        Assert.Equal(("A Small Test", "The Testers", "track.wav", null), (file.Title, file.Artist, file.Audio, file.LeftOutBecause));
        var chart = file.Chart!;
        Assert.Equal(("Lively", 7.5), (chart.Name, chart.Rating));
        // an inherited point (negative beat length) changes no tempo; 500 ms a beat lasts longest over the notes
        Assert.Equal(120, chart.Bpm);
        // The x values 64, 192, 320 and 448 give lanes 0 to 3. Type 5 is still a tap, and the hold
        // length is end minus start: 2750 - 2000 = 750, and 5000 - 5000 = 0.
        Assert.Equal(
            [new(1000, 0, 0), new(1500, 1, 0), new(2000, 2, 750), new(2000, 3, 0), new(5000, 0, 0)],
            chart.Notes);
    }

    /// <summary>
    /// A lane is 128 wide: 127 * 4 / 512 falls to 0, while 128 gives exactly 1. From 512 on the
    /// result would be 4 or more and is held at 3; below 0 it is held at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(127, 0)]
    [InlineData(128, 1)]
    [InlineData(255, 1)]
    [InlineData(256, 2)]
    [InlineData(383, 2)]
    [InlineData(384, 3)]
    [InlineData(511, 3)]
    [InlineData(512, 3)]
    [InlineData(900, 3)]
    [InlineData(-20, 0)]
    public void The_lane_is_x_times_four_over_512_clamped(int x, int lane)
    {
        var file = OsuChartReader.Read(FourKey.Replace("64,192,1000,1", $"{x},192,1000,1"), "x.osu");
        Assert.Equal(lane, file.Chart!.Notes[0].Lane);
    }

    [Theory]
    [InlineData("Mode:3", "Mode:0", "it is an osu! chart; only osu!mania charts are played")]
    [InlineData("Mode:3", "Mode:1", "it is an osu!taiko chart; only osu!mania charts are played")]
    [InlineData("CircleSize: 4", "CircleSize:7", "it is a 7-key chart; only 4-key charts are played")]
    public void Another_mode_or_key_count_is_left_out_with_why(string from, string to, string why)
    {
        var file = OsuChartReader.Read(FourKey.Replace(from, to), "other.osu");
        Assert.Null(file.Chart);
        Assert.Equal(why, file.LeftOutBecause);
        Assert.Equal("A Small Test", file.Title);
    }

    /// <summary>
    /// Expected lines count from 1 and include blank lines. A beat length of 0.001 ms gives 60000 /
    /// 0.001 = 60000000 BPM, and 24 hours are 86400000 ms, so 90000000 is past them.
    /// </summary>
    [Theory]
    [InlineData("64,192,1000,1,0", "64,192,90000000,1,0", 30, "the time 90000000 ms is past 24 hours")]
    [InlineData("64,192,1000,1,0", "64,192,-5,1,0", 30, "the time -5 ms comes before the music starts")]
    [InlineData("64,192,1000,1,0", "64,192,soon,1,0", 30, "the time \"soon\" is not a number")]
    [InlineData("500,500,4", "500,0.001,4", 25, "the BPM 60000000 is not between 0 and 10000")]
    [InlineData("2750:0:0", "1750:0:0", 32, "the hold ends at 1750 ms, before it starts at 2000 ms")]
    [InlineData("320,192,2000,128,0,2750:0:0:0:0:", "320,192", 32, "the hit object has fewer than 4 values (x, y, time, type)")]
    public void A_value_out_of_range_is_one_error_naming_the_file_and_line(string from, string to, int line, string problem)
    {
        var e = Assert.Throws<ChartImportException>(() => OsuChartReader.Read(FourKey.Replace(from, to), "bad.osu"));
        Assert.Equal(("bad.osu", line, problem), (e.File, e.Line, e.Problem));
        Assert.Equal($"bad.osu, line {line}: {problem}", e.Message);
    }

    [Fact]
    public void A_file_that_is_not_an_osu_file_is_refused()
    {
        var e = Assert.Throws<ChartImportException>(() => OsuChartReader.Read("[General]\nMode: 3\n", "notes.osu"));
        Assert.Equal(1, e.Line);
        Assert.Contains("not an .osu file", e.Problem);
    }

    [Fact]
    public void An_older_version_without_the_uninherited_column_reads_its_tempo_from_the_sign()
    {
        // The two-value point 500,400 gives 60000 / 400 = 150 BPM; the -80 is negative and must
        // not count as a tempo. The later tempo point is dropped, which leaves 150 as the only
        // one.
        string old = FourKey.Replace("v14", "v7").Replace("500,500,4,2,0,60,1,0", "500,400").Replace("2500,-80,4,2,0,60,0,0", "2500,-80")
            .Replace("4500,375,4,2,0,60,1,0\n", "");
        Assert.Equal(150, OsuChartReader.Read(old, "old.osu").Chart!.Bpm);
    }
}
