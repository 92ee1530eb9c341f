using Arrowsong.Content.Generator;

namespace Arrowsong.Tests.Generator;

public sealed class BuildPoolTests
{
    private const long MB = 1_000_000;

    [Theory]
    // budget, the rest of the process, one song, cores → songs in flight
    [InlineData(400 * MB, 200 * MB, 27 * MB, 15, 7)]    // a window's first start on this machine's cores
    [InlineData(400 * MB, 50 * MB, 25 * MB, 15, 14)]    // the command line: more room, more songs
    [InlineData(400 * MB, 50 * MB, 25 * MB, 4, 4)]      // never more than the cores
    [InlineData(400 * MB, 390 * MB, 25 * MB, 15, 1)]    // no room left: one at a time, never none
    [InlineData(400 * MB, 500 * MB, 25 * MB, 15, 1)]
    [InlineData(400 * MB, 200 * MB, 12 * MB, 32, 16)]   // a smaller song fits more
    public void The_pool_is_the_cores_within_what_the_budget_leaves(long budget, long reserved, long song, int cores, int expected) =>
        Assert.Equal(expected, BuildPool.SongsInFlight(budget, reserved, song, cores));

    [Fact]
    public void A_build_sizes_its_pool_from_its_memory_budget()
    {
        long reserved = 100 * MB;
        int Pool(long budget) => ContentBuilder.SongsInFlight(new ContentBuildOptions { MemoryBudget = budget, ReservedBytes = reserved });
        int cores = Environment.ProcessorCount;

        Assert.Equal(1, Pool(reserved));
        Assert.Equal(Math.Min(2, cores), Pool(reserved + 2 * BuildPool.LongestSongBytes + MB));
        Assert.Equal(cores, Pool(reserved + (cores + 5) * BuildPool.LongestSongBytes));
        // the longest song the generator makes is what a song in flight is sized for
        Assert.InRange(BuildPool.LongestSongBytes, BuildPool.FixedBytesPerSong + 150L * 22050 * 4, BuildPool.FixedBytesPerSong + 160L * 22050 * 4);
    }
}
