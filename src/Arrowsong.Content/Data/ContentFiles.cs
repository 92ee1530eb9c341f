using System.Text.Json.Serialization;

namespace Arrowsong.Content.Data;

// The on-disk shape of a content folder, shared by the song generator (which writes it), the content host (which
// serves it), the bundle downloader and the catalogue loader (which read it):
//
//   <content root>/
//     catalog.json            ContentCatalogFile: every downloadable item and the bundle that holds it
//     songs.json              SongTableFile: the mods and their songs, in display order
//     Json/<nameJson>.json    charts (built-in resources "Json/<nameJson>")
//     Icons/<file>.png        song icons and portraits (built-in)
//     Music/<file>.zip        downloadable bundles, laid out by root folder ("Music", "Backgrounds", …)
//     Backgrounds/<file>.zip
//
// Paths inside these files are relative to the content root, with forward slashes.

/// <summary>The content catalogue: content key → the bundle that holds the item.</summary>
public sealed class ContentCatalogFile
{
    [JsonPropertyName("version")] public int Version { get; set; } = 1;
    [JsonPropertyName("items")] public Dictionary<string, ContentItemFile> Items { get; set; } = new();
}

/// <summary>One downloadable item: an audio clip or a stage, packed alone in a zip bundle.</summary>
public sealed class ContentItemFile
{
    /// <summary>"audio" or "stage".</summary>
    [JsonPropertyName("type")] public string Type { get; set; } = "";

    /// <summary>Bundle path relative to the content root, e.g. "Music/forest-run.zip".</summary>
    [JsonPropertyName("bundle")] public string Bundle { get; set; } = "";

    /// <summary>Bundle size in bytes.</summary>
    [JsonPropertyName("size")] public long Size { get; set; }

    /// <summary>SHA-256 of the bundle file, lower-case hex.</summary>
    [JsonPropertyName("sha256")] public string Sha256 { get; set; } = "";

    /// <summary>The file inside the zip that is the item (e.g. "music.qoa", "stage.json").</summary>
    [JsonPropertyName("entry")] public string Entry { get; set; } = "";
}

/// <summary>The song table: mods in display order.</summary>
public sealed class SongTableFile
{
    /// <summary>Its name in a content folder.</summary>
    public const string FileName = "songs.json";

    [JsonPropertyName("mods")] public List<ModFile> Mods { get; set; } = new();
}

public sealed class ModFile
{
    [JsonPropertyName("nameMod")] public string NameMod { get; set; } = "";

    /// <summary>A placeholder entry ("Coming Soon..."): listed, never opened. Left out of the file when false.</summary>
    [JsonPropertyName("comingSoon"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool ComingSoon { get; set; }

    [JsonPropertyName("songs")] public List<SongFile> Songs { get; set; } = new();
}

/// <summary>One song as authored. Sprite fields are image paths relative to the content root; content fields are content keys.</summary>
public sealed class SongFile
{
    /// <summary>The song asset's own object name (the New Hot list stores these).</summary>
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("config")] public bool Config { get; set; }
    [JsonPropertyName("nameSong")] public string NameSong { get; set; } = "";
    [JsonPropertyName("nameJson")] public string NameJson { get; set; } = "";
    [JsonPropertyName("music")] public string Music { get; set; } = "";
    [JsonPropertyName("level")] public string Level { get; set; } = "";
    [JsonPropertyName("customLevel")] public string CustomLevel { get; set; } = "";
    [JsonPropertyName("icon")] public string Icon { get; set; } = "";
    [JsonPropertyName("iconWinPlayer")] public string IconWinPlayer { get; set; } = "";
    [JsonPropertyName("iconLosePlayer")] public string IconLosePlayer { get; set; } = "";
    [JsonPropertyName("iconWinEnemy")] public string IconWinEnemy { get; set; } = "";
    [JsonPropertyName("iconLoseEnemy")] public string IconLoseEnemy { get; set; } = "";

    /// <summary>Null keeps the song's default three difficulties.</summary>
    [JsonPropertyName("difficult")] public List<DifficultFile>? Difficult { get; set; }
}

public sealed class DifficultFile
{
    /// <summary>"Easy", "Normal" or "Hard".</summary>
    [JsonPropertyName("type")] public string Type { get; set; } = "";
    [JsonPropertyName("duration")] public float Duration { get; set; }
    [JsonPropertyName("optimize")] public float Optimize { get; set; }
}
