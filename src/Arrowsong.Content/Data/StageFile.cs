using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Arrowsong.Content.Data;

// A stage as stored in its bundle ("Backgrounds/<file>.zip"): the entry "stage.json" holds a StageFile, and every
// image path in it names another entry of the same zip (forward slashes, relative to the zip root).
//
// World space: x to the right, y up, in world units; an image shows PixelsPerUnit of its pixels per unit before
// the object's scale. The camera is orthographic with a half-height of CameraSize units (a 16:9 view is then
// 19.2 × 10.8 units) and follows the objects tagged "Left" (looking at the opponent) and "Right" (the player).
//
// Objects are built in file order. Names are unique within a stage, and every reference from a script, a
// controller or a listener is such a name. "Shown"/"hidden" in the scripts below means the object's active flag,
// except where a script speaks of a sprite renderer: that is the renderer's enabled flag.
//
// Stage scripts ("scripts" of an object): each script type and its settings is one record in StageScriptTypes.cs,
// which the generator writes and the stage builder reads back; every setting listed there is written.
//
// Scripts that use "its own object" (SpriteFadeInOnAction, SpriteWhitenOnAction, KnifeSlashOnAction, ScrollBg,
// Rotate) sit on that object, which stays active. All others sit on the object "Director", which is always
// active, so a script never stops because the object it switches is hidden.

/// <summary>A stage: background layers, characters, camera targets, props and the stage scripts.</summary>
public sealed class StageFile
{
    [JsonPropertyName("version")] public int Version { get; set; } = 1;

    /// <summary>The stage's name (the song's chart name).</summary>
    [JsonPropertyName("name")] public string Name { get; set; } = "";

    /// <summary>Image pixels per world unit, for every image of the stage.</summary>
    [JsonPropertyName("pixelsPerUnit")] public float PixelsPerUnit { get; set; } = 100;

    /// <summary>Orthographic half-height of the view the stage is laid out for, in world units.</summary>
    [JsonPropertyName("cameraSize")] public float CameraSize { get; set; } = 5.4f;

    /// <summary>Animation controllers: pose sets the characters play, selectable by name.</summary>
    [JsonPropertyName("controllers")] public List<StageControllerFile> Controllers { get; set; } = new();

    [JsonPropertyName("objects")] public List<StageObjectFile> Objects { get; set; } = new();
}

/// <summary>
/// A character's animation controller: one image per value of the "Clip" parameter (0 idle; 1–4 sing Left, Down,
/// Up, Right; 5–8 miss Left, Down, Up, Right) and the one-shot poses of its "Custom n" triggers.
/// </summary>
public sealed class StageControllerFile
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";

    /// <summary>Nine image paths, indexed by the "Clip" value. Poses are drawn facing the way the character stands.</summary>
    [JsonPropertyName("poses")] public List<string> Poses { get; set; } = new();

    [JsonPropertyName("triggers")] public List<StageTriggerFile> Triggers { get; set; } = new();
}

/// <summary>A trigger pose: shown for <see cref="Seconds"/>, then the controller goes back to its "Clip" pose.</summary>
public sealed class StageTriggerFile
{
    /// <summary>"Custom " followed by the trigger index, e.g. "Custom 1".</summary>
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("image")] public string Image { get; set; } = "";
    [JsonPropertyName("seconds")] public float Seconds { get; set; }
}

/// <summary>One object of the stage.</summary>
public sealed class StageObjectFile
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";

    /// <summary>"" or a tag: "Left" and "Right" mark the camera targets.</summary>
    [JsonPropertyName("tag")] public string Tag { get; set; } = "";

    /// <summary>Whether the object starts active (shown).</summary>
    [JsonPropertyName("active")] public bool Active { get; set; } = true;

    /// <summary>World position [x, y, z] in units; z is 0 (drawing order comes from the sprite's sorting order).</summary>
    [JsonPropertyName("position")] public float[] Position { get; set; } = [0, 0, 0];

    /// <summary>Euler angles [x, y, z] in degrees.</summary>
    [JsonPropertyName("rotation")] public float[] Rotation { get; set; } = [0, 0, 0];

    [JsonPropertyName("scale")] public float[] Scale { get; set; } = [1, 1, 1];

    /// <summary>A display name for people (characters), or "".</summary>
    [JsonPropertyName("displayName")] public string DisplayName { get; set; } = "";

    [JsonPropertyName("sprite")] public StageSpriteFile? Sprite { get; set; }
    [JsonPropertyName("character")] public StageCharacterFile? Character { get; set; }
    [JsonPropertyName("scripts")] public List<StageScriptFile> Scripts { get; set; } = new();
}

/// <summary>A sprite renderer on an object.</summary>
public sealed class StageSpriteFile
{
    /// <summary>Image path inside the bundle. A character's sprite starts with its controller's idle pose.</summary>
    [JsonPropertyName("image")] public string Image { get; set; } = "";

    /// <summary>The image point placed at the object's position, as fractions [x from the left, y from the bottom].</summary>
    [JsonPropertyName("pivot")] public float[] Pivot { get; set; } = [0.5f, 0.5f];

    /// <summary>Higher draws in front. Layers: sky −40, clouds −35, far −30, boss −25, ground −20; characters 0–10;
    /// props 20; overlays 100 and up.</summary>
    [JsonPropertyName("sortingOrder")] public int SortingOrder { get; set; }

    /// <summary>Tint [r, g, b, a], 0..1, multiplied with the image; alpha 0 starts the sprite invisible.</summary>
    [JsonPropertyName("color")] public float[] Color { get; set; } = [1, 1, 1, 1];

    /// <summary>Whether the renderer starts enabled.</summary>
    [JsonPropertyName("enabled")] public bool Enabled { get; set; } = true;

    /// <summary>The texture repeats horizontally (scrolling layers).</summary>
    [JsonPropertyName("tiled")] public bool Tiled { get; set; }

    /// <summary>How much of the camera's movement the layer follows: 0 = stays put in the world, 1 = moves with the
    /// camera (looks infinitely far). Background layers use it for depth; everything else is 0.</summary>
    [JsonPropertyName("parallax")] public float Parallax { get; set; }
}

/// <summary>A singer: the player's `Character` or an opponent's `Enemy`.</summary>
public sealed class StageCharacterFile
{
    /// <summary>"Character" (the player) or "Enemy" (an opponent).</summary>
    [JsonPropertyName("kind")] public string Kind { get; set; } = "";

    /// <summary>Name of the controller the character starts with.</summary>
    [JsonPropertyName("controller")] public string Controller { get; set; } = "";

    /// <summary>"left" or "right": where the character looks. The images are already drawn that way; no flip.</summary>
    [JsonPropertyName("facing")] public string Facing { get; set; } = "";

    /// <summary>An opponent listens to the opponent's lane events only when true.</summary>
    [JsonPropertyName("register")] public bool Register { get; set; } = true;

    /// <summary>An opponent that ignores presses (stays idle).</summary>
    [JsonPropertyName("isStatic")] public bool IsStatic { get; set; }

    /// <summary>Seconds a pose is held after a release.</summary>
    [JsonPropertyName("maxAnim")] public float MaxAnim { get; set; } = 0.5f;
}

/// <summary>A stage script: its type name and its settings (a <see cref="StageScriptSettings"/> record as JSON).</summary>
public sealed class StageScriptFile
{
    [JsonPropertyName("type")] public string Type { get; set; } = "";
    [JsonPropertyName("settings")] public JsonObject Settings { get; set; } = new();
}
