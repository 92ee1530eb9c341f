using Arrowsong.Core;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>
/// Five characters on a timetable (seconds of real time from the stage's start): none at first, the first at 10,
/// then the next at 12, 60, 90 and 120.
/// </summary>
public sealed class CharacterScheduleController : Component
{
    public const float FirstSeconds = 10f;
    public static readonly float[] NextSeconds = [12f, 60f, 90f, 120f];

    public AnimatorControl?[] characters = [];
    public int index;

    protected override void Start()
    {
        Log.Info("show character");
        index = -1;
        CharacterRoster.ShowNext(characters, ref index);
        CharacterRoster.Show(characters, 0, false);
        // real time: a pause does not hold the timetable back
        Timer.DelayedCall(FirstSeconds, ShowFirst);
        foreach (float at in NextSeconds) Timer.DelayedCall(at, ShowNext);
    }

    // the delayed calls outlive the match; a stage already gone is left alone
    private void ShowFirst()
    {
        if (this.IsAlive()) CharacterRoster.Show(characters, 0, true);
    }

    private void ShowNext()
    {
        if (this.IsAlive()) CharacterRoster.ShowNext(characters, ref index);
    }
}
