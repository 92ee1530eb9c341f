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
using Arrowsong.Engine.Rendering;
using Raylib_cs;

namespace Arrowsong.Engine.Desktop;

/// <summary>
/// The desktop backend: a resizable native window that shows the 1280×720 frame letterboxed, keyboard and mouse
/// input, the sound device, a stopwatch clock and the system's URL opener. Create it with <see cref="TryCreate"/>.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    internal const string NoDisplayError = "no display found; run with --headless or under xvfb-run";

    private readonly GameWindow _window;
    private readonly DrawListRenderer _renderer = new();
    private readonly RaylibAudio _audio;
    private readonly long _startedAt = Stopwatch.GetTimestamp();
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

    /// <summary>Seconds since the backend was created, from a stopwatch.</summary>
    public double SampleRealTime() => Stopwatch.GetElapsedTime(_startedAt).TotalSeconds;

    public void PollInput(InputState state)
    {
        _window.HandleShortcuts();
        InputReader.Read(state, _window.Letterbox);
    }

    public void Present(DrawList frame)
    {
        _window.BeginFrame(frame.ClearColor);
        _renderer.Draw(frame);
        _window.EndFrame();
    }

    public DrawStats? LastDrawStats => _renderer.LastStats;

    public bool SaveScreenshot(string path) => _window.SaveScreenshot(path);

    /// <summary>fps &gt; 0 caps the frame rate; 0 or less leaves it to vsync (uncapped without vsync).</summary>
    public void SetTargetFrameRate(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    public void SetVSync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public void SetFullscreen(bool on) => _window.SetFullscreen(on);

    public void OpenUrl(string url) => UrlOpener.Open(url);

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
