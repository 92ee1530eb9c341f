using System.Text.Json.Serialization;

namespace Arrowsong.Content.Data;

// One record per stage script type. Names of objects and controllers refer to the stage's own (see StageFile);
// the listens-for column of each summary is the chart action or timer that runs the script.

/// <summary>ControllerToggleOnAction, on "Change Character": the animator's character switches between two controllers.</summary>
public sealed record ControllerToggleOnActionSettings() : StageScriptSettings("ControllerToggleOnAction")
{
    [JsonPropertyName("controller1")] public string? Controller1 { get; init; }
    [JsonPropertyName("controller2")] public string? Controller2 { get; init; }

    /// <summary>An object with a character.</summary>
    [JsonPropertyName("animator")] public string? Animator { get; init; }
    [JsonPropertyName("isZicZac")] public bool IsZicZac { get; init; }
}

/// <summary>ObjectPairToggleOnAction, on <see cref="EventName"/>: shows one object of a pair and hides the other.</summary>
public sealed record ObjectPairToggleOnActionSettings() : StageScriptSettings("ObjectPairToggleOnAction")
{
    [JsonPropertyName("go1")] public string? FirstObject { get; init; }
    [JsonPropertyName("go2")] public string? SecondObject { get; init; }
    [JsonPropertyName("isZicZac")] public bool IsZicZac { get; init; }
    [JsonPropertyName("eventName")] public string EventName { get; init; } = "";
}

/// <summary>SpriteFadeInOnAction, on "Opponent_Fade": the sprite of its own object fades in.</summary>
public sealed record SpriteFadeInOnActionSettings() : StageScriptSettings("SpriteFadeInOnAction");

/// <summary>SpriteWhitenOnAction, on "Fade": the sprite of its own object tweens to full colour.</summary>
public sealed record SpriteWhitenOnActionSettings() : StageScriptSettings("SpriteWhitenOnAction");

/// <summary>ControllerSequenceOnAction, on <see cref="Key"/>: the animator takes the next controller of <see cref="Runtime"/>.</summary>
public sealed record ControllerSequenceOnActionSettings() : StageScriptSettings("ControllerSequenceOnAction")
{
    [JsonPropertyName("key")] public string Key { get; init; } = "Change Character";
    [JsonPropertyName("animator")] public string? Animator { get; init; }
    [JsonPropertyName("runtime")] public string?[] Runtime { get; init; } = [];
    [JsonPropertyName("index")] public int Index { get; init; }
}

/// <summary>OpponentSwapWithFlash, on "Change Character": the next look and portrait, behind a flash of <see cref="Mask"/>'s sprite.</summary>
public sealed record OpponentSwapWithFlashSettings() : StageScriptSettings("OpponentSwapWithFlash")
{
    [JsonPropertyName("animator")] public string? Animator { get; init; }

    /// <summary>Controller names, one per look.</summary>
    [JsonPropertyName("animators")] public string?[] Animators { get; init; } = [];

    /// <summary>Image paths of the opponent's portraits, one per look.</summary>
    [JsonPropertyName("icon")] public string?[] Icon { get; init; } = [];
    [JsonPropertyName("index")] public int Index { get; init; }
    [JsonPropertyName("mask")] public string? Mask { get; init; }
}

/// <summary>The roster scripts: the opponent in front changes on a timer (real time).</summary>
public abstract record CharacterSwitchSettings : StageScriptSettings
{
    protected CharacterSwitchSettings(string type) : base(type) { }

    /// <summary>Object names of the roster's characters.</summary>
    [JsonPropertyName("characters")] public string?[] Characters { get; init; } = [];
    [JsonPropertyName("index")] public int Index { get; init; }
}

/// <summary>QuickCharacterSwitch: every 20 s.</summary>
public sealed record QuickCharacterSwitchSettings() : CharacterSwitchSettings("QuickCharacterSwitch");

/// <summary>SlowCharacterSwitch: every 25 s.</summary>
public sealed record SlowCharacterSwitchSettings() : CharacterSwitchSettings("SlowCharacterSwitch");

/// <summary>CharacterScheduleController: five characters, at 10, 12, 60, 90 and 120 s.</summary>
public sealed record CharacterScheduleControllerSettings() : CharacterSwitchSettings("CharacterScheduleController");

/// <summary>SwordStrikeOnAction, on <see cref="Action"/>: the singing character strikes and the camera shakes.</summary>
public sealed record SwordStrikeOnActionSettings() : StageScriptSettings("SwordStrikeOnAction")
{
    [JsonPropertyName("animatorController")] public string? AnimatorController { get; init; }
    [JsonPropertyName("action")] public string Action { get; init; } = "Sword";

