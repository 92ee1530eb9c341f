/*
 * Pins down how StepChartReader turns .sm and .ssc texts into songs, with note times computed from
 * offset, tempo changes, stops and delays. Two fixtures carry the tests: Sm has one timing for the
 * whole song, Ssc has a second chart with timing of its own. Tests alter them with Replace and
 * expect one of three outcomes: charts, a chart named in LeftOut with the reason while the other
 * is kept, or a ChartImportException that refuses the whole text. Expected lines and times are
 * worked out from the fixtures, so an edit there means working them out anew.
 */
using Arrowsong.Rhythm.Chart.Import;

namespace Arrowsong.Tests.Import;

public sealed class StepChartReaderTests
{
    /// <summary>
    /// Beat 0 is at 0.1 s (#OFFSET -0.1). 120 BPM (500 ms a beat) to beat 6, then 200 BPM (300 ms a beat); a stop of
    /// 0.4 s on beat 4 and one of 0.25 s on beat 9.
    /// </summary>
    internal const string Sm = """
        #TITLE:Hand Timed;
        #ARTIST:Clockwork;
        #MUSIC:beat.wav;
        #OFFSET:-0.100;
        #BPMS:0.000=120.000,
        6.000=200.000;
        #STOPS:4.000=0.400,9.000=0.250;
        #NOTES:
             dance-single:
             :
             Hard:
             8:
             0.1,0.2,0.3,0.4,0.5:
        // measure 0: quarters
        1000
        0100
        0010
        0001
        ,  // measure 1: a hold from beat 4 to beat 6, a tap on beat 5, eighths after
        2000
        0000
        0100
        0000
        3000
        0000
        0010
        0001
        ,
        1000
        0000
        0000
        0000
        ;
        #NOTES:
             dance-double:
             :
             Challenge:
             11:
             0,0,0,0,0:
        10000000
        ;
        """;

