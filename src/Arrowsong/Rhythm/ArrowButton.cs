using System.Numerics;
using Arrowsong.Audio;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Physics;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;
using Arrowsong.Match;

namespace Arrowsong.Rhythm;

/// <summary>
/// The button of one of the player's lanes. A touch searches a circle around the button for the player's notes and
/// hits the lowest one; either way the match hears of the touch and whether a note was there. Letting go tells the
/// match and ends the hold note the button was holding. Auto-play drives the same two operations.
/// </summary>
public sealed class ArrowButton : Component
{
    public const int SearchSlots = 10;

    public ArrowDirection direction;

    /// <summary>Radius of the search circle around the button, in scene units.</summary>
    public float radius = 0.5f;

    /// <summary>Layers searched: the note template's.</summary>
    public int layerMask = ~0;

    /// <summary>The search's result buffer: at most this many notes are found per touch.</summary>
    public readonly Collider2D[] col = new Collider2D[SearchSlots];

    /// <summary>The note this button hit last; it is held only while that run of it goes on (see <see cref="HaveArrow"/>).</summary>
    public Arrow? arrow;

    /// <summary>The button's picture.</summary>
    public SpriteRenderer? mainGraphic;

    /// <summary>Picture while pressed.</summary>
    public Sprite? press;

    /// <summary>Picture while released.</summary>
    public Sprite? release;

    /// <summary>The hit effect shown on this lane.</summary>
    public NoteEffect? effect;

    private int _arrowRun;

    /// <summary>True while the button holds a note: the one it hit, still on the same run.</summary>
    public bool HaveArrow => arrow != null && arrow.IsRunning && arrow.Run == _arrowRun;

    /// <summary>A touch goes down on the button.</summary>
    public void Click()
    {
        if (mainGraphic != null && press != null) mainGraphic.Sprite = press;
        var center = Transform.Position;
        int count = Physics2D.OverlapCircleNonAlloc(center, radius, col, layerMask);
        GameManager.Instance?.onPlayerClick?.Invoke(direction, count > 0);
        if (count > 0)
        {
            effect?.Play();
            VibrateManager.Instance?.VibratePop();
            Arrow? lowest = null;
            float lowestY = float.PositiveInfinity;
            for (int i = 0; i < count; i++)
            {
                var found = col[i].GetComponent<Arrow>();
                col[i] = null!;
                if (found == null) continue;
                float y = found.Transform.Position.Y;
                if (y < lowestY) { lowest = found; lowestY = y; }
            }
            if (lowest != null)
            {
                arrow = lowest;
                _arrowRun = lowest.Run;
                GameManager.Instance?.NoteHit(lowest);
                lowest.Press();
            }
        }
        Transform.LocalScale = new Vector2(1.2f);
    }

    /// <summary>The touch goes up: the match hears of it, and a hold note still running ends here, with no miss.</summary>
    public void Release()
    {
        GameManager.Instance?.onPlayerRelease?.Invoke(direction);
        if (mainGraphic != null && release != null) mainGraphic.Sprite = release;
        Transform.LocalScale = Vector2.One;
        if (HaveArrow) arrow!.Dispose();
        arrow = null;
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