    /// <summary>Seconds.</summary>
    [JsonPropertyName("time")] public float Time { get; init; } = 0.5f;
    [JsonPropertyName("strength")] public float Strength { get; init; } = 0.5f;
}

/// <summary>CharacterChange, on <see cref="SwapAction"/> (alternate), <see cref="ShowFirstAction"/> (show <see cref="FirstCharacter"/>), <see cref="ShowSecondAction"/> (show <see cref="SecondCharacter"/>).</summary>
public sealed record CharacterChangeSettings() : StageScriptSettings("CharacterChange")
{
    [JsonPropertyName("char1")] public string? FirstCharacter { get; init; }
    [JsonPropertyName("char2")] public string? SecondCharacter { get; init; }
    [JsonPropertyName("key0")] public string SwapAction { get; init; } = "";
    [JsonPropertyName("key1")] public string ShowFirstAction { get; init; } = "";
    [JsonPropertyName("key2")] public string ShowSecondAction { get; init; } = "";
    [JsonPropertyName("isZicZac")] public bool IsZicZac { get; init; }
}

/// <summary>Flash, on <see cref="Key"/>: the sprite of <see cref="SpriteRenderer"/> flashes for <see cref="Time"/> seconds.</summary>
public sealed record FlashSettings() : StageScriptSettings("Flash")
{
    [JsonPropertyName("key")] public string Key { get; init; } = "";
    [JsonPropertyName("time")] public float Time { get; init; } = 0.25f;
    [JsonPropertyName("spriteRenderer")] public string? SpriteRenderer { get; init; }
}

/// <summary>Fade, on <see cref="Action"/>: the sprite of <see cref="Sr"/> fades out and in by turns.</summary>
public sealed record FadeSettings() : StageScriptSettings("Fade")
{
    // spelt unlike the other scripts' "isZicZac": stored stages carry it so, and they must keep loading
    [JsonPropertyName("isZiczac")] public bool IsZiczac { get; init; }
    [JsonPropertyName("action")] public string Action { get; init; } = "";

    /// <summary>Seconds.</summary>
    [JsonPropertyName("time")] public float Time { get; init; }
    [JsonPropertyName("sr")] public string? Sr { get; init; }
}

/// <summary>KnifeSlashOnAction, on "KNIFE_NOTES": its own object's sprite sweeps in along <see cref="Ease"/>.</summary>
public sealed record KnifeSlashOnActionSettings() : StageScriptSettings("KnifeSlashOnAction")
{
    [JsonPropertyName("spriteRenderer")] public string? SpriteRenderer { get; init; }

    /// <summary>A curve: [time, value] keys, time 0..1, linear between keys; null for the default ease.</summary>
    [JsonPropertyName("ease")] public float[][]? Ease { get; init; }
}

/// <summary>EnableIf, on <see cref="Key"/> and every opponent release: calls the listeners with a bool.</summary>
public sealed record EnableIfSettings() : StageScriptSettings("EnableIf")
{
    [JsonPropertyName("isEnable")] public bool IsEnable { get; init; }
    [JsonPropertyName("key")] public string Key { get; init; } = "";
    [JsonPropertyName("enableAction")] public StageListenerFile?[] EnableAction { get; init; } = [];
}

/// <summary>A listener of <see cref="EnableIfSettings"/>: an object and the method called on it ("SetActive").</summary>
public sealed record StageListenerFile
{
    [JsonPropertyName("object")] public string? Object { get; init; }
    [JsonPropertyName("method")] public string? Method { get; init; }
}

/// <summary>EnemyController: the opponent comes on after 1 s of game time.</summary>
public sealed record EnemyControllerSettings() : StageScriptSettings("EnemyController")
{
    [JsonPropertyName("enemy")] public string? Enemy { get; init; }
}

/// <summary>ShowBoss: the boss appears after 20 s of game time.</summary>
public sealed record ShowBossSettings() : StageScriptSettings("ShowBoss")
{
    [JsonPropertyName("boss")] public string? Boss { get; init; }
}

/// <summary>ScrollBg, every frame: its own object's tiled sprite scrolls.</summary>
public sealed record ScrollBgSettings() : StageScriptSettings("ScrollBg")
{
    /// <summary>Texture widths per second.</summary>
    [JsonPropertyName("speed")] public float Speed { get; init; }
}

/// <summary>Rotate, every frame: its own object spins about y; the angles are overwritten by the object's own when it starts.</summary>
public sealed record RotateSettings() : StageScriptSettings("Rotate")
{
    /// <summary>[x, y, z] Euler degrees.</summary>
    [JsonPropertyName("angle")] public float[] Angle { get; init; } = [0, 0, 0];
}
