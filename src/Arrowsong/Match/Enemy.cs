using Arrowsong.Rhythm;

namespace Arrowsong.Match;

/// <summary>The opponent's singer: sings the lanes its own notes press.</summary>
public sealed class Enemy : AnimatorControl
{
    /// <summary>When false the opponent listens to nothing and only stands idle.</summary>
    public bool register = true;

    /// <summary>When true the opponent ignores presses but still returns to idle after releases.</summary>
    public bool isStatic;

    public bool SetStatic
    {
        get => isStatic;
        set => isStatic = value;
    }

    protected override void Joined(MatchSession match)
    {
        if (!register) return;
        var game = match.Referee;
        if (game == null) return;
        game.onEnemyClick += Press;
        game.onEnemyRelease += Release;
    }

    private void Press(ArrowDirection lane)
    {
        if (isStatic) return;
        isIdle = true;
        SetClip((int)lane + 1);
    }

    private void Release(ArrowDirection lane)
    {
        isIdle = false;
        rate = maxAnim;
    }
}
