using Arrowsong.Content.Generator.Images;
using Arrowsong.Content.Generator.Stages;

namespace Arrowsong.Content.Generator.Catalog;

/// <summary>A song as authored: chart name (the display name derives from it), its opponent and its stage effects.</summary>
internal sealed record SongIdea(string NameJson, string OpponentName, CharacterLook Opponent, StageRecipe[] Recipes);
