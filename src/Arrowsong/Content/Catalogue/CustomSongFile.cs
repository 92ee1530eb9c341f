using System.Text.Json.Serialization;

namespace Arrowsong.Content.Catalogue;

// song.json in a player's song folder, every member optional:
//   { "name": "My Song", "icon": "cover.png", "artist": "Someone",
//     "difficulties": [ { "type": "Easy", "duration": 2.0, "optimize": 0.48 }, { "type": "Hard", "duration": 0.9, "source": "Insane" } ] }
// A difficulty that is not listed, or a value left out, keeps the song's default.

/// <summary>The metadata of a player's own song.</summary>
public sealed class CustomSongFile
{
    /// <summary>Display name; the folder name ("my-song" → "My Song") when absent.</summary>
    [JsonPropertyName("name")] public string? Name { get; set; }

    /// <summary>File name of a PNG in the song folder.</summary>
    [JsonPropertyName("icon")] public string? Icon { get; set; }

    /// <summary>Who made the music, shown beside the name.</summary>
    [JsonPropertyName("artist")] public string? Artist { get; set; }

    [JsonPropertyName("difficulties")] public List<CustomDifficultyFile?>? Difficulties { get; set; }
}

public sealed class CustomDifficultyFile
{
    /// <summary>"Easy", "Normal" or "Hard".</summary>
    [JsonPropertyName("type")] public string? Type { get; set; }

    /// <summary>Note travel time in seconds, greater than 0.</summary>
    [JsonPropertyName("duration")] public float? Duration { get; set; }

    /// <summary>Note-thinning distance in seconds, 0 or more.</summary>
    [JsonPropertyName("optimize")] public float? Optimize { get; set; }

    /// <summary>The name the chart had where it came from ("Hard 9", "Insane"), shown on the song card.</summary>
    [JsonPropertyName("source")] public string? Source { get; set; }
}
