/*
 * Opens the how-to-play popup through the UI manager and works it with simulated wheel, keys and
 * pointer, and also measures the text layout of its pages. The page index changes as soon as a
 * turn begins, while the strip may still be gliding, so tests check the index at once but wait for
 * the glide to end before the next drag. Closing is checked after the hide animation, when the
 * popup is destroyed.
 */
using System.Numerics;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;
using Arrowsong.UI;
using Arrowsong.UI.HowToPlay;

namespace Arrowsong.Tests.UI.Pager;

public sealed class HowToPlayPopupTests
{
    /// <summary>
    /// The manager is created in the set-up callback, which runs while GameTest is being
    /// constructed, so it can be used right after. The template must be added before ShowPopup asks
    /// for it.
    /// </summary>
    private static (GameTest Game, UIManager Manager, HowToPlayPopup Popup) Open()
    {
        UIManager? manager = null;
        var g = new GameTest(_ =>
        {
            manager = new GameObject("UI").AddComponent<UIManager>();
            manager.AddTemplate(HowToPlayLayout.Build);
        });
        manager!.Init();
        var popup = manager.ShowPopup<HowToPlayPopup>()!;
        g.Seconds(0.6); // the show animation
        return (g, manager, popup);
    }

    private static int PageOf(HowToPlayPopup p) => p.pager!._currentPageIndex;

    /// <summary>
    /// Gives up after 120 frames, so a strip that never rests cannot hang the test.
    /// </summary>
    private static void Settle(GameTest g, HowToPlayPopup p) => g.Engine.RunUntil(() => !p.pager!.IsCentering, 120);

    /// <summary>
    /// The backend takes screen positions, so the target's canvas converts them, and the target
    /// must sit under a canvas. Press and release get a frame each so that the UI sees both.
    /// </summary>
    private static void Click(GameTest g, Transform target)
    {
        var canvas = target.GameObject.GetComponentInParent<Canvas>()!;
        g.Backend.PointerDown(canvas.CanvasToScreen(target.Position));
        g.Frames(1);
        g.Backend.PointerUp();
        g.Frames(1);
    }

    /// <summary>
    /// A frame with the key down and a frame with it up, so that a second tap of the same key
    /// counts as a new press.
    /// </summary>
    private static void Tap(GameTest g, Key key)
    {
        g.Backend.PressKey(key);
        g.Frames(1);
        g.Backend.ReleaseKey(key);
        g.Frames(1);
    }

    [Fact]
    public void The_first_page_says_which_side_is_the_players_and_every_line_of_every_page_fits_its_page_clear_of_the_others()
    {
        var (g, _, p) = Open();
        using var __ = g;
        var first = new List<Label>();
        // Inactive objects are included because the pager switches off pages outside the viewport.
        p.pager!.GetPageAt(0)!.GameObject.GetComponentsInChildren(first, includeInactive: true);
        string text = string.Join(" ", first.Select(l => l.Text));
        Assert.Contains("on the right, under \"You\"", text);
        Assert.Contains("opponent's on the left sing themselves", text);

        var half = HowToPlayLayout.ViewportSize / 2;
        for (int i = 0; i < p.pager.PageCount; i++)
        {
            var page = p.pager.GetPageAt(i)!;
            var labels = new List<Label>();
            page.GameObject.GetComponentsInChildren(labels, includeInactive: true);
            foreach (var label in labels)
            {
                // Later pages lie further along the strip, so the offset is taken from the label's
                // own page, not from the screen.
                var at = label.Transform.Position - page.Transform.Position;
                // Half sizes are compared around the centre: a label 300 wide at x 40 reaches 190,
                // so half the viewport must be at least 190.
                bool inside = Math.Abs(at.X) + label.Size.X / 2 <= half.X && Math.Abs(at.Y) + label.Size.Y / 2 <= half.Y;
                Assert.True(inside, $"page {i + 1}: '{label.Text}' at {at} runs out of the page");
            }
            // the glyphs themselves (about 0.6 of the font size a character, one font size tall) never overlap
            for (int a = 0; a < labels.Count; a++)
                for (int b = a + 1; b < labels.Count; b++)
                    Assert.False(Glyphs(labels[a]).Overlaps(Glyphs(labels[b])), $"page {i + 1}: '{labels[a].Text}' runs into '{labels[b].Text}'");
        }
    }

