using System.Numerics;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;

namespace Arrowsong.UI.Pager;

/// <summary>
/// One dot per page in a centred row, the current page's dot highlighted. A click on a dot (or on the container's
/// own image) names the nearest dot through <see cref="onDotClick"/>, so the dots need no handler of their own.
/// </summary>
public sealed class DotPage : Component, IPointerClickHandler
{
    /// <summary>The dot template; it may stay inactive, each copy is activated.</summary>
    public Image? image;

    /// <summary>The dots, one per page, in page order.</summary>
    public List<Image> dots = new();

    /// <summary>Colour of the current page's dot and of the others.</summary>
    public Color choose = Color.White, unChoose = new(1f, 1f, 1f, 0.35f);

    /// <summary>Sprite of the current page's dot and of the others; null draws a plain rectangle.</summary>
    public Sprite? spriteChoose, spriteUnChoose;

    /// <summary>Distance between neighbouring dot centres, in canvas units.</summary>
    public float spacing = 36f;

    /// <summary>Raised with a dot's index when the player clicks it.</summary>
    public event Action<int>? onDotClick;

    /// <summary>Appends a dot made from <see cref="image"/> and re-centres the row.</summary>
    public void Add()
    {
        if (image == null)
        {
            Log.Warning($"DotPage '{GameObject.Name}' has no dot template; no dot was added.");
            return;
        }
        var dot = Instantiate(image, Transform);
        dot.GameObject.SetActive(true);
        dots.Add(dot);
        Arrange();
    }

    /// <summary>Highlights the dot of page <paramref name="index"/> (clamped to the dots there are).</summary>
    public void ChangePage(int index)
    {
        if (dots.Count == 0) return;
        if (index < 0 || index >= dots.Count)
        {
            Log.Warning($"DotPage: page {index} is out of range 0..{dots.Count - 1}; the nearest is shown.");
            index = Math.Clamp(index, 0, dots.Count - 1);
        }
        for (int i = 0; i < dots.Count; i++)
        {
            var dot = dots[i];
            if (!dot.IsAlive()) continue;
            bool current = i == index;
            dot.Color = current ? choose : unChoose;
            dot.Sprite = current ? spriteChoose : spriteUnChoose;
        }
    }

    /// <summary>Destroys every dot and starts a new empty list.</summary>
    public void Clean()
    {
        for (int i = 0; i < dots.Count; i++) Destroy(dots[i].IsAlive() ? dots[i].GameObject : null);
        dots = new List<Image>();
    }

    public void OnPointerClick(PointerEvent e)
    {
        int nearest = NearestDot(e.CanvasPosition);
        if (nearest >= 0) onDotClick?.Invoke(nearest);
    }

    private void Arrange()
    {
        float left = -(dots.Count - 1) * spacing * 0.5f;
        for (int i = 0; i < dots.Count; i++)
            dots[i].Transform.LocalPosition = new Vector2(left + i * spacing, 0);
    }

    // the nearest dot along the row: the dots are small, so a click beside one still means it
    private int NearestDot(Vector2 canvasPoint)
    {
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return -1;
        var local = Transform.InverseTransformPoint(canvas.Transform.TransformPoint(canvasPoint));
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < dots.Count; i++)
        {
            if (!dots[i].IsAlive()) continue;
            float d = MathF.Abs(dots[i].Transform.LocalPosition.X - local.X);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }
}
