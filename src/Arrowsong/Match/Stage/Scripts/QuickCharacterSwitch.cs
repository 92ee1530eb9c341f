namespace Arrowsong.Match.Stage.Scripts;

/// <summary>Shows the first character when the stage starts and the second 20 seconds of real time later.</summary>
public sealed class QuickCharacterSwitch : TimedCharacterSwitch
{
    public const float SwitchSeconds = 20f;

    protected override float SwitchDelay => SwitchSeconds;
}
