namespace Arrowsong.Content.Generator.Catalog;

/// <summary>One mod of the planned catalogue at its display position.</summary>
internal sealed record ModPlan(int Position, string NameMod, IReadOnlyList<SongPlan> Songs);

/// <summary>The planned catalogue: every mod in display order, and all songs in catalogue order.</summary>
internal sealed record CatalogPlan(ulong Seed, IReadOnlyList<ModPlan> Mods)
{
    public IEnumerable<SongPlan> Songs => Mods.SelectMany(m => m.Songs);
}
