using System.Text.Json;
using System.Text.Json.Nodes;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Data;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Tests.Stage;

/// <summary>
/// A small stage written by hand: objects, controllers and scripts as the song generator would write them, with
/// tiny PNG pictures. <see cref="Bundle"/> turns it into what the content system hands the stage builder.
/// </summary>
internal sealed class TestStage
{
    public const string Name = "test-stage";

    public StageFile File { get; } = new() { Name = Name };
    public Dictionary<string, byte[]> Images { get; } = new(StringComparer.Ordinal);

    /// <summary>A plain PNG of the given size, one colour.</summary>
    public static byte[] Png(int width = 4, int height = 4)
    {
        var rgba = new byte[width * height * 4];
        Array.Fill(rgba, (byte)200);
        return PngEncoder.Encode(width, height, rgba);
    }

    public string Image(string path, int width = 4, int height = 4)
    {
        Images.TryAdd(path, Png(width, height));
        return path;
    }

    public StageObjectFile Object(string name, float x = 0, float y = 0, string? image = null, int order = 0, bool active = true, float alpha = 1)
    {
        var o = new StageObjectFile { Name = name, Position = [x, y, 0], Active = active };
        if (image != null) o.Sprite = new StageSpriteFile { Image = Image(image), SortingOrder = order, Color = [1, 1, 1, alpha] };
        File.Objects.Add(o);
        return o;
    }

    /// <summary>A controller with nine poses and the cheer ("Custom 0") and strike ("Custom 1") triggers.</summary>
    public string Controller(string name)
    {
        var c = new StageControllerFile { Name = name };
        for (int clip = 0; clip < 9; clip++) c.Poses.Add(Image($"characters/{name}/{clip}.png"));
        c.Triggers.Add(new StageTriggerFile { Name = "Custom 0", Image = Image($"characters/{name}/cheer.png"), Seconds = 0.6f });
        c.Triggers.Add(new StageTriggerFile { Name = "Custom 1", Image = Image($"characters/{name}/strike.png"), Seconds = 0.5f });
        File.Controllers.Add(c);
        return name;
    }

    public StageObjectFile Singer(string name, string kind, string controller, float x = 0, bool active = true)
    {
        var o = Object(name, x, -3, $"characters/{controller}/0.png", 5, active);
        o.Sprite!.Pivot = [0.5f, 0.03f];
        o.Character = new StageCharacterFile { Kind = kind, Controller = controller, Facing = kind == "Enemy" ? "right" : "left" };
        return o;
    }

    /// <summary>The usual pair: a player and an opponent, each with its own controller, and the camera targets.</summary>
    public TestStage WithSingers()
    {
        Singer("Player", "Character", Controller("player"), 4);
        Singer("Opponent", "Enemy", Controller("opponent"), -4);
        Object("CameraLeft", -2, 0.3f).Tag = "Left";
        Object("CameraRight", 2, 0.3f).Tag = "Right";
        return this;
    }

    public StageObjectFile Director() => File.Objects.FirstOrDefault(o => o.Name == "Director") ?? Object("Director");

    public TestStage Script(StageObjectFile on, string type, JsonObject settings)
    {
        on.Scripts.Add(new StageScriptFile { Type = type, Settings = settings });
        return this;
    }

    public TestStage Script(string type, JsonObject settings) => Script(Director(), type, settings);

    /// <summary>The stage as its bundle: the description through JSON text, as it is stored.</summary>
    public StageBundle Bundle() => new(Name, JsonSerializer.Serialize(File), Images);

    public static JsonArray Names(params string[] names) => new(names.Select(n => (JsonNode)n).ToArray());
}
