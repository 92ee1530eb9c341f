using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;
using Arrowsong.Engine.UI;
using Arrowsong.Rhythm;

namespace Arrowsong.Match.Hud;

/// <summary>The short floating picture of a correct touch: it rises, then sinks while fading, and goes back to its pool.</summary>
public sealed class BonusText : Component
{
    public Image? image;

    /// <summary>The pictures to choose from.</summary>
    public Sprite[] total = [];

    /// <summary>Words shown over the picture, one per picture (optional).</summary>
    public Label? label;
    public string[] words = [];

    /// <summary>The pool this copy goes back to.</summary>
    [RuntimeState] public EasyPool<BonusText>? pool;

    private readonly Action _sink;
    private readonly Action _done;

    public BonusText()
    {
        _sink = Sink;
        _done = Done;
    }

    /// <summary>Starts the animation with a picture chosen at random.</summary>
    public void Random()
    {
        int pick = total.Length > 0 ? System.Random.Shared.Next(total.Length) : -1;
        if (image != null)
        {
            if (pick >= 0) image.Sprite = total[pick];
            image.Color = Color.White;
        }
        if (label != null)
        {
            if (pick >= 0 && pick < words.Length) label.Text = words[pick];
            label.Color = label.Color.WithAlpha(1f);
        }
        Transform.TweenLocalMoveY(20f, 0.5f).Relative().WhenCompleted(_sink);
    }

    private void Sink()
    {
        Transform.TweenLocalMoveY(-10f, 0.5f).Relative().WithEase(Ease.InQuad).WhenCompleted(_done);
        image?.TweenFade(0f, 0.5f);
        label?.TweenFade(0f, 0.5f);
    }

    private void Done()
    {
        if (pool != null) pool.Despawn(this);
        else GameObject.SetActive(false);
    }
}
