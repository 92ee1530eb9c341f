using Arrowsong.Core;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>
/// Shows the first character of <see cref="characters"/> when the stage starts and the second
/// <see cref="SwitchDelay"/> seconds of real time later (a pause does not hold the switch back).
/// </summary>
public abstract class TimedCharacterSwitch : Component
{
    public AnimatorControl?[] characters = [];
    public int index;

    protected abstract float SwitchDelay { get; }

    protected override void Start()
    {
        Log.Info("show character");
        index = -1;
        CharacterRoster.ShowNext(characters, ref index);
        Timer.DelayedCall(SwitchDelay, Later);
    }

    private void Later()
    {
        // the delayed call outlives the match; a stage already gone is left alone
        if (this.IsAlive()) CharacterRoster.ShowNext(characters, ref index);
    }
}
