using System.Numerics;
using Arrowsong.Engine.Timing;
using Arrowsong.UI;

namespace Arrowsong.Tests.UI.Pager;

public sealed class SwipeControlTests
{
    // The flick threshold is 0.1 of the logical screen's 1280 pixels: 128 px.
    //   press ──── release within 300 ms and further than 128 px: one page; anything else springs back
    [Theory]
    [InlineData(0, -50f, 0.1, 0)]    // too short
    [InlineData(0, -120f, 0.1, 0)]   // still under 128 px of the logical screen
    [InlineData(0, -150f, 0.1, 1)]   // a flick to the left: the next page
    [InlineData(1, 150f, 0.1, 0)]    // to the right: the previous page
    [InlineData(0, -150f, 0.5, 0)]   // far enough, but slow: springs back
    [InlineData(0, -300f, 0.5, 0)]   // a long slow drag springs back too
    [InlineData(0, 150f, 0.1, 0)]    // right on the first page: the same page again
    [InlineData(2, -150f, 0.1, 2)]   // left on the last page: the same page again
    public void A_release_turns_one_page_only_after_a_quick_long_enough_flick(int startPage, float dx, double seconds, int expected)
    {
        using var rig = new PagerRig();
        rig.Swipe.GotoPage(startPage);
        rig.Drag(dx, seconds);
        rig.Settle();

        Assert.Equal(expected, rig.Swipe._currentPageIndex);
        Assert.Equal(PagerRig.RestOf(expected), rig.Strip.LocalPosition);
        Assert.Equal([expected], rig.Selected); // centring announces the page it lands on, the same one or not
    }

    [Fact]
    public void The_strip_follows_the_pointer_while_dragged_and_a_new_press_stops_the_glide()
    {
        using var rig = new PagerRig();
        var c = PagerRig.Centre;
        rig.G.Backend.PointerDown(c);
        rig.G.Frames(1);
        rig.G.Backend.MovePointer(c + new Vector2(-90, 40)); // the strip moves only sideways
        rig.G.Frames(1);
        Assert.True(rig.Swipe.IsDragging);
        Assert.Equal(new Vector2(-90, 0), rig.Strip.LocalPosition);

        rig.G.Backend.PointerUp();
        rig.G.Frames(3);
        Assert.True(rig.Swipe.IsCentering);
        var caught = rig.Strip.LocalPosition;
        rig.G.Backend.PointerDown(c);
        rig.G.Frames(2);
        Assert.False(rig.Swipe.IsCentering);
        Assert.Equal(caught, rig.Strip.LocalPosition); // held where the press caught it
    }

    [Fact]
    public void Presses_beside_the_pager_or_on_a_popup_above_it_start_no_drag()
    {
        using var rig = new PagerRig();
        rig.Drag(-200, 0.1, from: new Vector2(200, 360)); // left of the viewport
        Assert.Equal(0, rig.Swipe._currentPageIndex);
        Assert.Empty(rig.Selected);

        Widgets.PopupFrame(null, "Popup Above", new Vector2(300, 200)); // its backdrop covers the whole screen
        rig.G.Frames(1);
        rig.Drag(-200, 0.1);
        Assert.False(rig.Swipe.IsDragging);
        Assert.Equal(Vector2.Zero, rig.Strip.LocalPosition);
        Assert.Empty(rig.Selected);
    }

    [Fact]
    public void A_locked_pager_starts_no_drag()
    {
        using var rig = new PagerRig();
        rig.Swipe.isLock = true;
        rig.Drag(-200, 0.1);
        Assert.Equal(Vector2.Zero, rig.Strip.LocalPosition);
        Assert.Empty(rig.Selected);
    }

    [Fact]
    public void SwipeToPage_glides_and_logs_Slide_but_not_for_the_page_already_selected()
    {
        using var rig = new PagerRig();
        rig.G.Log.Clear();
        rig.Swipe.SwipeToPage(0);
        rig.G.Frames(5);
        Assert.Empty(rig.Selected);
        Assert.False(rig.G.Log.Contains("Slide"));

        rig.Swipe.SwipeToPage(2);
        Assert.Equal(1, rig.G.Log.Count("Slide"));
        rig.G.Frames(1);
        Assert.NotEqual(PagerRig.RestOf(2), rig.Strip.LocalPosition); // on its way, not there at once
        rig.Settle();
        Assert.Equal(PagerRig.RestOf(2), rig.Strip.LocalPosition);
        Assert.Equal([2], rig.Selected);
    }

