using System.Numerics;
using Arrowsong.Core;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;
using Arrowsong.Engine.UI;
using Arrowsong.Rhythm;

namespace Arrowsong.Match.Hud;

/// <summary>
/// The short floating picture of a correct touch: it rises 20 units in half a second (with the tween library's
/// default ease), then sinks 10 units in the next half second (easing in) while fading out, and goes back to its
/// pool. Each copy keeps one clock for its show, so a touch allocates nothing.
/// </summary>
public sealed class BonusText : Component, IRunClockListener, IPooled
{
    [RuntimeState] private bool _inPool;

    bool IPooled.InPool { get => _inPool; set => _inPool = value; }

    private const float Rise = 20f, Sink = 10f, Half = 0.5f;

    public Image? image;

    /// <summary>The pictures, one per kind of badge (a judgement).</summary>
    public Sprite[] total = [];

    /// <summary>Words shown over the picture, one per picture (optional).</summary>
    public Label? label;
    public string[] words = [];

    /// <summary>The pool this copy goes back to.</summary>
    [RuntimeState] public ComponentPool<BonusText>? pool;

    [RuntimeState] private RunClock? _clock;
    private Vector2 _origin;
    private bool _showing;

    /// <summary>Makes the copy's clock ahead of its first show.</summary>
    public void Prepare() => _clock ??= new RunClock(this, this);

    /// <summary>Starts the show with picture and word number <paramref name="pick"/>.</summary>
    public void Show(int pick)
    {
        if (pick < 0 || pick >= total.Length) pick = total.Length > 0 ? total.Length - 1 : -1;
        if (image != null)
        {
            if (pick >= 0) image.Sprite = total[pick];
            image.Color = Color.White;
        }
        if (label != null && pick >= 0 && pick < words.Length) label.Text = words[pick];
        _origin = Transform.LocalPosition;
        _showing = true;
        Prepare();
        _clock!.Start();
        OnClock(0, fire: false);
    }

    /// <summary>The copy is on screen (between <see cref="Show"/> and the end of its show).</summary>
    public bool IsShowing => _showing;

    /// <summary>Ends the show at once and goes back to the pool.</summary>
    public void Finish()
    {
        if (!_showing) return;
        _showing = false;
        _clock?.Pause();
        Transform.LocalPosition = _origin;
        if (pool != null) pool.Despawn(this);
        else GameObject.SetActive(false);
    }

    public void OnClock(double position, bool fire)
    {
        if (!_showing) return;
        float t = (float)position;
        float y, alpha = 1f;
        if (t < Half) y = Rise * Easing.Evaluate(Tweener.DefaultEase, t / Half);
        else
        {
            float u = Math.Min(1f, (t - Half) / Half);
            y = Rise - Sink * Easing.Evaluate(Ease.InQuad, u);
            alpha = 1f - Easing.Evaluate(Tweener.DefaultEase, u);
        }
        Transform.LocalPosition = _origin + new Vector2(0, y);
        if (image != null) image.Color = image.Color.WithAlpha(alpha);
        if (label != null) label.Color = label.Color.WithAlpha(alpha);
        if (!fire || t + 1e-5f < 2 * Half) return;
        Finish();
    }
}
