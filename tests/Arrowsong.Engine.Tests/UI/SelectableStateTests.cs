/*
 * Runs whole engine frames against a test backend and checks how selectable elements show hover,
 * press, disabled and focus state. Each test builds its scene in the TestEngine callback, then
 * changes input or objects, runs frames and reads the drawn colour, the focused name or the last
 * frame's draw commands. In those commands the focus ring carries the Selectable as Source0 while
 * the element's own quad carries its Image, which is how the tests tell the two apart.
 */
using System.Numerics;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;
using static Arrowsong.Engine.Tests.UI.FocusFixture;

namespace Arrowsong.Engine.Tests.UI;

public sealed class SelectableStateTests
{
    private static readonly Color Tab = new(0.2f, 0.4f, 0.8f);
    private static readonly Color SelectedTab = new(0.9f, 0.5f, 0.1f);

    [Fact]
    public void Hover_and_pressed_tints_multiply_the_graphics_colour_without_changing_it()
    {
        // The scene callback assigns both; null! only quiets the compiler, so they must not be
        // read before it has run.
        Button button = null!;
        Image image = null!;
        using var t = new TestEngine(_ =>
        {
            var scope = Scope("screen");
            button = Button(scope, "Tab", 0, 0);
            image = button.GetComponent<Image>()!;
            image.Color = Tab;
        });
        t.Backend.MovePointer(ScreenAt(300, 300));
        t.Frames(2);
        Assert.Equal(Tab, t.DrawnColor(image));

        t.Backend.MovePointer(ScreenAt(10, 5));
        t.Frames(1);
        Assert.True(button.IsHovered);
        Assert.Equal(Tab * button.HoverTint, t.DrawnColor(image));

        t.Backend.PointerDown(ScreenAt(10, 5));
        t.Frames(1);
        Assert.True(button.IsPressed);
        // The pointer is still over the button, yet only the pressed tint applies: the two tints
        // are not multiplied together.
        Assert.Equal(Tab * button.PressedTint, t.DrawnColor(image));

        // the game selects the tab while it is held: the release shows the game's colour, not the one from before
        image.Color = SelectedTab;
        t.Backend.PointerUp();
        t.Backend.MovePointer(ScreenAt(300, 300));
        t.Frames(1);
        Assert.Equal((false, false), (button.IsPressed, button.IsHovered));
        Assert.Equal(SelectedTab, image.Color);
        Assert.Equal(SelectedTab, t.DrawnColor(image));

        // A disabled button ignores the pointer held down on it, and its tint multiplies the
        // colour the game set last.
        button.Interactable = false;
        t.Backend.MovePointer(ScreenAt(10, 5));
        t.Backend.PointerDown(ScreenAt(10, 5));
        t.Frames(1);
        Assert.Equal((false, false), (button.IsPressed, button.IsHovered));
        Assert.Equal(SelectedTab * button.DisabledTint, t.DrawnColor(image));
        Assert.Equal(SelectedTab, image.Color);
    }

    [Fact]
    public void A_pointer_press_focuses_an_element_of_the_top_scope_only()
    {
        using var t = new TestEngine(_ =>
        {
            var screen = Scope("screen");
            Button(screen, "A", -200, 0);
            Button(screen, "B", 200, 0).Navigable = false;
            var hud = new GameObject("hud").AddComponent<Canvas>(); // no scope: not reachable by the keyboard
            Button(hud, "Pause", 0, 200);
        });
        t.Frames(1);
        Press(t, ScreenAt(200, 0));
        Assert.Equal("B", FocusedName); // pointer-only elements take the focus from the pointer
        Press(t, ScreenAt(0, 200));
        Assert.Equal("B", FocusedName);
        // B holds the focus without a place in the Tab order, so Tab goes to A; with A the only
        // stop, the next Tab stays there.
        t.Tap(Key.Tab);
        Assert.Equal("A", FocusedName);
        t.Tap(Key.Tab);
        Assert.Equal("A", FocusedName); // B is not in the Tab order
    }