    /// <summary>
    /// A box given by its centre and half sizes. The comparison is strict, so boxes that only touch
    /// do not overlap: half heights 12 and 18 with centres 30 apart are clear.
    /// </summary>
    private readonly record struct Extent(float X, float Y, float HalfWidth, float HalfHeight)
    {
        public bool Overlaps(Extent o) => Math.Abs(X - o.X) < HalfWidth + o.HalfWidth && Math.Abs(Y - o.Y) < HalfHeight + o.HalfHeight;
    }

    /// <summary>
    /// The factor 0.3 is half of 0.6, since this is a half width: 10 characters at size 20 give 60.
    /// It is capped at half the label's own width.
    /// </summary>
    private static Extent Glyphs(Label l) =>
        new(l.Transform.Position.X, l.Transform.Position.Y, Math.Min(l.Text.Length * l.FontSize * 0.3f, l.Size.X / 2), l.FontSize / 2);

    /// <summary>
    /// One long walk through the pages, in which each input starts from the page the last one left.
    /// </summary>
    [Fact]
    public void The_wheel_the_arrow_keys_the_dots_and_a_flick_turn_the_pages_and_Next_closes_on_the_last()
    {
        var (g, m, p) = Open();
        using var _ = g;
        Assert.Equal(4, p.pager!.PageCount);
        Assert.Equal(0, PageOf(p));
        Assert.False(p.previousButton!.Interactable);
        Assert.Equal("Next", p.primaryLabel!.Text);

        g.Backend.Wheel(-1); // towards the player: onwards
        g.Frames(1);
        Assert.Equal(1, PageOf(p));
        // Upwards, so a full notch would go back to page 0. Staying on 1 shows that the fraction
        // was not rounded up.
        g.Backend.Wheel(0.4f); // a touchpad's fraction of a notch turns nothing yet
        g.Frames(1);
        Assert.Equal(1, PageOf(p));

        Tap(g, Key.Right);
        Assert.Equal(2, PageOf(p));
        Tap(g, Key.Left);
        Assert.Equal(1, PageOf(p));
        Assert.True(p.previousButton.Interactable);

        // Dots count from 0, so this is the fourth and last page, reached from the second in one
        // jump.
        Click(g, p.pager.dotPage!.dots[3].Transform);
        Assert.Equal(3, PageOf(p));
        Assert.Equal("Done", p.primaryLabel.Text);
        Tap(g, Key.Right); // nothing beyond the last page
        Assert.Equal(3, PageOf(p));
        // The drag below must start from a strip at rest.
        Settle(g, p);

        var viewport = p.pager.viewport!;
        var centre = viewport.GameObject.GetComponentInParent<Canvas>()!.CanvasToScreen(viewport.Transform.Position);
        g.Backend.PointerDown(centre);
        g.Frames(1);
        // A drag to the right goes back a page. It is 200 pixels long and released four frames
        // after the press, far and quick enough to count as a flick.
        g.Backend.MovePointer(centre + new Vector2(200, 0));
        g.Frames(3);
        g.Backend.PointerUp();
        g.Frames(1);
        Assert.Equal(2, PageOf(p));
        Settle(g, p);
        Assert.Equal("Next", p.primaryLabel.Text);

        // The same button has two jobs: on page index 2 it moves on, and on the last page it
        // closes the popup.
        Click(g, p.primaryButton!.Transform);
        Assert.Equal(3, PageOf(p));
        Assert.False(p.IsDestroyed);
        Click(g, p.primaryButton.Transform); // Done
        g.Seconds(0.3); // the hide animation
        Assert.True(p.IsDestroyed);
        // The manager must let go of the popup too, not just have it destroyed.
        Assert.Empty(m.popupContainer);
    }

    [Fact]
    public void Showing_it_again_starts_on_the_first_page_and_Close_closes_from_any_page()
    {
        var (g, m, p) = Open();
        using var _ = g;
        p.pager!.GotoPage(2);
        // Showing an open popup must return the same instance, moved back to its first page,
        // rather than stack a second one.
        Assert.Same(p, m.ShowPopup<HowToPlayPopup>());
        Assert.Equal(0, PageOf(p));
        Assert.Equal(p.pager.dotPage!.choose, p.pager.dotPage.dots[0].Color);
        Assert.False(p.previousButton!.Interactable);
        g.Seconds(0.6);

        // Leaves the first page, so that Close is tried from a later one.
        Tap(g, Key.Right);
        Click(g, p.Transform.GetChild(0).Find("Close")!);
        g.Seconds(0.3);
        Assert.True(p.IsDestroyed);
    }
}
