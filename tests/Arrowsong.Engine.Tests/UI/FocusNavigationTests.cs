using Arrowsong.Engine.Input;
using Arrowsong.Engine.UI;
using static Arrowsong.Engine.Tests.UI.FocusFixture;

namespace Arrowsong.Engine.Tests.UI;

public sealed class FocusNavigationTests
{
    // canvas positions (y up); G sits nearer to A than B does, but off to the side
    //
    //   A(-200,100)      B(0,100)      C(200,100)
    //            G(-80,30)
    //   D(-200,-100)     E(0,-100)
    private static TestEngine Grid() => new(_ =>
    {
        var scope = Scope("screen");
        Button(scope, "A", -200, 100);
        Button(scope, "B", 0, 100);
        Button(scope, "C", 200, 100);
        Button(scope, "D", -200, -100);
        Button(scope, "E", 0, -100);
        Button(scope, "G", -80, 30);
    });

    [Fact]
    public void Tab_and_shift_tab_walk_the_hierarchy_order_and_wrap()
    {
        using var t = Grid();
        t.Frames(1);
        Assert.Equal("A", FocusedName); // no default set: the first in hierarchy order

        var seen = new List<string?>();
        for (int i = 0; i < 6; i++) { t.Tap(Key.Tab); seen.Add(FocusedName); }
        Assert.Equal(["B", "C", "D", "E", "G", "A"], seen);

        t.Tap(Key.Tab, held: Key.LeftShift);
        Assert.Equal("G", FocusedName);
        t.Tap(Key.Tab, held: Key.RightShift);
        Assert.Equal("E", FocusedName);
    }

    [Theory]
    [InlineData("A", Key.Right, "B")] // G is closer but off the line: the weighted distance prefers B
    [InlineData("A", Key.Down, "D")]
    [InlineData("A", Key.Left, "A")]  // nothing that way: stay
    [InlineData("A", Key.Up, "A")]
    [InlineData("B", Key.Down, "E")]  // G lies more across than along: outside the cone
    [InlineData("E", Key.Up, "B")]
    [InlineData("E", Key.Left, "D")]
    [InlineData("E", Key.Right, "C")] // on the edge of the cone
    [InlineData("C", Key.Right, "C")]
    [InlineData("G", Key.Down, "E")]
    public void Arrows_move_to_the_nearest_element_in_that_direction(string from, Key arrow, string expected)
    {
        using var t = Grid();
        t.Frames(1);
        FindButton(from).Focus();
        t.Tap(arrow);
        Assert.Equal(expected, FocusedName);
    }

    [Fact]
    public void Arrows_are_left_to_the_game_where_the_scope_turns_arrow_navigation_off()
    {
        KeyReader reader = null!;
        using var t = new TestEngine(_ =>
        {
            var scope = Scope("pager");
            scope.ArrowNavigation = false;
            Button(scope, "A", -200, 0);
            Button(scope, "B", 0, 0);
            reader = new Objects.GameObject("reader").AddComponent<KeyReader>();
            reader.Key = Key.Right;
        });
        t.Frames(1);
        t.Tap(Key.Right);
        Assert.Equal(("A", 1), (FocusedName, reader.Presses));
        t.Tap(Key.Tab); // Tab still moves
        Assert.Equal("B", FocusedName);
    }

    [Fact]
    public void A_non_interactable_button_is_skipped_and_never_clicks()
    {
        int clicks = 0;
        Button b = null!;
        using var t = new TestEngine(_ =>
        {
            var scope = Scope("screen");
            b = Button(scope, "B", 0, 0);
            b.Interactable = false;
            b.OnClick += () => clicks++;
            scope.DefaultSelection = b; // not usable: the first usable one is focused instead
            Button(scope, "A", -200, 0);
            Button(scope, "C", 200, 0);
        });
        t.Frames(1);
        Assert.Equal("A", FocusedName);
        t.Tap(Key.Tab);
        Assert.Equal("C", FocusedName);
        t.Tap(Key.Left);
        Assert.Equal("A", FocusedName);

        b.Focus();
        t.Tap(Key.Enter);
        t.Backend.PointerDown(ScreenAt(0, 0));
        t.Frames(1);
        Assert.False(b.IsPressed);
        t.Backend.PointerUp();
        t.Frames(1);
        Assert.Equal((0, "A"), (clicks, FocusedName));

        // the focused one stops being interactable: the focus goes back to the scope's first usable element
        FindButton("C").Focus();
        FindButton("C").Interactable = false;
        t.Frames(1);
        Assert.Equal("A", FocusedName);
    }

    private static Button FindButton(string name)
    {
        foreach (var b in Objects.EngineObject.FindObjectsByType<Button>())
            if (b.GameObject.Name == name) return b;
        throw new InvalidOperationException($"no button '{name}'");
    }
}
