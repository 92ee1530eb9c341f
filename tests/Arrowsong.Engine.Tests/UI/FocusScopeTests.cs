/*
 * Checks which focus scope owns the keyboard, what it does with Enter, Space, Tab, arrows and Esc,
 * and which keys are left for the game. Each test builds its scene in the TestEngine callback with
 * the FocusFixture helpers, then runs frames or taps keys and reads the static Focus state.
 * KeyReader components stand for game code: their press counts show whether a key was consumed
 * before their update. Changes to scopes are followed by at least one frame before the new focus
 * is read.
 */
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;
using static Arrowsong.Engine.Tests.UI.FocusFixture;

namespace Arrowsong.Engine.Tests.UI;

public sealed class FocusScopeTests
{
    [Fact]
    public void Enter_and_space_submit_the_focused_element_and_are_taken_from_the_game()
    {
        int clicks = 0;
        Toggle toggle = null!;
        KeyReader enter = null!, space = null!;
        using var t = new TestEngine(_ =>
        {
            var scope = Scope("screen");
            var play = Button(scope, "Play", 0, 0);
            play.OnClick += () => clicks++;
            scope.DefaultSelection = play;
            // Placed under the scope but focused directly further down, so it needs no position or
            // image here.
            toggle = new GameObject("Sound", scope.Transform).AddComponent<Toggle>();
            enter = new GameObject("enter").AddComponent<KeyReader>();
            enter.Key = Key.Enter;
            space = new GameObject("space").AddComponent<KeyReader>();
            space.Key = Key.Space;
        });

        // pressed on the very first frame of the screen, the default is already focused
        t.Tap(Key.Enter);
        t.Tap(Key.Space);
        // Both keys clicked the button once, and neither reader saw its press, since the focus
        // took the keys first.
        Assert.Equal((2, 0, 0), (clicks, enter.Presses, space.Presses));

        int flips = 0;
        toggle.Clicked += () => flips++;
        toggle.Focus();
        t.Tap(Key.Enter);
        // The toggle starts on, so the first flip turns it off and the second turns it on again.
        Assert.Equal((1, false), (flips, toggle.IsOn));
        t.Tap(Key.Space);
        Assert.Equal((2, true), (flips, toggle.IsOn));
    }

    [Fact]
    public void A_popup_on_a_higher_canvas_takes_and_traps_the_focus_and_gives_it_back_when_closed()
    {
        FocusScope popup = null!;
        using var t = new TestEngine(_ =>
        {
            var screen = Scope("screen");
            Button(screen, "Back", -200, 0);
            screen.DefaultSelection = Button(screen, "Play", 0, 0);
            Button(screen, "Settings", 200, 0);

            popup = Scope("popup", sortOrder: 10);
            Button(popup, "No", -100, 0);
            popup.DefaultSelection = Button(popup, "Yes", 100, 0);
            // Hidden before the first frame, so the screen gets the focus first although the
            // popup's canvas is higher.
            popup.GameObject.SetActive(false);
        });
        t.Frames(1);
        t.Tap(Key.Tab);
        // The default, Play, had the focus; Tab goes on in the order the buttons were created:
        // Back, Play, Settings.
        Assert.Equal("Settings", FocusedName);

        popup.GameObject.SetActive(true);
        t.Frames(1);
        Assert.Equal(("Yes", popup), (FocusedName, Focus.TopScope));
        var seen = new List<string?>();
        for (int i = 0; i < 3; i++) { t.Tap(Key.Tab); seen.Add(FocusedName); }
        t.Tap(Key.Right);
        seen.Add(FocusedName);
        // From Yes, three tabs wrap inside the popup to No, Yes, No, and the right arrow then goes
        // from No to Yes.
        Assert.Equal(["No", "Yes", "No", "Yes"], seen);

        // the screen's elements are out of reach while the popup is up
        FindButton("Back").Focus();
        // Read without running a frame: the request is refused at once, not undone later.
        Assert.Equal("Yes", FocusedName);

        popup.GameObject.SetActive(false);
        t.Frames(1);
        Assert.Equal("Play", FocusedName); // the screen's default, not the element focused before the popup
    }

