/*
 * Drives the engine's gamepad input through whole frames and checks what a game would read
 * afterwards. Each test builds its own engine, scripts a controller on the backend, runs frames so
 * that the script reaches the input, and then reads the same input object that game code uses.
 * Scripting has no visible effect until the next frame runs, so the order is always script, frame,
 * question. Presses and plug changes are reported for one frame, while held buttons and axis
 * values last until something changes them.
 */
using Arrowsong.Engine.Input;

namespace Arrowsong.Engine.Tests;

/// <summary>Gamepads scripted through the headless backend: timed presses, the stick's directions, plugging and the menu keys.</summary>
public sealed class GamepadInputTests
{
    /// <summary>
    /// The frame lasts 1/30 s, about 33 ms, so all the scripted moments from 4 to 20 ms after the
    /// last frame fall inside the single frame that follows.
    /// </summary>
    [Fact]
    public void Gamepad_presses_keep_their_exact_times_in_one_order_with_the_keys()
    {
        using var t = new TestEngine(frameStep: 1.0 / 30);
        t.Backend.ConnectGamepad(1, "Dance Pad");
        t.Frames(2);
        double now = t.Engine.Time.RealTime;
        t.Backend.GamepadButtonAt(now + 0.004, 1, GamepadButton.DPadLeft, true);
        t.Backend.KeyAt(now + 0.009, Key.D, true);
        t.Backend.GamepadButtonAt(now + 0.013, 1, GamepadButton.DPadLeft, false);
        // no controller in slot 2: nobody pressed that
        t.Backend.GamepadButtonAt(now + 0.020, 2, GamepadButton.A, true);
        t.Frames(1);

        var input = t.Engine.Input;
        Assert.Equal(
        [
            InputEvent.GamepadChange(now + 0.004, 1, GamepadButton.DPadLeft, true),
            InputEvent.KeyChange(now + 0.009, Key.D, true),
            InputEvent.GamepadChange(now + 0.013, 1, GamepadButton.DPadLeft, false),
        ], input.Events.ToArray());
        // The button went down and up within one frame, so the press is still reported although
        // the button is no longer held. A game that looked only at held buttons would miss the
        // tap.
        Assert.True(input.GetGamepadButtonDown(GamepadButton.DPadLeft));
        Assert.False(input.GetGamepadButton(GamepadButton.DPadLeft));
        Assert.False(input.GetGamepadButtonDown(GamepadButton.A));
        Assert.Equal("Dance Pad", input.GamepadName(1));
    }

    public static TheoryData<string, float[], GamepadButton[]> StickPushes => new()
    {
        // the left stick's x axis, move after move; the direction buttons held after the last
        { "a small push is no press", [0.4f], [] },
        { "well over presses", [0.6f], [GamepadButton.LeftStickRight] },
        { "eased back inside the band stays pressed", [0.6f, 0.35f], [GamepadButton.LeftStickRight] },
        { "back under the band lets go", [0.6f, 0.2f], [] },
        { "across to the other side", [0.6f, -0.7f], [GamepadButton.LeftStickLeft] },
    };

    /// <summary>
    /// The rows fix the band only roughly: 0.6 presses and 0.4 does not, while 0.35 keeps a press
    /// and 0.2 ends it. One frame runs per move, because the result depends on whether the
    /// direction was already pressed.
    /// </summary>
    [Theory]
    [MemberData(nameof(StickPushes))]
    public void The_left_stick_presses_its_directions_with_a_band_between_press_and_let_go(string @case, float[] moves, GamepadButton[] held)
    {
        using var t = new TestEngine();
        t.Backend.ConnectGamepad(0);
        foreach (float x in moves)
        {
            t.Backend.SetGamepadAxis(0, GamepadAxis.LeftX, x);
            t.Frames(1);
        }
        var input = t.Engine.Input;
        GamepadButton[] directions = [GamepadButton.LeftStickLeft, GamepadButton.LeftStickRight, GamepadButton.LeftStickUp, GamepadButton.LeftStickDown];
        // The pressed directions are gathered in the order of the array above and must equal the
        // expected list exactly, so a leftover press of the opposite side fails too.
        Assert.True(held.SequenceEqual(directions.Where(d => input.GetGamepadButton(0, d))), @case);
        // The axis keeps the last raw value, even where it is too small to press a direction.
        Assert.Equal(moves[^1], input.GetGamepadAxis(0, GamepadAxis.LeftX));
    }

