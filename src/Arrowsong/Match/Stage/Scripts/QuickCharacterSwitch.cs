using Arrowsong.Core;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>Shows the first character of <see cref="characters"/> when the stage starts and the second 20 seconds of real time later.</summary>
public sealed class QuickCharacterSwitch : Component
{
    public const float SwitchSeconds = 20f;

    public AnimatorControl?[] characters = [];
    public int index;

    protected override void Start()
    {
        Log.Info("show character");
        index = -1;
        CharacterRoster.ShowNext(characters, ref index);
        // real time: a pause does not hold the switch back
        Timer.DelayedCall(SwitchSeconds, Later);
    }

    private void Later()
    {
        // the delayed call outlives the match; a stage already gone is left alone
        if (this.IsAlive()) CharacterRoster.ShowNext(characters, ref index);
    }
}
