using Arrowsong.Content.Generator.Images;
using Arrowsong.Content.Generator.Music;

namespace Arrowsong.Content.Generator.Catalog;

/// <summary>A themed song pack: its name, musical style, tempo range (BPM, spread over its songs), stage look and songs.</summary>
internal sealed record ModTheme(string NameMod, MusicStyle Style, double MinBpm, double MaxBpm, StageTheme Stage, SongIdea[] Songs);
