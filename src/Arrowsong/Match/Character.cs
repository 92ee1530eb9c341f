using Arrowsong.Engine.Input;
using Arrowsong.Rhythm;

namespace Arrowsong.Match;

/// <summary>The player's singer: sings the lane the player touches, shows a miss pose for a touch that found no note.</summary>
public sealed class Character : AnimatorControl
{
    protected override void Joined(MatchSession match)
    {
        var game = match.Referee;
        if (game == null) return;
        game.onPlayerClick += Press;
        game.onPlayerRelease += Release;
    }

    protected override void OnUpdate()
    {
        // the number keys 1 to 4 try the sing poses out by hand; a player's run leaves the digits alone
        if (Session?.Setting is not { isCheats: true }) return;
        if (Input.GetKeyDown(Key.Digit1)) SetClip(1);
        if (Input.GetKeyDown(Key.Digit2)) SetClip(2);
        if (Input.GetKeyDown(Key.Digit3)) SetClip(3);
        if (Input.GetKeyDown(Key.Digit4)) SetClip(4);
    }

    private void Press(ArrowDirection lane, bool isCorrect)
    {
        isIdle = true;
        SetClip((int)lane + (isCorrect ? 1 : 5));
    }

    private void Release(ArrowDirection lane)
    {
        isIdle = false;
        rate = maxAnim;
    }
}
