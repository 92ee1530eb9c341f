using Arrowsong.Content.Generator;
using Arrowsong.Content.Generator.Catalog;
using Arrowsong.Content.Generator.Music;

namespace Arrowsong.Tests.Generator;

public sealed class MixBlockTests
{
    [Fact]
    public void A_mix_made_in_stretches_side_by_side_is_the_same_to_the_byte_as_one_made_whole()
    {
        // the lesson: a minute of every part, with notes that cross the stretches' edges
        var plan = CatalogPlanner.Plan(ContentBuildOptions.DefaultSeed).Songs.First(p => p.NameJson == "tutorial");
        var score = PlannedSong.Create(plan).Score;
        var whole = Synthesizer.RenderQoa(score, plan.Seed, threads: 1);
        Assert.Equal(whole, Synthesizer.RenderQoa(score, plan.Seed, threads: 7));
    }
}
