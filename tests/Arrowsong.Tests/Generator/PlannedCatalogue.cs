using Arrowsong.Content.Generator;
using Arrowsong.Content.Generator.Catalog;

namespace Arrowsong.Tests.Generator;

/// <summary>The whole catalogue of the default seed, planned (scores, stages, charts) but not rendered: cheap.</summary>
public sealed class PlannedCatalogue
{
    public PlannedCatalogue()
    {
        Plan = CatalogPlanner.Plan(ContentBuildOptions.DefaultSeed);
        Songs = Plan.Songs.Select(PlannedSong.Create).ToList();
    }

    internal CatalogPlan Plan { get; }
    internal List<PlannedSong> Songs { get; }
}
