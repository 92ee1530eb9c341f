using System.Numerics;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;

namespace Arrowsong.Engine.Tests.UI;

public sealed class ScrollListTests
{
    // 50-unit items in a 300-unit viewport: six in view, one more made past each edge

    [Fact]
    public void Only_the_items_in_view_and_one_past_each_edge_exist_while_the_wheel_scrolls()
    {
        using var s = new ListScene(1000);
        // Items 0..5 fill the viewport exactly and item 6 is the spare past the bottom. Nothing
        // precedes item 0, so seven objects exist rather than eight.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], s.LiveIndexes());
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], s.Fills);
        Assert.Equal((0, 5), (s.List.FirstVisible, s.List.LastVisible));
        Assert.Equal(50_000f - 300f, s.List.MaxScroll);
        // item 0's top edge at the viewport's top
        Assert.Equal(ListScene.ViewTop + 25f, s.ScreenOf(0).Y, 3);

        s.Fills.Clear();
        s.Wheel(-1); // down one notch: 120 units
        Assert.Equal(120f, s.List.ScrollPosition);
        // The view now covers 120..420: item 2 (100..150) is cut at the top and item 8 (400..450)
        // at the bottom. With a spare on each side that makes 1..9 live.
        Assert.Equal((2, 8), (s.List.FirstVisible, s.List.LastVisible));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9], s.LiveIndexes());
        Assert.Equal([7, 8, 9], s.Fills); // objects that stayed in view are not filled again
        Assert.Equal(ListScene.ViewTop + 100f - 120f + 25f, s.ScreenOf(2).Y, 3);

        // a long way down and back: the window moves, the objects are reused
        for (int i = 0; i < 50; i++) s.Wheel(-3);
        // 50 turns of 3 notches at 120 units add 18,000 to the 120 already scrolled. The view
        // starts inside item 362 (18,100..18,150) and ends inside item 368, so 361..369 are live.
        Assert.Equal(18_120f, s.List.ScrollPosition);
        Assert.Equal(Enumerable.Range(361, 9), s.LiveIndexes());
        // This asks for 48,000 units upwards from 18,120, so it also shows that the position stops
        // at 0.
        for (int i = 0; i < 200; i++) s.Wheel(2);
        Assert.Equal(0f, s.List.ScrollPosition);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], s.LiveIndexes());
        // An offset that cuts an item at both edges shows seven items, and two spares make nine. A
        // higher count would mean that objects are created anew instead of being reused.
        Assert.Equal(9, s.Created); // the most ever live at once
        Assert.Null(s.List.GetItem(7));
    }

    // a wheel or a drag can take the focused item out of the list; its object then shows another index
    [Fact]
    public void A_focused_item_scrolled_out_hands_the_focus_to_the_nearest_item_in_view()
    {
        ScrollList? list = null;
        using var s = new ListScene(40, configure: l =>
        {
            list = l;
            l.Transform.Parent!.GameObject.AddComponent<FocusScope>();
            // as a song browser does: a focused card is shown whole (here, where the wheel is heading, it is not)
            l.CreateItem = parent =>
            {
                var go = new GameObject("item", parent);
                go.AddComponent<Image>();
                go.AddComponent<Button>().Focused += () => list!.EnsureVisible(list.IndexOf(go));
                return go;
            };
        });
        var first = s.List.GetItem(0)!.GetComponent<Button>()!;
        Focus.Set(first);
        s.T.Frames(1);
        Assert.Same(first, Focus.Current);

        int FocusedIndex() => s.List.IndexOf(Focus.Current!.GameObject);
        s.Wheel(-5); // down past the focused item: 600 units, item 12 at the top edge
        Assert.Equal(s.List.FirstVisible, FocusedIndex());
        s.Wheel(-1); // 720: item 14 is cut by the top edge, so the next whole one takes the focus
        Assert.Equal(15, FocusedIndex());
        s.Wheel(-1); // 840: item 15 is just out of sight, its object still live past the edge; 16 is cut
        Assert.Equal(17, FocusedIndex());
        int kept = FocusedIndex();
        s.Wheel(1); // the focused item stays in view: the focus stays on it
        Assert.Equal(kept, FocusedIndex());
        for (int i = 0; i < 10; i++) s.Wheel(-3); // to the end, far past it
        Assert.Equal(s.List.FirstVisible, FocusedIndex());
        s.Wheel(9); // back up past it the other way, to 620: the nearest whole one is now the last (17, as 18 is cut)
        Assert.Equal(17, FocusedIndex());
        Assert.Equal($"item {FocusedIndex()}", Focus.Current!.GameObject.Name);

        // the code bringing a barely visible item into view (the keyboard moved the focus there) keeps it there
        s.List.SmoothTime = 0.2f;
        var cut = s.List.GetItem(18)!.GetComponent<Button>()!;
        Focus.Set(cut);
        s.List.EnsureVisible(18, smooth: true);
        s.T.Frames(30);
        Assert.Same(cut, Focus.Current);

        // an eased wheel scroll hands the focus on as it goes and still reaches where the wheel sent it
        s.List.ScrollPosition = 0;
        Focus.Set(s.List.GetItem(0)!.GetComponent<Button>());
        s.Wheel(-10);
        s.T.Frames(240);
        Assert.InRange(s.List.ScrollPosition, 1199f, 1200f);
        Assert.Equal(1f, WhollyShown(FocusedIndex()));
    }

    private static float WhollyShown(int index) => index is >= 24 and <= 29 ? 1f : 0f; // 1200..1500 shows items 24 to 29

    [Fact]
    public void Mixed_heights_with_gaps_and_padding_lay_out_from_the_top()
    {
        // heights 40, 80, 40, 80, …; 10 units before every item but the first; 20 units of padding
        using var s = new ListScene(100, i => i % 2 == 0 ? 40f : 80f, l =>
        {
            l.Padding = 20f;
            l.SpaceBefore = i => i == 0 ? 0f : 10f;
        });
        // item 0: 20..60, item 1: 70..150, item 2: 160..200, item 3: 210..290, item 4: 300..340
        Assert.Equal((0, 3), (s.List.FirstVisible, s.List.LastVisible));
        Assert.Equal(ListScene.ViewTop + 110f, s.ScreenOf(1).Y, 3);
        Assert.Equal(ListScene.CentreX, s.ScreenOf(1).X, 3);
        // Content is 2,000 + 4,000 for the items, 990 for the 99 gaps and 40 for padding at both
        // ends. Less the 300-unit viewport, that leaves 6,730 to scroll.
        Assert.Equal(50 * 40f + 50 * 80f + 99 * 10f + 40f - 300f, s.List.MaxScroll);

        s.List.ScrollPosition = 155f; // inside the gap before item 2: item 1 has just left
        // item 5: 350..430, item 6: 440..480 just shows at the bottom
        Assert.Equal((2, 6), (s.List.FirstVisible, s.List.LastVisible));
        // No frame has run since the position was set, so the live objects must already match the
        // new window here.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], s.LiveIndexes());
    }

    [Fact]
    public void Items_past_the_viewport_edge_neither_draw_nor_take_clicks()
    {
        using var s = new ListScene(100);
        s.List.ScrollPosition = 25f; // item 0 half out at the top (screen 185..235), item 7 live but wholly below
        s.T.Frames(1);

        var frame = s.T.Backend.LastFrame;
        int push = Array.FindIndex(frame, c => c.Kind == DrawKind.ClipPush);
        int pop = Array.FindIndex(frame, c => c.Kind == DrawKind.ClipPop);
        Assert.Equal((new Vector2(440, ListScene.ViewTop), new Vector2(400, 300)), (frame[push].Position, frame[push].Size));
        // Item 6 spans screen y 485..535 and is cut by the bottom edge at 510, so both
        // half-visible ends, 0 and 6, must be drawn between the push and the pop.
        for (int index = 0; index <= 6; index++)
        {
            var image = s.List.GetItem(index)!.GetComponent<Image>();
            Assert.InRange(Array.FindIndex(frame, c => c.Source0 == image), push + 1, pop - 1);
        }
        // Item 7 starts at screen y 535. It exists as the spare past the edge, yet must leave no
        // draw command.
        var below = s.List.GetItem(7)!.GetComponent<Image>();
        Assert.DoesNotContain(frame, c => c.Source0 == below);

        s.Click(new Vector2(ListScene.CentreX, 195f)); // on item 0, above the viewport
        Assert.Empty(s.Clicks);
        // The same item 0 (screen 185..235), now at a point below the viewport's top edge at 210,
        // so the click counts.
        s.Click(new Vector2(ListScene.CentreX, 225f));
        Assert.Equal([0], s.Clicks);
    }

    [Fact]
    public void A_drag_scrolls_and_does_not_click_the_button_it_started_on_a_plain_click_does()
    {
        using var s = new ListScene(100);
        var onItem3 = s.ScreenOf(3);
        s.Click(onItem3);
        Assert.Equal([3], s.Clicks);

        // pointer up by 100 pixels in 10 steps: the first step crosses the threshold, the other 90 pixels move the list
        long released = s.T.Backend.Drag(onItem3, onItem3 - new Vector2(0, 100), steps: 10);
        s.T.Engine.RunUntil(() => s.T.Backend.Frame == released - 1); // the last move, not yet the release
        Assert.Equal(90f, s.List.ScrollPosition, 3);
        Assert.Equal(onItem3.Y - 90f, s.ScreenOf(3).Y, 3);
        s.T.Frames(120); // released: coasts on a little, then stops
        Assert.Equal([3], s.Clicks);
        float rest = s.List.ScrollPosition;
        // More than the 90 units of the drag itself shows that the release added movement; the
        // upper bound catches a coast that runs away.
        Assert.InRange(rest, 91f, 400f);
        s.T.Frames(5);
        Assert.Equal(rest, s.List.ScrollPosition);
        Assert.Equal(s.List.FirstVisible - 1, s.LiveIndexes()[0]);

        // dragging down past the start stops at the start
        s.T.Backend.Drag(new Vector2(ListScene.CentreX, 300), new Vector2(ListScene.CentreX, 500), steps: 4);
        s.T.Frames(30);
        Assert.Equal(0f, s.List.ScrollPosition);

        // a small wobble is still a click
        var onItem1 = s.ScreenOf(1);
        // Six pixels in total stay under the threshold that a single 10-pixel step crossed above.
        // The list is already at its start and this pulls further down, so the click, not the
        // position, is what shows that no drag began.
        s.T.Backend.Drag(onItem1, onItem1 + new Vector2(0, 6), steps: 2);
        s.T.Frames(5);
        Assert.Equal([3, 1], s.Clicks);
        Assert.Equal(0f, s.List.ScrollPosition);
    }

    [Fact]
    public void A_horizontal_list_runs_left_to_right_and_drags_sideways()
    {
        using var s = new ListScene(50, configure: l =>
        {
            l.Axis = ScrollAxis.Horizontal;
            l.ViewSize = new Vector2(300, 100);
            l.ItemWidth = _ => 50f;
            l.ItemHeight = _ => 80f;
        });
        // viewport x 490..790
        Assert.Equal(490f + 25f, s.ScreenOf(0).X, 3);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], s.LiveIndexes());
        var from = s.ScreenOf(2);
        long released = s.T.Backend.Drag(from, from - new Vector2(60, 0), steps: 6); // to the left: on through the list
        s.T.Engine.RunUntil(() => s.T.Backend.Frame == released - 1); // the last move, not yet the release
        // Six steps of 10 pixels: the first is spent on crossing the threshold and the other five
        // move the list by 50.
        Assert.Equal(50f, s.List.ScrollPosition, 3);
        s.T.Frames(30);
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void Page_keys_home_and_end_scroll_a_keyboard_target_or_the_list_under_the_pointer()
    {
        using var s = new ListScene(100);
        s.T.Backend.MovePointer(new Vector2(100, 100)); // away from the list
        s.Key(Key.PageDown);
        Assert.Equal(0f, s.List.ScrollPosition);

        s.T.Backend.MovePointer(new Vector2(ListScene.CentreX, 360));
        s.Key(Key.PageDown);
        // A page is the length of the viewport, 300 units here.
        Assert.Equal(300f, s.List.ScrollPosition);

        // With this set the list takes keys wherever the pointer is, so the pointer is moved away
        // again before the next key.
        s.List.KeyboardTarget = true;
        s.T.Backend.MovePointer(new Vector2(100, 100));
        s.Key(Key.End);
        Assert.Equal(s.List.MaxScroll, s.List.ScrollPosition);
        // The end is 100 × 50 - 300 = 4,700, where items 94..99 fill the view. Only the upper side
        // has a spare, as nothing follows item 99.
        Assert.Equal([93, 94, 95, 96, 97, 98, 99], s.LiveIndexes());
        s.Key(Key.PageDown); // already at the end
        Assert.Equal(s.List.MaxScroll, s.List.ScrollPosition);
        s.Key(Key.PageUp);
        Assert.Equal(s.List.MaxScroll - 300f, s.List.ScrollPosition);
        s.Key(Key.Home);
        Assert.Equal(0f, s.List.ScrollPosition);
    }

    [Fact]
    public void A_popup_over_the_list_takes_the_wheel_and_the_drag()
    {
        using var s = new ListScene(100);
        var popup = new GameObject("popup", s.Canvas.Transform).AddComponent<Image>();
        // Centred on the canvas, this covers screen x 240..1040 and y 60..660, the whole viewport.
        // The frame that follows draws it, which makes it pickable before the wheel turns.
        popup.Size = new Vector2(800, 600);
        s.T.Frames(1);
        s.Wheel(-1);
        var from = new Vector2(ListScene.CentreX, 400);
        s.T.Backend.Drag(from, from - new Vector2(0, 100), steps: 5);
        s.T.Frames(10);
        Assert.Equal(0f, s.List.ScrollPosition);

        popup.GameObject.SetActive(false);
        s.T.Frames(1);
        // Repeating the same notch with the popup hidden shows that the popup, not the scene,
        // blocked the first one.
        s.Wheel(-1);
        Assert.Equal(120f, s.List.ScrollPosition);
    }

    [Fact]
    public void The_wheel_eases_to_its_target_and_raises_scrolled_on_the_way()
    {
        var seen = new List<float>();
        using var s = new ListScene(100, configure: l =>
        {
            l.SmoothTime = 0.06f;
            l.Scrolled += seen.Add;
        });
        s.Wheel(-2);
        // Two notches aim at 240. One frame later the position must have left 0 without having
        // arrived.
        Assert.InRange(s.List.ScrollPosition, 1f, 239f);
        s.T.Frames(60);
        Assert.Equal(240f, s.List.ScrollPosition);
        Assert.True(seen.Count > 2, "one notice per moving frame");
        Assert.Equal(240f, seen[^1]);
        // Strictly rising values rule out an overshoot, a step back and a repeated notice for an
        // unchanged position.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1]);
    }

    /// <summary>
    /// The first two words of a case name are the method and the index, which the test parses; any
    /// words after them are labels. EnsureVisible moves no further than needed: from 500 the view
    /// is 500..800, so item 20 (1000..1050) is aligned at the bottom, giving 750, item 7 (350..400)
    /// at the top, giving 350, and item 12 (600..650) moves nothing. Indexes out of range act as
    /// the nearest valid one.
    /// </summary>
    public static TheoryData<string, float, float> Jumps => new()
    {
        // case, from, expected position (items 0..99, 50 each: max 4700)
        { "ScrollTo 10", 0f, 500f },
        { "ScrollTo -5", 900f, 0f },
        { "ScrollTo 1000", 0f, 4700f },
        { "ScrollTo 98", 0f, 4700f },
        { "EnsureVisible 20 below", 500f, 1050f - 300f },
        { "EnsureVisible 7 above", 500f, 350f },
        { "EnsureVisible 12 in view", 500f, 500f },
        { "EnsureVisible 0", 10f, 0f },
        { "EnsureVisible 500", 0f, 4700f },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void ScrollTo_and_EnsureVisible_stay_within_range(string @case, float from, float expected)
    {
        using var s = new ListScene(100);
        s.List.ScrollPosition = from;
        var parts = @case.Split(' ');
        int index = int.Parse(parts[1]);
        if (parts[0] == "ScrollTo") s.List.ScrollTo(index);
        else s.List.EnsureVisible(index, smooth: false);
        Assert.Equal(expected, s.List.ScrollPosition);
        s.T.Frames(1);
        // The first live item is the one before the first visible, except at the start, where
        // there is none before it.
        Assert.Equal(s.List.FirstVisible - (s.List.FirstVisible > 0 ? 1 : 0), s.LiveIndexes()[0]);
    }

    [Fact]
    public void A_smooth_EnsureVisible_gets_there_over_a_few_frames()
    {
        using var s = new ListScene(100, configure: l => l.SmoothTime = 0.06f);
        s.List.EnsureVisible(20);
        // The call sets a target and leaves the position alone; the frames that follow do the
        // moving.
        Assert.Equal(0f, s.List.ScrollPosition);
        s.T.Frames(60);
        Assert.Equal(750f, s.List.ScrollPosition);
        Assert.NotNull(s.List.GetItem(21)); // the next item is ready for a step down
    }

    [Fact]
    public void Rebuild_fills_only_what_is_new_and_keeps_the_position_within_range()
    {
        using var s = new ListScene(20);
        s.List.ScrollPosition = 600f; // 12..17 in view, 11..18 live
        s.Fills.Clear();

        // The second argument counts the items at the end that are new, not the index where they
        // start: 40 - 20 = 20 here, past the last live item 18, while 40 - 25 = 15 in the next
        // call reaches into the live range.
        s.List.Rebuild(40, 20); // appended at the end: nothing live changed
        Assert.Empty(s.Fills);
        Assert.Equal(600f, s.List.ScrollPosition);
        Assert.Equal(40 * 50f - 300f, s.List.MaxScroll);

        s.List.Rebuild(40, 25); // 15..39 are new: the live ones from 15 on are filled again
        Assert.Equal([15, 16, 17, 18], s.Fills);

        s.Fills.Clear();
        s.List.Rebuild(10, 0); // fewer: the position comes back to the new end
        // Ten items make 500 units, so the position drops from 600 to 200. None of items 3..9 was
        // live before, which is why each is filled although the call names no new ones.
        Assert.Equal(200f, s.List.ScrollPosition);
        Assert.Equal([3, 4, 5, 6, 7, 8, 9], s.LiveIndexes());
        Assert.Equal([3, 4, 5, 6, 7, 8, 9], s.Fills.Order());

        s.Fills.Clear();
        s.List.RefreshVisible();
        Assert.Equal([3, 4, 5, 6, 7, 8, 9], s.Fills);

        s.Fills.Clear();
        s.List.SetItemCount(12); // everything may have changed
        Assert.Equal(200f, s.List.ScrollPosition);
        // The range now ends at 12 × 50 - 300 = 300, so 200 stays valid, and item 10 joins as the
        // spare below. Order() is used because the order of filling is not part of the check.
        Assert.Equal([3, 4, 5, 6, 7, 8, 9, 10], s.Fills.Order());
        s.T.Frames(1);
        Assert.Equal([3, 4, 5, 6, 7, 8, 9, 10], s.LiveIndexes());
    }

    [Fact]
    public void An_empty_list_shows_nothing_and_takes_every_input_quietly()
    {
        using var s = new ListScene(30);
        s.List.ScrollPosition = 500f;
        s.List.SetItemCount(0);
        Assert.Empty(s.LiveIndexes());
        Assert.Equal((-1, -1, 0f, 0f), (s.List.FirstVisible, s.List.LastVisible, s.List.MaxScroll, s.List.ScrollPosition));
        // Wheel also leaves the pointer over the list, so the End key that follows is aimed at it.
        s.Wheel(-1);
        s.Key(Key.End);
        s.T.Backend.Drag(new Vector2(ListScene.CentreX, 400), new Vector2(ListScene.CentreX, 200), steps: 4);
        s.T.Frames(10);
        s.List.ScrollTo(3);
        s.List.EnsureVisible(3);
        s.List.RefreshVisible();
        Assert.Null(s.List.GetItem(0));
        Assert.Equal(-1, s.List.IndexOf(s.List.GameObject));
        Assert.DoesNotContain(s.T.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Bad_sizes_count_as_one_unit_and_a_failing_fill_is_logged_and_skipped()
    {
        float[] heights = [0f, -5f, float.NaN, 50f, 50f];
        using var s = new ListScene(5, i => heights[i], l =>
        {
            var fill = l.Fill!;
            l.Fill = (i, go) =>
            {
                // The scene's own fill runs before the throw, so item 1 already has its name and
                // its entry in Fills. LiveIndexes depends on that name matching the index.
                fill(i, go);
                if (i == 1) throw new InvalidOperationException("no cover art");
            };
        });
        Assert.Equal(0f, s.List.MaxScroll); // 1 + 1 + 1 + 50 + 50 units fit in the viewport
        Assert.Equal((0, 4), (s.List.FirstVisible, s.List.LastVisible));
        // The three bad heights take one unit each, so item 3 starts at 3 and its centre is 25
        // further down.
        Assert.Equal(ListScene.ViewTop + 3f + 25f, s.ScreenOf(3).Y, 3);
        Assert.True(s.T.Log.Contains("ScrollList 'songs': Fill of item 1 failed", LogLevel.Error));
        Assert.Equal([0, 1, 2, 3, 4], s.LiveIndexes());
    }
}
