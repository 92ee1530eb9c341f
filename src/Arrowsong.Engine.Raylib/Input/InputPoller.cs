using System.Runtime.InteropServices;
using Arrowsong.Engine.Desktop.Window;
using Arrowsong.Engine.Input;
using Raylib_cs;
using GamepadButton = Arrowsong.Engine.Input.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Arrowsong.Engine.Desktop.Input;

/// <summary>
/// Gathers raylib's input over any number of event polls until a frame takes it. raylib forgets its key-press
/// queue and its previous levels at every poll, so this keeps its own levels, compares each read with them and
/// writes every change as an event stamped with the time of the poll that saw it. Gamepads are read the same way
/// (raylib reads only controllers it has a mapping for); one that comes or goes between two polls is noticed by
/// the later one.
/// </summary>
internal sealed class InputPoller
{
    private static readonly MouseButton[] RaylibButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _buttons = new bool[3];
    private readonly GamepadState[] _pads = [new(), new(), new(), new()];
    // a frame's worth of polls at a millisecond each, with room to spare: growing would allocate in a frame
    private readonly List<InputEvent> _events = new(256);
    private float _wheel;
    private bool _readSinceHandOver;

    /// <summary>The changes gathered since the last hand-over, in time order.</summary>
    public ReadOnlySpan<InputEvent> Pending => CollectionsMarshal.AsSpan(_events);

    /// <summary>Whether some poll has been read since the last hand-over.</summary>
    public bool HasRead => _readSinceHandOver;

    /// <summary>Reads raylib's state as its last event poll left it; <paramref name="time"/> is that poll's time.</summary>
    public void Read(double time, in Letterbox letterbox)
    {
        _readSinceHandOver = true;
        // the queue first: it holds every press of this poll, also one let go again before the levels were read
        for (int guard = 0; guard < 64; guard++)
        {
            int code = Raylib.GetKeyPressed();
            if (code == 0) break;
            var key = KeyMap.FromRaylib(code);
            if (key == Key.None) continue;
            // a held key in the queue was let go and pressed again within the poll
            if (_keys[(int)key]) _events.Add(InputEvent.KeyChange(time, key, false));
            _keys[(int)key] = true;
            _events.Add(InputEvent.KeyChange(time, key, true));
        }
        var map = KeyMap.ToRaylib;
        for (int i = 1; i < map.Length; i++)
        {
            bool down = Raylib.IsKeyDown(map[i]);
            if (down == _keys[i]) continue;
            _keys[i] = down;
            _events.Add(InputEvent.KeyChange(time, (Key)i, down));
        }
        var pointer = letterbox.WindowToLogical(Raylib.GetMousePosition());
        for (int b = 0; b < _buttons.Length; b++)
        {
            bool down = Raylib.IsMouseButtonDown(RaylibButtons[b]);
            if (down == _buttons[b]) continue;
            _buttons[b] = down;
            _events.Add(InputEvent.ButtonChange(time, (PointerButton)b, down, pointer));
        }
        // raylib's wheel move is that of its last poll only
        _wheel += Raylib.GetMouseWheelMove();
        for (int p = 0; p < _pads.Length; p++) ReadGamepad(p, time);
    }

    private void ReadGamepad(int p, double time)
    {
        var pad = _pads[p];
        bool available = Raylib.IsGamepadAvailable(p);
        if (!available)
        {
            if (pad.Connected) pad.Disconnect(p, time, _events);
            return;
        }
        if (!pad.Connected)
        {
            // the one string of a controller's life: its name, read when it comes
            pad.Connected = true;
            pad.Name = NameOf(p);
        }
        var map = GamepadMap.ToRaylib;
        for (int b = 1; b < map.Length; b++)
        {
            if (map[b] == RlButton.Unknown) continue;
            bool down = Raylib.IsGamepadButtonDown(p, map[b]);
            if (down == pad.Buttons[b]) continue;
            pad.Buttons[b] = down;
            _events.Add(InputEvent.GamepadChange(time, p, (GamepadButton)b, down));
        }
        for (int a = 0; a < pad.Axes.Length; a++) pad.Axes[a] = Raylib.GetGamepadAxisMovement(p, (RlAxis)a);
        GamepadSticks.Update(pad, p, time, _events);
    }

    private static unsafe string NameOf(int pad)
    {
        string? name = Marshal.PtrToStringUTF8((IntPtr)Raylib.GetGamepadName(pad));
        return string.IsNullOrWhiteSpace(name) ? "Controller " + (pad + 1) : name.Trim();
    }

    /// <summary>Fills a frame's input with the levels and every change since the last hand-over, and starts gathering anew.</summary>
    public void HandOver(InputState state, in Letterbox letterbox)
    {
        Array.Copy(_keys, state.Keys, _keys.Length);
        Array.Copy(_buttons, state.Buttons, _buttons.Length);
        for (int p = 0; p < _pads.Length; p++) _pads[p].CopyTo(state.Gamepads[p]);
        state.Events.Clear();
        state.Events.AddRange(Pending);
        // the pointer is a level: read it now, so a move made since the last poll (a warp) shows in this frame
        state.PointerPosition = letterbox.WindowToLogical(Raylib.GetMousePosition());
        state.WheelDelta = _wheel;
        _events.Clear();
        _wheel = 0;
        _readSinceHandOver = false;
    }
}
