using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Tweens;
using Arrowsong.Engine.UI;

namespace Arrowsong.Match.Hud;

/// <summary>
/// The two-sided health bar: the player's half and the opponent's half meet where the player's health puts them,
/// and both portraits ride on that meeting point, bouncing at every change.
/// </summary>
public sealed class SliderIcon : Component
{
    /// <summary>Horizontal positions of the portraits at a value of 0 (x) and of 1 (y), in canvas units.</summary>
    public Vector2 minMax;

    /// <summary>The value is clamped to this interval before the portraits are placed, so they stop short of the ends.</summary>
    public float clipMin;
    public float clipMax = 1f;

    /// <summary>The player portrait's frame and the opponent's.</summary>
    public Transform? icon;
    public Transform? iconEnemy;

    public float offsetPlayer;
    public float offsetEnemy;

    /// <summary>The two halves of the bar.</summary>
    public Image? sliderPlayer;
    public Image? sliderEnemy;

    [RuntimeState] private PunchTween? _iconPunch;
    [RuntimeState] private PunchTween? _enemyPunch;

    public void UpdateSlider(float range)
    {
        float x = minMax.X + (minMax.Y - minMax.X) * Math.Clamp(range, clipMin, clipMax);
        if (icon != null) icon.LocalPosition = new Vector2(x + offsetPlayer, 0f);
        if (iconEnemy != null) iconEnemy.LocalPosition = new Vector2(x + offsetEnemy, 0f);
        if (sliderPlayer != null) sliderPlayer.FillAmount = range;
        if (sliderEnemy != null) sliderEnemy.FillAmount = 1f - range;
        Bounce(icon, ref _iconPunch);
        Bounce(iconEnemy, ref _enemyPunch);
    }

    // each frame keeps its punch and plays it again from the rest scale: a health change allocates nothing
    private static void Bounce(Transform? frame, ref PunchTween? punch)
    {
        if (frame == null) return;
        frame.LocalScale = Vector2.One;
        if (punch is { IsAlive: true }) punch.Restart();
        else punch = frame.TweenPunchScale(new Vector2(0.2f, 0.2f), 0.25f, 10, 1).KeepAfterComplete();
    }
}
