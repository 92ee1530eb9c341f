/*
 * Carries one song's decisions from CatalogPlanner to content generation and derives its keys and
 * paths from NameJson alone, so two songs with the same chart name would collide even in different
 * mods.
 */
using Arrowsong.Content.Generator.Images;
using Arrowsong.Content.Generator.Music;
using Arrowsong.Content.Generator.Stages;

namespace Arrowsong.Content.Generator.Catalog;

/// <summary>Everything decided about one song before its content is made. <see cref="Seed"/> drives all of it.</summary>
internal sealed record SongPlan(
    int Index,
    int ModPosition,
    string NameMod,
    string NameJson,
    string NameSong,
    bool Tutorial,
    ulong Seed,
    MusicBrief Music,
    StageTheme Stage,
    CharacterLook Player,
    CharacterLook Opponent,
    string OpponentName,
    IReadOnlyList<StageRecipe> Recipes)
{
    public string MusicKey => "music/" + NameJson;
    public string StageKey => "stage/" + NameJson;
    public string MusicBundle => "Music/" + NameJson + ".zip";
    public string StageBundle => "Backgrounds/" + NameJson + ".zip";
    public string ChartPath => "Json/" + NameJson + ".json";
    public string IconPath => "Icons/" + NameJson + ".png";
    /// <summary>
    /// The who text goes into the name unchanged: "night-ferry" with who "enemy" and winning false
    /// gives "Icons/night-ferry-enemy-lose.png".
    /// </summary>
    public string PortraitPath(string who, bool winning) => $"Icons/{NameJson}-{who}-{(winning ? "win" : "lose")}.png";
}