    [Fact]
    public void The_ring_is_drawn_after_every_canvas_around_the_focused_element_and_turns_with_it()
    {
        FocusScope screen = null!;
        Button button = null!;
        using var t = new TestEngine(_ =>
        {
            screen = Scope("screen");
            button = Button(screen, "Play", 100, 50);
            var above = new GameObject("above").AddComponent<Canvas>();
            above.SortOrder = 5;
            new GameObject("badge", above.Transform).AddComponent<Image>();
        });
        t.Frames(1);
        var frame = t.Backend.LastFrame;
        // FindIndex gives -1 when there is no ring, and 0 would mean nothing was drawn before it,
        // so both fail the check below.
        int first = Array.FindIndex(frame, c => c.Source0 == button);
        Assert.True(first > 0, "no ring drawn");
        // The slice runs to the end of the frame, so even the badge on the canvas with SortOrder 5
        // must come before the ring.
        Assert.All(frame[first..], c => Assert.Same(button, c.Source0));

        // the element is 100×50 centred at (740, 310) on screen; the ring's outer edge lies Gap + Width + Edge beyond it
        float reach = FocusRing.Gap + FocusRing.Width + FocusRing.Edge;
        var (min, max) = Bounds(frame[first..]);
        AssertNear(new Vector2(690 - reach, 285 - reach), min);
        AssertNear(new Vector2(790 + reach, 335 + reach), max);

        button.Transform.LocalRotation = 30f;
        t.Frames(1);
        var turned = Array.FindAll(t.Backend.LastFrame, c => c.Source0 == button);
        var element = Array.Find(t.Backend.LastFrame, c => c.Source0 == button.GetComponent<Image>());
        Assert.All(turned, c => Assert.Equal(element.Rotation, c.Rotation, 3));
        // The ring's quads share the element's Position as their pivot and carry their offset in
        // Origin, so one angle turns ring and element together.
        Assert.All(turned, c => AssertNear(element.Position, c.Position));

        screen.Enabled = false;
        t.Frames(1);
        // The button's own quad has an Image as its source, so this looks for ring commands only
        // and holds even if the button is still drawn.
        Assert.DoesNotContain(t.Backend.LastFrame, c => c.Source0 is Selectable);
    }

    [Fact]
    public void In_a_masked_list_the_ring_is_clipped_with_its_element_and_gone_once_the_element_scrolls_out()
    {
        FocusScope screen = null!;
        Button card = null!;
        using var t = new TestEngine(_ =>
        {
            screen = Scope("screen");
            var list = new GameObject("list", screen.Transform);
            list.AddComponent<RectMask>().Size = new Vector2(300, 200);
            card = Button(list.GetComponent<RectMask>()!, "card", 0, 0);
        });
        t.Frames(1);
        var frame = t.Backend.LastFrame;
        int first = Array.FindIndex(frame, c => c.Source0 == card);
        Assert.True(first > 0, "no ring drawn");
        // The clip commands carry the card as their source too; push first and pop last puts the
        // ring's quads inside the clip.
        Assert.Equal(DrawKind.ClipPush, frame[first].Kind);
        Assert.Equal(DrawKind.ClipPop, frame[Array.FindLastIndex(frame, c => c.Source0 == card)].Kind);

        // scrolled below the list's window: neither the card nor its ring is drawn (over the wallet, say)
        card.Transform.LocalPosition = new Vector2(0, -400);
        t.Frames(1);
        Assert.DoesNotContain(t.Backend.LastFrame, c => c.Source0 == card);
    }

    private static void Press(TestEngine t, Vector2 at)
    {
        // A frame after each half lets the engine see the pointer down before it goes up.
        t.Backend.PointerDown(at);
        t.Frames(1);
        t.Backend.PointerUp();
        t.Frames(1);
    }

    // unrotated quads: top-left is Position - Origin
    private static (Vector2 Min, Vector2 Max) Bounds(DrawCommand[] commands)
    {
        // Extremes to start from, so the first quad replaces both; an empty array would return
        // them unchanged, with Min above Max.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in commands)
        {
            var tl = c.Position - c.Origin;
            min = Vector2.Min(min, tl);
            max = Vector2.Max(max, tl + c.Size);
        }
        return (min, max);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
