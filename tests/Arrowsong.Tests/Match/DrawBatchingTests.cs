using System.Text;
using Arrowsong.Engine.Rendering;
using Arrowsong.Match.Art;
using Xunit.Abstractions;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Match;

/// <summary>
/// A match at its busiest: some 200 notes on screen on both sides, auto-play hitting the player's. The note,
/// button and burst art shares one texture, so the stage with its notes is drawn in a handful of batches; the
/// display's words, boxes and floating badges come from the game font's one page (the badges are also capped to the
/// top few of their pile), so the whole frame stays within 8 texture switches.
/// </summary>
public sealed class DrawBatchingTests(ITestOutputHelper output)
{
    private const int NotesPerSecond = 200; // a note takes a second to fall: about 200 on screen

    // taps 5 ms apart from 2 s, alternating the player's and the opponent's lanes
    private static string DenseChart(int seconds) => Chart(Section(true, Enumerable.Range(0, seconds * NotesPerSecond)
        .Select(i => $"[{2000 + i * 1000 / NotesPerSecond}, {(i / 2) % 4 + (i % 2 == 0 ? 0 : 4)}, 0]").ToArray()));

    [Fact]
    public void A_frame_of_200_notes_switches_texture_at_most_8_times_and_its_stage_a_dozen()
    {
        // the font the game draws with, whose page the backend also draws the display's boxes and badges from
        var font = Font.Default;
        Font.Default = Arrowsong.App.GameHost.LoadFont();
        Assert.NotNull(Font.Default?.PackedArt); // painted now, as the window's first words wait for it
        try { CountSwitches(); }
        finally { Font.Default = font; }
    }

    private void CountSwitches()
    {
        using var rig = new MatchRig(DenseChart(6), autoPlay: true, musicSeconds: 10f).Start();
        rig.RunTo(4.5f);
        var frame = rig.G.Backend.LastFrame;
        output.WriteLine($"{rig.Notes().Count} notes on screen, the whole frame: {DrawStats.Of(frame)}");
        output.WriteLine(Describe(frame));
        Assert.InRange(rig.Notes().Count, 170, 240);

        // the world's renderers come first, the display's canvases after them
        var world = frame.TakeWhile(c => c.Source0 is Renderer).ToArray();
        var atlas = NoteArt.Current.Atlas!.Texture;
        Assert.InRange(world.Count(c => c.Texture == atlas), 200, 300);
        Assert.InRange(DrawStats.Of(world).TextureSwitches, 1, 12);
        Assert.Equal(1, Runs(world, atlas));
        Assert.InRange(DrawStats.Of(frame).TextureSwitches, 1, 8);
    }

    private static int Runs(DrawCommand[] commands, Texture2D texture) =>
        commands.Where((c, i) => c.Texture == texture && (i == 0 || commands[i - 1].Texture != texture)).Count();

    private static string Describe(DrawCommand[] frame)
    {
        var text = new StringBuilder();
        object? last = null;
        int run = 0;
        for (int i = 0; i <= frame.Length; i++)
        {
            object? key = i < frame.Length ? (object?)frame[i].Texture ?? frame[i].Font ?? (object)frame[i].Kind : null;
            if (i < frame.Length && ReferenceEquals(key, last)) { run++; continue; }
            if (last != null) text.Append(last is Texture2D t ? t.Name : last.ToString()).Append(" ×").Append(run).Append(" | ");
            last = key;
            run = 1;
        }
        return text.ToString();
    }
}
