using System.Numerics;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Engine.Backends;

/// <summary>
/// No window: every frame is exactly <see cref="FrameStep"/> seconds of real time on a virtual clock, so runs are
/// repeatable and as fast as the machine allows. Input is scripted; sound runs on the virtual clock; the last
/// frame's drawing can be kept for inspection.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly InputState _input = new();
    private readonly SortedList<long, List<Action<HeadlessBackend>>> _script = new();
    private double _now;
    private long _frame;
    private bool _started;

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

    public bool RecordDrawing { get; set; }
    public DrawCommand[] LastFrame { get; private set; } = [];
    public bool CloseRequested { get; private set; }
    public bool HasFocus { get; private set; } = true;
    public IAudioBackend Audio { get; }
    public List<string> OpenedUrls { get; } = new();
    public long Frame => _frame;

    public double SampleRealTime()
    {
        if (_started) { _now += FrameStep + NextFrameExtra; NextFrameExtra = 0; }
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
        _input.CopyTo(state);
        _input.WheelDelta = 0;
        Array.Clear(_input.Pressed);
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

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public void Dispose() { }

    // scripted input: these act on the next frame's poll

    /// <summary>Sets a key's level; going down also queues a press, so a press and release before one poll still counts.</summary>
    public void SetKey(Key key, bool down)
    {
        if (down && !_input.Keys[(int)key]) _input.Pressed[(int)key] = true;
        _input.Keys[(int)key] = down;
    }

    public void PressKey(Key key) => SetKey(key, true);
    public void ReleaseKey(Key key) => SetKey(key, false);

    /// <summary>A key pressed and let go between two polls: the next frame sees the press in its queue and the key up.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    /// <summary>Moves the pointer to a logical screen position (origin top-left, y down).</summary>
    public void MovePointer(Vector2 screen) => _input.PointerPosition = screen;

    public void SetButton(PointerButton b, bool down) => _input.Buttons[(int)b] = down;

    public void PointerDown(Vector2 screen) { MovePointer(screen); SetButton(PointerButton.Left, true); }
    public void PointerUp() => SetButton(PointerButton.Left, false);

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