    [Fact]
    public void Note_times_follow_the_tempo_changes_and_stops_to_the_millisecond_as_worked_out_by_hand()
    {
        var song = StepChartReader.Read(Sm, "timed.sm");

        Assert.Equal(("Hand Timed", "Clockwork", "beat.wav"), (song.Title, song.Artist, song.Music));
        var chart = Assert.Single(song.Charts);
        Assert.Equal(("Hard 8", 8.0), (chart.Name, chart.Rating));
        // beats 0-3: 100 + 500 k. Beat 4 (stop's beat): 2100, before the stop; beat 5: 2100 + 400 + 500 = 3000;
        // beat 6: 3500, the tempo turns 200 (300 ms a beat); beat 7: 3800, 7.5: 3950; beat 8: 4100. The stop on beat
        // 9 comes after beat 8's note. The hold from beat 4 ends on beat 6: 3500 - 2100 = 1400 ms.
        (double Time, int Lane, double Hold)[] expected =
        [
            (100, 0, 0), (600, 1, 0), (1100, 2, 0), (1600, 3, 0),
            (2100, 0, 1400), (3000, 1, 0), (3800, 2, 0), (3950, 3, 0), (4100, 0, 0),
        ];
        // Compared first, so that a missing note fails here and not as an index out of range in
        // the loop.
        Assert.Equal(expected.Length, chart.Notes.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Lane, chart.Notes[i].Lane);
            // A tolerance of under 1 ms allows for rounding in the time sums.
            Assert.True(Math.Abs(chart.Notes[i].TimeMs - expected[i].Time) < 1, $"note {i}: {chart.Notes[i].TimeMs} ms, by hand {expected[i].Time} ms");
            Assert.True(Math.Abs(chart.Notes[i].HoldMs - expected[i].Hold) < 1, $"note {i}: hold {chart.Notes[i].HoldMs} ms, by hand {expected[i].Hold} ms");
        }
        // 120 BPM holds from 0.1 s to 3.5 s, 200 BPM only from there to the last note at 4.1 s.
        Assert.Equal(120, chart.Bpm);
        Assert.Equal(["timed.sm (Challenge 11): it is a dance-double chart; only dance-single (4 columns) charts are played"], song.LeftOut);
    }

    /// <summary>
    /// The first chart takes the song's 60 BPM and its delay on beat 2. The second sets its own 120
    /// BPM, clears the delay with an empty #DELAYS, and marks one beat from beat 1 as fake. Both
    /// measures have four rows, so a row is a beat.
    /// </summary>
    private const string Ssc = """
        #VERSION:0.83;
        #TITLE:Steps Anew;
        #ARTIST:Someone;
        #MUSIC:anew.ogg;
        #OFFSET:0;
        #BPMS:0=60;
        #DELAYS:2=0.5;
        #NOTEDATA:;
        #STEPSTYPE:dance-single;
        #DIFFICULTY:Easy;
        #METER:3;
        #NOTES:
        1000
        0M00
        0F1{attack}0
        0L0[2]0
        ;
        #NOTEDATA:;
        #CHARTNAME:Own Timing;
        #STEPSTYPE:dance-single;
        #DIFFICULTY:Medium;
        #METER:5;
        #BPMS:0=120;
        #DELAYS:;
        #FAKES:1=1;
        #NOTES:
        1000
        0100
        0010
        0001
        ;
        """;

    /// <summary>
    /// First chart: beat 2 falls at 2000 + 500 = 2500 ms and beat 3 at 3500 ms. Second chart: a
    /// beat is 500 ms, the tap on beat 1 is dropped, and the one on beat 2 at 1000 ms stays, so the
    /// fake range excludes its end.
    /// </summary>
    [Fact]
    public void Ssc_delays_come_before_their_beats_note_and_a_charts_own_timing_replaces_the_songs()
    {
        var song = StepChartReader.Read(Ssc, "anew.ssc");

        Assert.Equal(2, song.Charts.Count);
        // 60 BPM: a beat a second; the delay on beat 2 is waited out before that beat's note. A mine, a fake, the
        // annotations and the keysound are no notes; a lift is a tap
        Assert.Equal([new(0, 0, 0), new(2500, 2, 0), new(3500, 1, 0)], song.Charts[0].Notes);
        Assert.Equal("Easy 3", song.Charts[0].Name);
        // its own 120 BPM and no delay; beat 1 lies in a fake range
        Assert.Equal([new(0, 0, 0), new(1000, 2, 0), new(1500, 3, 0)], song.Charts[1].Notes);
        // #CHARTNAME wins over the difficulty and meter that name the other chart.
        Assert.Equal("Own Timing", song.Charts[1].Name);
    }

    /// <summary>
    /// The replaced texts occur only in the second chart, so the first must survive.
    /// </summary>
    [Theory]
    [InlineData("#DELAYS:;", "#DELAYS:;\n#WARPS:2=1;", "it warps at beat 2 (#WARPS), which is not played")]
    [InlineData("#BPMS:0=120;", "#BPMS:0=120,2=-120,3=120;", "it has the negative BPM -120 at beat 2 (a jump over part of the song), which is not played")]
    [InlineData("#DELAYS:;", "#STOPS:2=-0.5;", "it has the negative stop -0.5 s at beat 2 (a jump over part of the song), which is not played")]
    public void A_timing_the_game_cannot_follow_exactly_leaves_that_chart_out_with_why(string from, string to, string why)
    {
        var song = StepChartReader.Read(Ssc.Replace(from, to), "anew.ssc");
        Assert.Equal(["Easy 3"], song.Charts.Select(c => c.Name));
        Assert.Equal($"anew.ssc (Own Timing): {why}", Assert.Single(song.LeftOut));
    }

    [Fact]
    public void A_warp_of_no_length_changes_nothing()
    {
        var song = StepChartReader.Read(Ssc.Replace("#DELAYS:;", "#DELAYS:;\n#WARPS:2=0;"), "anew.ssc");
        Assert.Equal(2, song.Charts.Count);
    }

    /// <summary>
    /// Unlike a timing that cannot be followed, a broken value in the second chart also costs the
    /// first one, because the read throws. An unended hold is reported at the row where it starts.
    /// </summary>
    [Theory]
    [InlineData("0010\n0001\n;", "0010\n00010\n;", 30, "the row \"00010\" has 5 columns; a dance-single row has 4")]
    [InlineData("#BPMS:0=120;", "#BPMS:0=90000;", 23, "the BPM 90000 is not between 0 and 10000")]
    [InlineData("#BPMS:0=120;", "#BPMS:0=fast;", 23, "the #BPMS value \"fast\" is not a number")]
    [InlineData("0100\n0010\n0001\n;", "0100\n0010\n0002\n;", 30, "the hold in column 4 never ends (no 3 below it)")]
    [InlineData("0100\n0010", "0100\n00X0", 29, "the row \"00X0\" has 'X', which is no note (0, 1, 2, 3, 4, M, F, L or K)")]
    public void A_broken_value_or_row_is_one_error_naming_the_file_and_line(string from, string to, int line, string problem)
    {
        string text = Ssc.Replace(from, to);
        var e = Assert.Throws<ChartImportException>(() => StepChartReader.Read(text, "anew.ssc"));
        Assert.Equal((line, problem), (e.Line, e.Problem));
    }

    /// <summary>
    /// The offset is subtracted: -0.100 puts beat 0 at 100 ms, while 0.200 puts it at -200 ms,
    /// where the first note lies.
    /// </summary>
    [Fact]
    public void A_note_before_the_music_starts_is_an_error_not_a_shifted_note()
    {
        var e = Assert.Throws<ChartImportException>(() => StepChartReader.Read(Sm.Replace("#OFFSET:-0.100;", "#OFFSET:0.200;"), "early.sm"));
        Assert.Equal("the note time -200 ms comes before the music starts", e.Problem);
    }
}
