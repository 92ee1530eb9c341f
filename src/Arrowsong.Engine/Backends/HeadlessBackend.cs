using System.Diagnostics;
using System.Numerics;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Platform;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Engine.Backends;

/// <summary>
/// No window: every frame is exactly <see cref="FrameStep"/> seconds of real time on a virtual clock, so runs are
/// repeatable and as fast as the machine allows. Input is scripted, either for the next frame or at exact times
/// between frames (<see cref="KeyAt"/>, <see cref="PointerAt"/>, <see cref="GamepadButtonAt"/>,
/// <see cref="GamepadAxisAt"/>) that its events keep; gamepads are plugged and unplugged by the script too; sound runs on the virtual
/// clock; the last frame's drawing can be kept for inspection. While the game waits on real work (a build, a
/// download) the clock stands still and each frame sleeps a little instead: the virtual clock runs far faster than
/// the wall, and would otherwise pass a time-out or the end of a run before the work is done.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    // levels as the last poll left them; its event list is refilled by every poll
    private readonly InputState _input = new();
    // KeyAt/PointerAt changes still to come, in time order
    private readonly List<InputEvent> _timed = new();
    // SetKey/SetButton changes since the last poll, stamped with the time of the poll that delivers them
    private readonly List<InputEvent> _untimed = new();
    // GamepadAxisAt moves still to come, in time order, and SetGamepadAxis moves for the next poll
    private readonly List<AxisMove> _timedAxes = new();
    private readonly List<AxisMove> _untimedAxes = new();
    private readonly SortedList<long, List<Action<HeadlessBackend>>> _script = new();
    private double _now;
    private double _lastPoll = double.NegativeInfinity;
    private long _frame;
    private bool _started;
    private bool _hold;
    private long _lastSampleWall;

    public HeadlessBackend(double frameStep = 1.0 / 60.0, bool recordDrawing = false)
    {
        if (!(frameStep > 0) || double.IsInfinity(frameStep))
            throw new ArgumentOutOfRangeException(nameof(frameStep), frameStep, "a frame must last a positive, finite time");
        FrameStep = frameStep;
        RecordDrawing = recordDrawing;
        Audio = new VirtualAudioDevice(() => _now);
    }

    public string Name => "headless";

    /// <summary>Real seconds per frame.</summary>
    public double FrameStep { get; set; }

    /// <summary>An extra pause added to the next frame only (a long frame, a hitch).</summary>
    public double NextFrameExtra { get; set; }

    /// <summary>Whether the clock stands still in frames that wait on real work (the default); off, they step as any frame.</summary>
    public bool HoldsClockForRealWork { get; set; } = true;

    /// <summary>Wall time a frame with the clock held sleeps, so a wait does not keep a core busy.</summary>
    public TimeSpan HeldFrameSleep { get; set; } = TimeSpan.FromMilliseconds(1);

    /// <summary>Frames whose clock was held for real work.</summary>
    public long HeldFrames { get; private set; }

    /// <summary>Wall-clock seconds of the frames whose clock was held (their work and their sleep).</summary>
    public double HeldSeconds { get; private set; }

    public bool RecordDrawing { get; set; }
    public DrawCommand[] LastFrame { get; private set; } = [];
    public bool CloseRequested { get; private set; }
    public bool HasFocus { get; private set; } = true;
    public IAudioBackend Audio { get; }
    public List<string> OpenedUrls { get; } = new();
    public long Frame => _frame;

    public void HoldClockForRealWork(bool hold) => _hold = hold && HoldsClockForRealWork;

    public double SampleRealTime()
    {
        // a hitch scripted for the next frame waits for the first frame that steps
        if (_started && _hold)
        {
            #pragma warning disable RS0030 // the headless frame pacer: a frame held for real work waits 1 ms instead of running game time ahead
            Thread.Sleep(HeldFrameSleep);
            #pragma warning restore RS0030
            HeldFrames++;
            HeldSeconds += Stopwatch.GetElapsedTime(_lastSampleWall).TotalSeconds;
        }
        else if (_started) { _now += FrameStep + NextFrameExtra; NextFrameExtra = 0; }
        _lastSampleWall = Stopwatch.GetTimestamp();
        _started = true;
        _frame++;
        if (_script.Count > 0 && _script.TryGetValue(_frame, out var actions))
        {
            _script.Remove(_frame);
            foreach (var a in actions) a(this);
        }
        return _now;
    }

    public void PollInput(InputState state)
    {
        _lastPoll = _now;
        _input.Events.Clear();
        int due = 0, dueAxes = 0;
        // button changes and axis moves in one time order: a stick pushed before a press makes its event first
        while (true)
        {
            bool button = due < _timed.Count && _timed[due].Time <= _now;
            bool axis = dueAxes < _timedAxes.Count && _timedAxes[dueAxes].Time <= _now;
            if (button && (!axis || _timed[due].Time <= _timedAxes[dueAxes].Time)) Apply(_timed[due++], movesPointer: true);
            else if (axis) Move(_timedAxes[dueAxes++], _timedAxes[dueAxes - 1].Time);
            else break;
        }
        _timed.RemoveRange(0, due);
        _timedAxes.RemoveRange(0, dueAxes);
        // the immediate calls came after every timed change this poll delivers, as the poll saw them
        foreach (var e in _untimed) Apply(e.At(_now), movesPointer: false);
        _untimed.Clear();
        foreach (var m in _untimedAxes) Move(m, _now);
        _untimedAxes.Clear();
        foreach (int pad in _pendingDisconnects)
            if (_input.Gamepads[pad].Connected) _input.Gamepads[pad].Disconnect(pad, _now, _input.Events);
        _pendingDisconnects.Clear();
        _input.CopyTo(state);
        _input.WheelDelta = 0;
    }

    // a change that leaves the level as it was (a second press of a held key) is no change and makes no event
    private void Apply(in InputEvent e, bool movesPointer)
    {
        if (e.Kind == InputEventKind.Key)
        {
            ref bool level = ref _input.Keys[(int)e.Key];
            if (level == e.Down) return;
            level = e.Down;
        }
        else if (e.Kind == InputEventKind.Gamepad)
        {
            // a button of a slot with no controller in it is pressed by no one
            var pad = _input.Gamepads[e.Gamepad];
            if (!pad.Connected) return;
            ref bool level = ref pad.Buttons[(int)e.GamepadButton];
            if (level == e.Down) return;
            level = e.Down;
        }
        else
        {
            if (movesPointer) _input.PointerPosition = e.Pointer;
            ref bool level = ref _input.Buttons[(int)e.Button];
            if (level == e.Down) return;
            level = e.Down;
        }
        _input.Events.Add(e);
    }

    private void Move(in AxisMove m, double time)
    {
        var pad = _input.Gamepads[m.Pad];
        if (!pad.Connected) return;
        pad.Axes[(int)m.Axis] = m.Value;
        GamepadSticks.Update(pad, m.Pad, time, _input.Events);
    }

    public void Present(DrawList frame)
    {
        if (RecordDrawing) LastFrame = frame.Commands.ToArray();
    }

    public bool SaveScreenshot(string path)
    {
        Log.Warning($"headless: no window to take a screenshot of; '{Path.GetFileName(path)}' was not written.");
        return false;
    }

    public void SetTargetFrameRate(int fps) { }

    /// <summary>Whether the stand-in opener takes links (false plays a system with no opener).</summary>
    public bool CanOpenUrls { get; set; } = true;

    public bool OpenUrl(string url)
    {
        if (!CanOpenUrls) return false;
        OpenedUrls.Add(url);
        return true;
    }

    /// <summary>
    /// A stand-in window's place, moved by the script as a player would (null, the default: no window, and
    /// <see cref="PlaceWindow"/> does nothing).
    /// </summary>
    public WindowPlacement? Window { get; set; }

    /// <summary>The displays <see cref="PlaceWindow"/> fits the stand-in window to (one of 1920×1080 unless set).</summary>
    public List<MonitorArea> Monitors { get; } = [new MonitorArea(0, 0, 1920, 1080)];

    public WindowPlacement? WindowPlacement => Window;

    public void PlaceWindow(WindowPlacement placement)
    {
        if (Window != null) Window = placement.OnScreen(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Monitors));
    }

    /// <summary>Every mapping text handed to <see cref="AddGamepadMappings"/>, in order.</summary>
    public List<string> GamepadMappings { get; } = new();

    public bool AddGamepadMappings(string mappings)
    {
        GamepadMappings.Add(mappings);
        return true;
    }

    public void Dispose() { }

    // scripted input: the immediate calls act on the next frame's poll and take its time; KeyAt and PointerAt keep
    // their own times

    /// <summary>Sets a key's level at the next poll; a press and release before one poll still makes both events.</summary>
    public void SetKey(Key key, bool down) => _untimed.Add(InputEvent.KeyChange(0, CheckKey(key), down));

    public void PressKey(Key key) => SetKey(key, true);
    public void ReleaseKey(Key key) => SetKey(key, false);

    /// <summary>A key pressed and let go between two polls: the next frame sees the press and the release, and the key up.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    /// <summary>Moves the pointer to a logical screen position (origin top-left, y down).</summary>
    public void MovePointer(Vector2 screen) => _input.PointerPosition = screen;

    public void SetButton(PointerButton b, bool down) =>
        _untimed.Add(InputEvent.ButtonChange(0, CheckButton(b), down, _input.PointerPosition));

    public void PointerDown(Vector2 screen) { MovePointer(screen); SetButton(PointerButton.Left, true); }
    public void PointerUp() => SetButton(PointerButton.Left, false);

    /// <summary>
    /// A key change at an exact real time: delivered by the first poll whose frame time is at or after it, with
    /// that time on its event, however long the frames are.
    /// </summary>
    public void KeyAt(double realTime, Key key, bool down) => AddTimed(InputEvent.KeyChange(realTime, CheckKey(key), down));

    /// <summary>A pointer button change at an exact real time and screen position (see <see cref="KeyAt"/>); the pointer moves there when it is delivered.</summary>
    public void PointerAt(double realTime, PointerButton button, bool down, Vector2 screen) =>
        AddTimed(InputEvent.ButtonChange(realTime, CheckButton(button), down, screen));

    private void AddTimed(InputEvent e)
    {
        if (!double.IsFinite(e.Time))
            throw new ArgumentOutOfRangeException("realTime", e.Time, "an input change needs a finite time");
        if (e.Time < _lastPoll)
            throw new ArgumentOutOfRangeException("realTime", e.Time, $"the poll at {_lastPoll:F6} s has already passed that time");
        // after the changes already waiting at the same time, so changes scripted in order stay in order
        int at = _timed.Count;
        while (at > 0 && _timed[at - 1].Time > e.Time) at--;
        _timed.Insert(at, e);
    }

    private static Key CheckKey(Key key) => key > Key.None && key < Key.Count
        ? key
        : throw new ArgumentOutOfRangeException(nameof(key), key, "not a key the engine knows");

    private static PointerButton CheckButton(PointerButton b) => b >= PointerButton.Left && b <= PointerButton.Middle
        ? b
        : throw new ArgumentOutOfRangeException(nameof(b), b, "not a pointer button the engine knows");

    /// <summary>Plugs a controller into a slot (0 to 3); the next poll sees it connected.</summary>
    public void ConnectGamepad(int pad, string name = "Test Gamepad")
    {
        var state = _input.Gamepads[CheckPad(pad)];
        state.Connected = true;
        state.Name = name;
    }

    /// <summary>Unplugs a slot's controller: the next poll lets go of whatever it held and sees it gone.</summary>
    public void DisconnectGamepad(int pad) => _pendingDisconnects.Add(CheckPad(pad));

    private readonly List<int> _pendingDisconnects = new();

    /// <summary>Sets a gamepad button's level at the next poll (see <see cref="SetKey"/>).</summary>
    public void SetGamepadButton(int pad, GamepadButton button, bool down) =>
        _untimed.Add(InputEvent.GamepadChange(0, CheckPad(pad), CheckPadButton(button), down));

    /// <summary>A gamepad button pressed and let go between two polls.</summary>
    public void TapGamepadButton(int pad, GamepadButton button)
    {
        SetGamepadButton(pad, button, true);
        SetGamepadButton(pad, button, false);
    }

    /// <summary>A gamepad button change at an exact real time (see <see cref="KeyAt"/>).</summary>
    public void GamepadButtonAt(double realTime, int pad, GamepadButton button, bool down) =>
        AddTimed(InputEvent.GamepadChange(realTime, CheckPad(pad), CheckPadButton(button), down));

    /// <summary>Moves a gamepad axis at the next poll; the left stick's direction buttons follow it.</summary>
    public void SetGamepadAxis(int pad, GamepadAxis axis, float value) => _untimedAxes.Add(new AxisMove(0, CheckPad(pad), CheckAxis(axis), value));

    /// <summary>Moves a gamepad axis at an exact real time; a direction it presses or lets go carries that time.</summary>
    public void GamepadAxisAt(double realTime, int pad, GamepadAxis axis, float value)
    {
        if (!double.IsFinite(realTime))
            throw new ArgumentOutOfRangeException(nameof(realTime), realTime, "an input change needs a finite time");
        if (realTime < _lastPoll)
            throw new ArgumentOutOfRangeException(nameof(realTime), realTime, $"the poll at {_lastPoll:F6} s has already passed that time");
        int at = _timedAxes.Count;
        while (at > 0 && _timedAxes[at - 1].Time > realTime) at--;
        _timedAxes.Insert(at, new AxisMove(realTime, CheckPad(pad), CheckAxis(axis), value));
    }

    private readonly record struct AxisMove(double Time, int Pad, GamepadAxis Axis, float Value);

    private static int CheckPad(int pad) => (uint)pad < InputState.MaxGamepads
        ? pad
        : throw new ArgumentOutOfRangeException(nameof(pad), pad, $"gamepad slots run from 0 to {InputState.MaxGamepads - 1}");

    private static GamepadButton CheckPadButton(GamepadButton b) => b > GamepadButton.None && b < GamepadButton.Count
        ? b
        : throw new ArgumentOutOfRangeException(nameof(b), b, "not a gamepad button the engine knows");

    private static GamepadAxis CheckAxis(GamepadAxis a) => a < GamepadAxis.Count
        ? a
        : throw new ArgumentOutOfRangeException(nameof(a), a, "not a gamepad axis the engine knows");

    /// <summary>Turns the wheel by some notches (positive: away from the player, "up") in the next frame only.</summary>
    public void Wheel(float notches) => _input.WheelDelta += notches;

    /// <summary>
    /// Scripts a left-button drag: the press at <paramref name="from"/> in the next frame, then the pointer moving in
    /// equal steps over <paramref name="steps"/> frames to <paramref name="to"/>, the release in the frame after.
    /// Returns the frame of the release.
    /// </summary>
    public long Drag(Vector2 from, Vector2 to, int steps)
    {
        steps = Math.Max(1, steps);
        long start = _frame + 1;
        At(start, b => b.PointerDown(from));
        for (int i = 1; i <= steps; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)steps);
            At(start + i, b => b.MovePointer(at));
        }
        At(start + steps + 1, static b => b.PointerUp());
        return start + steps + 1;
    }

    public void SetFocus(bool focused) => HasFocus = focused;
    public void RequestClose() => CloseRequested = true;

    /// <summary>Runs an action just before the given frame's input is polled.</summary>
    public void At(long frame, Action<HeadlessBackend> action)
    {
        if (!_script.TryGetValue(frame, out var list)) _script[frame] = list = new List<Action<HeadlessBackend>>();
        list.Add(action);
    }
}
