using System.Text.Json;
using Arrowsong.Content.Generator.Bundles;
using Arrowsong.Content.Generator.Images;
using Arrowsong.Content.Generator.Music;
using Arrowsong.Engine.Audio;

namespace Arrowsong.Content.Generator;

/// <summary>The two bundles of one song, ready to write.</summary>
internal sealed record SongFiles(PlannedSong Song, byte[] MusicBundle, byte[] StageBundle);

/// <summary>Makes a planned song's bytes: synthesizes the music, paints the stage and the portraits, packs the bundles.</summary>
internal static class SongBuilder
{
    public const string MusicEntry = "music.qoa", StageEntry = "stage.json";

    private static readonly JsonSerializerOptions StageJson = new() { WriteIndented = true };

    /// <summary>
    /// Makes the song's two bundles on this thread: the stage's pictures first, then the music. One after the other,
    /// a song holds either its mix or the picture being painted (each some 13 MB at most), never both, so a build in a
    /// memory budget keeps twice the songs in flight on as many threads as painting beside the music would take.
    /// The mix, the longest step, is made on <paramref name="threads"/> threads (to the same bits as on one).
    /// </summary>
    public static SongFiles Build(PlannedSong song, int threads = 1)
    {
        var stage = StageBundle(song);
        var music = ZipBundleWriter.Write([(MusicEntry, Synthesizer.RenderQoa(song.Score, song.Plan.Seed, threads))]);
        return new SongFiles(song, music, stage);
    }

    private static byte[] StageBundle(PlannedSong song)
    {
        var entries = new List<(string, byte[])> { (StageEntry, JsonSerializer.SerializeToUtf8Bytes(song.Stage.File, StageJson)) };
        entries.AddRange(StagePages.Pack(song.Stage.Images));
        return ZipBundleWriter.Write(entries);
    }

    /// <summary>The song's icon and four portraits (relative path → PNG), which the song list shows before the
    /// bundles exist.</summary>
    public static IReadOnlyList<(string Path, byte[] Bytes)> Icons(Catalog.SongPlan plan)
    {
        return new List<(string, byte[])>
        {
            (plan.IconPath, PortraitPainter.Icon(plan.Opponent, plan.Stage).ToPng()),
            (plan.PortraitPath("player", true), PortraitPainter.Portrait(plan.Player, true, -1).ToPng()),
            (plan.PortraitPath("player", false), PortraitPainter.Portrait(plan.Player, false, -1).ToPng()),
            (plan.PortraitPath("opponent", true), PortraitPainter.Portrait(plan.Opponent, true, +1).ToPng()),
            (plan.PortraitPath("opponent", false), PortraitPainter.Portrait(plan.Opponent, false, +1).ToPng()),
        };
    }
}