    [Fact]
    public void The_top_scope_is_the_highest_priority_then_the_highest_canvas_then_the_latest_enabled()
    {
        using var t = new TestEngine(_ =>
        {
            // The canvas order of 20 loses to the overlay's priority of 1, because priority is
            // compared first.
            Button(Scope("high canvas", sortOrder: 20), "H", 0, 0);
            var overlay = Scope("overlay", sortOrder: 0);
            overlay.Priority = 1;
            Button(overlay, "O", 0, 0);
        });
        t.Frames(1);
        Assert.Equal("O", FocusedName);

        // The top scope is the overlay here; with priorities level, the canvas order decides, 20
        // against 0.
        Focus.TopScope!.Priority = 0;
        t.Frames(1);
        Assert.Equal("H", FocusedName);

        // same priority and canvas order: the one enabled last
        var later = Scope("later", sortOrder: 20);
        Button(later, "L", 0, 0);
        t.Frames(1);
        Assert.Equal("L", FocusedName);
    }

    [Fact]
    public void Esc_runs_the_top_scopes_cancel_once_and_the_game_does_not_see_it()
    {
        int cancels = 0;
        FocusScope scope = null!;
        KeyReader esc = null!;
        using var t = new TestEngine(_ =>
        {
            scope = Scope("screen");
            scope.Cancel = () => cancels++;
            esc = new GameObject("esc").AddComponent<KeyReader>();
            esc.Key = Key.Escape;
        });
        t.Frames(1);
        Assert.Null(Focus.Current); // a scope with nothing to focus still cancels
        t.Tap(Key.Escape);
        // A tap spans two frames, one down and one up, yet Cancel runs only for the press.
        Assert.Equal((1, 0), (cancels, esc.Presses));

        // a scope without a cancel leaves Esc to the game
        scope.Cancel = null;
        t.Tap(Key.Escape);
        Assert.Equal((1, 1), (cancels, esc.Presses));
    }

    [Fact]
    public void With_no_scope_up_the_keyboard_does_nothing_here_and_the_game_sees_every_key()
    {
        int clicks = 0;
        var readers = new List<KeyReader>();
        using var t = new TestEngine(_ =>
        {
            // A canvas without a FocusScope: its button works as an element but no scope claims
            // the keyboard.
            var canvas = new GameObject("hud").AddComponent<Canvas>();
            Button(canvas, "Pause", 0, 0).OnClick += () => clicks++;
            foreach (var key in new[] { Key.Tab, Key.Left, Key.Enter, Key.Space, Key.Escape })
            {
                var r = new GameObject("reader").AddComponent<KeyReader>();
                r.Key = key;
                readers.Add(r);
            }
        });
        t.Frames(1);
        foreach (var r in readers) t.Tap(r.Key);
        // The casts give the nulls a type, which the tuple needs to be compared with the actual
        // values.
        Assert.Equal((0, (Selectable?)null, (FocusScope?)null), (clicks, Focus.Current, Focus.TopScope));
        Assert.All(readers, r => Assert.Equal(1, r.Presses));
    }

    [Fact]
    public void A_focused_element_that_goes_away_hands_the_focus_to_the_default_and_focused_is_raised()
    {
        var focused = new List<string>();
        Button settings = null!;
        using var t = new TestEngine(_ =>
        {
            var scope = Scope("screen");
            scope.DefaultSelection = Button(scope, "Play", 0, 0);
            settings = Button(scope, "Settings", 200, 0);
            // Subscribed before the first frame so that the initial focus is recorded too; each
            // handler captures its own b.
            foreach (var b in new[] { scope.DefaultSelection, settings })
                b.Focused += () => focused.Add(b.GameObject.Name);
        });
        t.Frames(1);
        t.Tap(Key.Right);
        EngineObject.Destroy(settings.GameObject);
        t.Frames(2);
        // The default on the first frame, the arrow's move, then the default again once the
        // focused button is destroyed.
        Assert.Equal(["Play", "Settings", "Play"], focused);
    }

    /// <summary>
    /// Returns the first button with that name, so names must be unique within a test; an unknown
    /// name throws instead of returning null.
    /// </summary>
    private static Button FindButton(string name)
    {
        foreach (var b in EngineObject.FindObjectsByType<Button>())
            if (b.GameObject.Name == name) return b;
        throw new InvalidOperationException($"no button '{name}'");
    }
}
