using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Backends;
using Arrowsong.Engine.Desktop.Audio;
using Arrowsong.Engine.Desktop.Drawing;
using Arrowsong.Engine.Desktop.Input;
using Arrowsong.Engine.Desktop.Platform;
using Arrowsong.Engine.Desktop.Window;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Platform;
using Arrowsong.Engine.Rendering;
using Raylib_cs;

namespace Arrowsong.Engine.Desktop;

/// <summary>
/// The desktop backend: a resizable native window that shows the 1280×720 frame letterboxed, keyboard, mouse and
/// gamepad input, the sound device, a stopwatch clock and the system's URL opener. Create it with <see cref="TryCreate"/>.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    internal const string NoDisplayError = "no display found; run with --headless or under xvfb-run";

    private readonly GameWindow _window;
    private readonly DrawListRenderer _renderer = new();
    private readonly RaylibAudio _audio;
    private readonly InputPoller _input = new();
    private readonly FramePacer _pacer = new();
    private readonly long _startedAt = Stopwatch.GetTimestamp();
    // what the engine asked for; set aside while input is read between frames, put back after
    private int _targetFrameRate;
    private bool _vsync;
    private bool _betweenFrames;
    private double _lastSample;
    private bool _disposed;

    public RaylibBackendOptions Options { get; }

    public string Name => "raylib";
    public bool CloseRequested => _window.CloseRequested;
    public bool HasFocus => _window.HasFocus;
    public IAudioBackend Audio => _audio;

    private RaylibBackend(GameWindow window, RaylibAudio audio, RaylibBackendOptions options)
    {
        _window = window;
        _audio = audio;
        Options = options;
        _vsync = options.VSync;
        SetTargetFrameRate(options.TargetFrameRate);
    }

    /// <summary>
    /// Opens the window and the sound device. False, with the reason in <paramref name="error"/>, when there is no
    /// display to open a window on (raylib would crash the process rather than fail) or the window did not open.
    /// </summary>
    public static bool TryCreate(RaylibBackendOptions options, [NotNullWhen(true)] out RaylibBackend? backend, out string error)
    {
        backend = null;
        if (!HasDisplay())
        {
            error = NoDisplayError;
            return false;
        }
        if (!GameWindow.TryOpen(options, out var window, out error)) return false;
        backend = new RaylibBackend(window!, new RaylibAudio(), options);
        return true;
    }

    /// <summary>Whether a window can be opened: on Linux an X or Wayland display must be named.</summary>
    internal static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Whether input is read between frames (<see cref="SetInputBetweenFrames"/>), with the frames paced by the backend.</summary>
    public bool InputBetweenFrames => _betweenFrames;

    /// <summary>The frame rate the backend paces at while input is read between frames.</summary>
    public double PacedFrameRate => 1.0 / _pacer.Period;

    /// <summary>
    /// Seconds the last frame waited for its turn before it began (0 unless input is read between frames): idle
    /// time spent polling, not frame work, and outside the frame's own time span, which starts when the wait ends.
    /// </summary>
    public double LastFrameWait { get; private set; }

    /// <summary>
    /// Seconds since the backend was created, from a stopwatch. With input read between frames, this is where the
    /// frame waits for its turn, polling input about every millisecond; the time returned is that of the last poll,
    /// so no event handed to the frame is later than the frame.
    /// </summary>
    public double SampleRealTime()
    {
        if (!_betweenFrames) return _lastSample = Now();
        double entered = Now();
        double start = _pacer.NextStart(entered);
        double polled;
        do
        {
            double left = start - Now();
            if (left > 0) ShortSleep.For(left);
            polled = PollBetweenFrames();
        } while (polled < start);
        LastFrameWait = polled - entered;
        return _lastSample = polled;
    }

    public void PollInput(InputState state)
    {
        var letterbox = _window.Letterbox;
        // the first frame comes before any drawing has polled
        if (!_input.HasRead) _input.Read(_lastSample, letterbox);
        _input.HandOver(state, letterbox);
    }

    public void Present(DrawList frame)
    {
        _window.BeginFrame(frame.ClearColor);
        _renderer.Draw(frame);
        _window.EndFrame();
        // drawing ended with an event poll: read it now, the next poll forgets its key presses
        _input.Read(Now(), _window.Letterbox);
        _window.NoteCloseRequest();
        _window.NotePlacementNowAndThen();
    }

    public WindowPlacement? WindowPlacement => _window.Placement;

    public void PlaceWindow(WindowPlacement placement)
    {
        _window.Place(placement);
        if (_betweenFrames) PaceAtTargetRate();
    }

    public unsafe void SetWindowIcon(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return;
        // the window system copies the pixels: they need to live only for the call
        fixed (byte* pixels = rgba)
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>Hands the mappings to raylib (GLFW's gamepad database); a line it cannot read makes it refuse the text.</summary>
    public bool AddGamepadMappings(string mappings) => Raylib.SetGamepadMappings(mappings) > 0;

    public DrawStats? LastDrawStats => _renderer.LastStats;

    public bool SaveScreenshot(string path) => _window.SaveScreenshot(path);

    /// <summary>fps &gt; 0 caps the frame rate; 0 or less leaves it to vsync (uncapped without vsync).</summary>
    public void SetTargetFrameRate(int fps)
    {
        _targetFrameRate = fps;
        if (_betweenFrames) PaceAtTargetRate();
        else Raylib.SetTargetFPS(Math.Max(0, fps));
    }

    public void SetVSync(bool on)
    {
        _vsync = on;
        if (!_betweenFrames) ApplyVSync(on);
    }

    /// <summary>
    /// On: raylib neither waits for the frame cap nor for vsync; the backend paces frames itself, at the target
    /// frame rate when one is set, else at the display's refresh rate, and polls input while it waits. Off: the
    /// frame cap and vsync the engine asked for come back.
    /// </summary>
    public void SetInputBetweenFrames(bool on)
    {
        if (on == _betweenFrames) return;
        _betweenFrames = on;
        LastFrameWait = 0;
        if (on)
        {
            Raylib.SetTargetFPS(0);
            ApplyVSync(false);
            PaceAtTargetRate();
        }
        else
        {
            Raylib.SetTargetFPS(Math.Max(0, _targetFrameRate));
            ApplyVSync(_vsync);
        }
    }

    public bool IsFullscreen => _window.IsFullscreen;

    public void SetFullscreen(bool on)
    {
        _window.SetFullscreen(on);
        // the window may now be on another display
        if (_betweenFrames) PaceAtTargetRate();
    }

    public bool OpenUrl(string url) => UrlOpener.Open(url);

    // the clock of SampleRealTime; safe to read from any thread (the window tests stamp the keys they send with it)
    internal double Now() => Stopwatch.GetElapsedTime(_startedAt).TotalSeconds;

    private double PollBetweenFrames()
    {
        Raylib.PollInputEvents();
        double time = Now();
        _input.Read(time, _window.Letterbox);
        _window.NoteCloseRequest();
        return time;
    }

    private void PaceAtTargetRate() => _pacer.SetRate(_targetFrameRate > 0 ? _targetFrameRate : DisplayRefreshRate());

    private static int DisplayRefreshRate()
    {
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate > 0 ? rate : 60;
    }

    private static void ApplyVSync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>Unloads textures and fonts, closes the sound device, then the window.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _renderer.Dispose();
        _audio.Dispose();
        _window.Dispose();
    }
}
