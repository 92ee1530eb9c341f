using System.Text.Json.Serialization;

namespace Arrowsong.Content.Data;

/// <summary>
/// The settings of one stage script type, as the generator writes them and the stage builder reads them back. The
/// script's type name and every setting's JSON name are spelled once, on the record; defaults are what a stage
/// builder uses for a setting that is missing or cannot be read.
/// </summary>
public abstract record StageScriptSettings
{
    protected StageScriptSettings(string type) => Type = type;

    /// <summary>The script's type name, the "type" of its <see cref="StageScriptFile"/>.</summary>
    [JsonIgnore] public string Type { get; }
}
