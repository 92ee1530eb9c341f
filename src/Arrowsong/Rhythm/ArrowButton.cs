using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;

namespace Arrowsong.Rhythm;

/// <summary>
/// The button at the end of one of the player's lanes: it shows the lane pressed and let go, and plays the hit
/// effect. Which note a press hits is decided by the match's judge, by time; the button only shows it.
/// </summary>
public sealed class ArrowButton : Component
{
    public ArrowDirection direction;

    /// <summary>The button's picture.</summary>
    public SpriteRenderer? mainGraphic;

    /// <summary>Picture while pressed.</summary>
    public Sprite? press;

    /// <summary>Picture while released.</summary>
    public Sprite? release;

    /// <summary>The hit effect shown on this lane.</summary>
    public NoteEffect? effect;

    /// <summary>Shows the lane pressed: the pressed picture, a little larger.</summary>
    public void ShowPressed()
    {
        if (mainGraphic != null && press != null) mainGraphic.Sprite = press;
        Transform.LocalScale = new Vector2(1.2f);
    }

    /// <summary>Shows the lane let go.</summary>
    public void ShowReleased()
    {
        if (mainGraphic != null && release != null) mainGraphic.Sprite = release;
        Transform.LocalScale = Vector2.One;
    }

    public void Pause() => Transform.PauseTweens();

    public void Play() => Transform.PlayTweens();

    /// <summary>Plays the hit effect alone.</summary>
    public void Anim() => effect?.Play();

    /// <summary>A springy kick of the button's scale.</summary>
    public void Punch()
    {
        Transform.KillTweens();
        Transform.LocalScale = Vector2.One;
        Transform.TweenPunchScale(new Vector2(0.2f, 0.2f), 0.25f, 10, 1);
    }
}
