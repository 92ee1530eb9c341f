using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;
using Arrowsong.UI;
using Arrowsong.UI.Pager;

namespace Arrowsong.Tests.UI.Pager;

/// <summary>
/// A pager of three 400-unit pages behind a 400 × 200 viewport in the middle of the screen (screen x 440..840,
/// y 260..460), with dots under it, stepped at 60 frames a second.
/// </summary>
internal sealed class PagerRig : IDisposable
{
    public const float PageWidth = 400f, Gap = 20f;
    public static readonly Vector2 Centre = new(Screen.Width / 2, Screen.Height / 2);

    public PagerRig(int pages = 3)
    {
        G = new GameTest(_ =>
        {
            Canvas = Widgets.Canvas("Pager Canvas");
            var viewport = Widgets.Panel(Canvas.Transform, "Viewport", Vector2.Zero, new Vector2(PageWidth, 200), Color.Clear);
            var strip = new GameObject("Strip", viewport.Transform);
            Swipe = viewport.GameObject.AddComponent<SwipeControl>();
            Swipe.rectTransform = strip.Transform;
            Swipe.content = strip.Transform;
            Swipe.space = Gap;
            var sample = Widgets.Panel(viewport.Transform, "Page", Vector2.Zero, new Vector2(PageWidth, 200), Color.White);
            sample.GameObject.AddComponent<Page>();
            sample.GameObject.SetActive(false);
            Swipe.pageSample = sample.Transform;

            var dots = new GameObject("Dots", Canvas.Transform);
            dots.Transform.LocalPosition = new Vector2(0, -130);
            Dots = dots.AddComponent<DotPage>();
            var dot = Widgets.Panel(dots.Transform, "Dot", Vector2.Zero, new Vector2(20, 20), Color.White);
            dot.GameObject.SetActive(false);
            Dots.image = dot;
            Swipe.dotPage = Dots;

            Swipe.Initialize();
            for (int i = 0; i < pages; i++) Swipe.AddNewPage();
        });
        G.Frames(1); // drawn once, so the viewport can be picked
        Selected.Clear();
        Swipe.onPageSelected += Selected.Add;
    }

    public GameTest G { get; }
    public Canvas Canvas { get; private set; } = null!;
    public SwipeControl Swipe { get; private set; } = null!;
    public DotPage Dots { get; private set; } = null!;
    public List<int> Selected { get; } = new();

    public Transform Strip => Swipe.rectTransform!;

    /// <summary>Where the strip rests when <paramref name="page"/> is centred.</summary>
    public static Vector2 RestOf(int page) => new(-(PageWidth + Gap) * page, 0);

    /// <summary>
    /// Presses at <paramref name="from"/>, moves the pointer <paramref name="dx"/> screen pixels in even steps and
    /// releases <paramref name="seconds"/> after the press.
    /// </summary>
    public void Drag(float dx, double seconds, Vector2? from = null)
    {
        var start = from ?? Centre;
        int frames = (int)Math.Round(seconds * 60);
        G.Backend.PointerDown(start);
        G.Frames(1);
        for (int i = 1; i < frames; i++)
        {
            G.Backend.MovePointer(start + new Vector2(dx * i / frames, 0));
            G.Frames(1);
        }
        G.Backend.MovePointer(start + new Vector2(dx, 0));
        G.Backend.PointerUp();
        G.Frames(1);
    }

    /// <summary>Steps until the strip has come to rest (at most two seconds).</summary>
    public void Settle() => G.Engine.RunUntil(() => !Swipe.IsCentering && !Swipe.IsDragging, 120);

    public void Dispose() => G.Dispose();
}