    [Fact]
    public void A_stick_moved_at_an_exact_time_presses_its_direction_at_that_time()
    {
        using var t = new TestEngine(frameStep: 1.0 / 30);
        t.Backend.ConnectGamepad(0);
        t.Frames(1);
        double now = t.Engine.Time.RealTime;
        // The later move is scripted first on purpose: the events must come out by time, 5 ms
        // before 10 ms, and not by the order of the calls. A positive y value means down.
        t.Backend.GamepadAxisAt(now + 0.010, 0, GamepadAxis.LeftY, 0.9f);
        t.Backend.GamepadButtonAt(now + 0.005, 0, GamepadButton.A, true);
        t.Frames(1);
        Assert.Equal(
            [InputEvent.GamepadChange(now + 0.005, 0, GamepadButton.A, true), InputEvent.GamepadChange(now + 0.010, 0, GamepadButton.LeftStickDown, true)],
            t.Engine.Input.Events.ToArray());
    }

    [Fact]
    public void Unplugging_lets_go_of_every_held_button_and_names_the_controller_that_went()
    {
        using var t = new TestEngine();
        var input = t.Engine.Input;
        t.Backend.ConnectGamepad(0, "Pad One");
        t.Frames(1);
        Assert.True(input.GamepadConnectedNow(0) && input.IsGamepadConnected(0));
        t.Backend.SetGamepadButton(0, GamepadButton.DPadUp, true);
        t.Backend.SetGamepadAxis(0, GamepadAxis.LeftX, -1f);
        t.Frames(1);
        // The connection was announced in the previous frame only; IsGamepadConnected is the
        // lasting answer.
        Assert.False(input.GamepadConnectedNow(0));

        t.Backend.DisconnectGamepad(0);
        t.Frames(1);
        Assert.True(input.GamepadDisconnectedNow(0, out string name));
        Assert.Equal("Pad One", name);
        Assert.False(input.IsGamepadConnected(0));
        // The release events come from the unplugging alone, since the script lets go of nothing.
        // The stick's direction is released like a real button, after the D-pad's.
        Assert.Equal([GamepadButton.DPadUp, GamepadButton.LeftStickLeft], input.Events.ToArray().Where(e => !e.Down).Select(e => e.GamepadButton));
        Assert.Equal(0f, input.GetGamepadAxis(0, GamepadAxis.LeftX));
        t.Frames(1);
        Assert.False(input.GamepadDisconnectedNow(0, out _));
    }

    [Fact]
    public void The_D_pad_A_and_B_answer_as_menu_keys_until_turned_off_and_a_taken_key_takes_its_button()
    {
        using var t = new TestEngine();
        var input = t.Engine.Input;
        t.Backend.ConnectGamepad(0);
        t.Frames(1);

        // Down is held and A only tapped, so that later frames can tell a held menu key from a new
        // press.
        t.Backend.SetGamepadButton(0, GamepadButton.DPadDown, true);
        t.Backend.TapGamepadButton(0, GamepadButton.A);
        t.Frames(1);
        Assert.True(input.GetKeyDown(Key.Down) && input.GetKey(Key.Down) && input.GetKeyDown(Key.Enter));
        // the keyboard's own questions see no key
        Assert.False(input.GetKeyboardKeyDown(Key.Enter) || input.TryGetKeyDown(out _));
        // Consuming the key must also remove the button behind it, or one press of A could act
        // twice. The D-pad's press is untouched and becomes the first one found.
        input.ConsumeKey(Key.Enter);
        Assert.False(input.GetKeyDown(Key.Enter) || input.GetGamepadButtonDown(GamepadButton.A));
        Assert.True(input.TryGetGamepadButtonDown(out int pad, out var first) && (pad, first) == (0, GamepadButton.DPadDown));

        t.Frames(1);
        Assert.False(input.GetKeyDown(Key.Down));
        Assert.True(input.GetKey(Key.Down)); // still held: a held D-pad repeats as a held arrow key does

        input.GamepadMenuKeys = false;
        t.Backend.TapGamepadButton(0, GamepadButton.B);
        t.Frames(1);
        // The D-pad is still physically held here, yet its arrow key is gone as soon as the
        // mapping is off.
        Assert.False(input.GetKeyDown(Key.Escape) || input.GetKey(Key.Down));
        Assert.True(input.GetGamepadButtonDown(GamepadButton.B));
    }
}
