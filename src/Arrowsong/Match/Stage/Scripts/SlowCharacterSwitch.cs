namespace Arrowsong.Match.Stage.Scripts;

/// <summary>Shows the first character when the stage starts and the second 25 seconds of real time later.</summary>
public sealed class SlowCharacterSwitch : TimedCharacterSwitch
{
    public const float SwitchSeconds = 25f;

    protected override float SwitchDelay => SwitchSeconds;
}
