using Arrowsong.Content.Generator.Music;

namespace Arrowsong.Content.Generator;

/// <summary>
/// How many songs a build makes at once: one per core, as long as the process stays within its memory budget. A
/// song in flight holds its mix (four bytes a sample, <see cref="Synthesizer.RenderQoa"/>) or the picture it is
/// painting, and a share that does not grow with its length; both were measured on the shipped catalogue (see
/// <see cref="FixedBytesPerSong"/>).
/// </summary>
public static class BuildPool
{
    /// <summary>The memory budget of a build's whole process by default, in bytes.</summary>
    public const long DefaultMemoryBudget = 400_000_000;

    /// <summary>Bytes a sample of mix costs while its song is in flight.</summary>
    public const int BytesPerSample = sizeof(float);

    /// <summary>
    /// What a song in flight holds besides its mix, in bytes. Measured as the rise of the process's peak working set
    /// per song added (one to fifteen at a time on the command line, five to seven behind the game's window): 20 to
    /// 27 MB a song with the longest mix (13 MB) among them. A song paints its pictures before it makes its music
    /// (<see cref="SongBuilder.Build"/>), so beside the mix it holds little more than its bundles and what the
    /// collector has not yet taken back, which on a busy machine is most of this. Packing a stage's pictures into
    /// atlas pages holds all of them at once: with that, five songs behind the window peaked at 407–431 MB, over
    /// the budget, so the figure takes the pages' share as well.
    /// </summary>
    public const long FixedBytesPerSong = 24_000_000;

    /// <summary>What the longest song the generator makes holds while it is in flight, in bytes.</summary>
    public static long LongestSongBytes => SongBytes((long)((SongForm.MaxSeconds + Score.TailSeconds) * Score.SampleRate));

    /// <summary>What a song of <paramref name="samples"/> samples holds while it is in flight, in bytes.</summary>
    public static long SongBytes(long samples) => FixedBytesPerSong + samples * BytesPerSample;

    /// <summary>
    /// Songs in flight: as many as <paramref name="cores"/>, no more than fit into what <paramref name="budget"/>
    /// leaves beside <paramref name="reserved"/> (the rest of the process) at <paramref name="songBytes"/> each, and
    /// at least one, so a build in a tight budget is slow rather than stopped.
    /// </summary>
    public static int SongsInFlight(long budget, long reserved, long songBytes, int cores)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(songBytes);
        long fit = Math.Max(0, budget - reserved) / songBytes;
        return (int)Math.Clamp(fit, 1, Math.Max(1, cores));
    }
}