    [Fact]
    public void Centring_comes_to_rest_while_the_game_clock_is_stopped()
    {
        using var rig = new PagerRig();
        Time.TimeScale = 0f;
        rig.Swipe.SwipeToPage(1);
        rig.Settle();
        Assert.False(rig.Swipe.IsCentering);
        Assert.Equal(PagerRig.RestOf(1), rig.Strip.LocalPosition);
    }

    [Fact]
    public void Out_of_range_indexes_are_clamped_with_one_warning_each()
    {
        using var rig = new PagerRig();
        rig.G.Log.Clear();

        rig.Swipe.GotoPage(9);
        Assert.Equal(2, rig.Swipe._currentPageIndex);
        Assert.Equal(PagerRig.RestOf(2), rig.Strip.LocalPosition);
        rig.Swipe.SwipeToPage(-4);
        Assert.Equal(0, rig.Swipe._currentPageIndex);
        Assert.Same(rig.Swipe.pages[2], rig.Swipe.GetPageAt(3));
        rig.Dots.ChangePage(7);
        Assert.Equal(rig.Dots.choose, rig.Dots.dots[2].Color); // the last dot
        Assert.Equal(4, rig.G.Log.Count("out of range"));

        rig.Settle();
        Assert.Equal(PagerRig.RestOf(0), rig.Strip.LocalPosition);
    }

    [Fact]
    public void Clean_forgets_the_pages_it_destroys_and_the_pager_rebuilds_from_its_resting_place()
    {
        using var rig = new PagerRig();
        var old = rig.Swipe.pages[1];
        rig.Swipe.GotoPage(2);
        rig.Swipe.Clean();
        rig.G.Frames(1);

        Assert.True(old.IsDestroyed);
        Assert.Empty(rig.Swipe.pages);
        Assert.Equal(0, rig.Swipe.PageCount);
        Assert.Empty(rig.Dots.dots);
        Assert.Null(rig.Swipe.GetPageAt(1)); // nothing to hand out, and no crash
        rig.Swipe.SwipeToPage(1);
        Assert.False(rig.Swipe.IsCentering);

        rig.Swipe.Initialize();
        var first = rig.Swipe.AddNewPage()!;
        var second = rig.Swipe.AddNewPage()!;
        Assert.Equal(Vector2.Zero, first.Transform.LocalPosition);
        Assert.Equal(new Vector2(PagerRig.PageWidth + PagerRig.Gap, 0), second.Transform.LocalPosition);
        Assert.Equal(Vector2.Zero, rig.Strip.LocalPosition);
        Assert.Equal(2, rig.Dots.dots.Count);
        Assert.False(rig.Swipe.pageSample!.GameObject.IsDestroyed); // the template is never a page
    }

    [Fact]
    public void Only_pages_that_overlap_the_viewport_are_active()
    {
        using var rig = new PagerRig();
        Assert.Equal([true, false, false], Active(rig));

        var c = PagerRig.Centre;
        rig.G.Backend.PointerDown(c);
        rig.G.Frames(1);
        rig.G.Backend.MovePointer(c + new Vector2(-200, 0)); // half of page 1 in view
        rig.G.Frames(1);
        Assert.Equal([true, true, false], Active(rig));

        rig.G.Backend.PointerUp();
        rig.G.Frames(1);
        rig.Swipe.GotoPage(2);
        Assert.Equal([false, false, true], Active(rig));
    }

    [Fact]
    public void The_dots_show_the_start_page_and_follow_the_selection()
    {
        using var rig = new PagerRig();
        var d = rig.Dots;
        Assert.Equal(3, d.dots.Count);
        Assert.Equal([d.choose, d.unChoose, d.unChoose], d.dots.Select(x => x.Color));

        rig.Swipe.SwipeToPage(2);
        Assert.Equal([d.unChoose, d.unChoose, d.choose], d.dots.Select(x => x.Color));
    }

    private static bool[] Active(PagerRig rig) => rig.Swipe.pages.Select(p => p.GameObject.ActiveSelf).ToArray();
}
