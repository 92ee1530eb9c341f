using System.Numerics;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Platform;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Desktop.Platform;
using Raylib_cs;
using EngineColor = Arrowsong.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Arrowsong.Engine.Desktop.Window;

/// <summary>
/// The native window and the 1280×720 frame that every draw goes into. Each frame is drawn off screen, then
/// scaled into the window with black bars, so the game lays out for one size whatever the window's shape.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    // raylib keeps one window per process
    private static bool _open;

    private RenderTexture2D _frame;
    // the window's place when last seen out of full screen, and the display it was last on
    private WindowPlacement _placement;
    private readonly MonitorArea[] _monitors = new MonitorArea[16];
    private int _framesToPlacement;
    private bool _closeSeen;
    private bool _disposed;

    public static int LogicalWidth => (int)Screen.Width;
    public static int LogicalHeight => (int)Screen.Height;

    /// <summary>The current placement of the frame in the window.</summary>
    public Letterbox Letterbox => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public bool CloseRequested => _closeSeen || Raylib.WindowShouldClose();
    public bool HasFocus => Raylib.IsWindowFocused();

    private GameWindow(RenderTexture2D frame) => _frame = frame;

    /// <summary>Opens the window; the caller has checked that a display exists (raylib crashes without one).</summary>
    public static bool TryOpen(RaylibBackendOptions options, out GameWindow? window, out string error)
    {
        window = null;
        if (_open)
        {
            error = "a window is already open; dispose its backend first";
            return false;
        }
        using var display = DisplayProbe.Connect();
        if (display == null)
        {
            error = $"the display {Environment.GetEnvironmentVariable("DISPLAY")} does not answer; run with --headless or check the X server";
            return false;
        }
        RaylibTraceLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(LogicalWidth, LogicalHeight, options.Title);
        if (!Raylib.IsWindowReady())
        {
            error = "the window could not be opened (no OpenGL context); run with --headless";
            return false;
        }
        _open = true;
        RedirectBuiltInCaptures();
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        // Esc belongs to the game (its pause popup), not to raylib's close shortcut
        Raylib.SetExitKey(KeyboardKey.Null);
        var frame = Raylib.LoadRenderTexture(LogicalWidth, LogicalHeight);
        Raylib.SetTextureFilter(frame.Texture, TextureFilter.Bilinear);
        window = new GameWindow(frame);
        window.NotePlacement();
        if (options.Fullscreen) window.ToggleFullscreen();
        error = "";
        return true;
    }

    /// <summary>Where raylib's own F12 capture writes (see <see cref="RedirectBuiltInCaptures"/>).</summary>
    public static string BuiltInCaptureFolder => Path.Combine(Path.GetTempPath(), "arrowsong-raylib-captures");

    /// <summary>
    /// The bundled raylib takes its own screenshot on F12 (compiled in; no switch turns it off) as
    /// screenshot000.png, 001 … counting from 000 each run, in the folder its base path names: the working
    /// directory at start, which would litter a player's folder and write over a file of that name. The base path
    /// is raylib's working-directory buffer, so it is pointed at a scratch folder instead; the game's own F12 saves
    /// the picture where the player keeps them.
    /// </summary>
    private static unsafe void RedirectBuiltInCaptures()
    {
        string folder = BuiltInCaptureFolder;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"raylib's own F12 capture stays in the working directory: {folder} cannot be made ({e.Message})");
            return;
        }
        byte[] path = System.Text.Encoding.UTF8.GetBytes(folder);
        sbyte* buffer = Raylib.GetWorkingDirectory();
        // the buffer holds a full path (4 KiB); a temporary folder's path is far shorter
        if (buffer == null || path.Length >= 1024) return;
        for (int i = 0; i < path.Length; i++) buffer[i] = (sbyte)path[i];
        buffer[path.Length] = 0;
    }

    /// <summary>
    /// Keeps a close request seen by the last event poll: raylib answers it only until its next poll, and input
    /// read between frames polls many times a frame.
    /// </summary>
    public void NoteCloseRequest()
    {
        if (Raylib.WindowShouldClose()) _closeSeen = true;
    }

    public void ToggleFullscreen()
    {
        // the window's own place, as it is the moment full screen takes over
        if (!IsFullscreen && _open) NotePlacement();
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Where the window is now out of full screen, and the display it is on (see <see cref="NotePlacement"/>).</summary>
    public WindowPlacement Placement
    {
        get
        {
            NotePlacement();
            return _placement;
        }
    }

    // a few times a second is enough to know where the window was when full screen comes on: on X11 each of
    // these questions is a round trip to the display server, which a frame (and the input polls between frames)
    // should not wait on
    private const int FramesPerPlacementRead = 30;

    /// <summary>Reads where the window is every <see cref="FramesPerPlacementRead"/> frames.</summary>
    public void NotePlacementNowAndThen()
    {
        if (--_framesToPlacement > 0) return;
        _framesToPlacement = FramesPerPlacementRead;
        NotePlacement();
    }

    /// <summary>
    /// Reads where the window is: out of full screen its place and size (a minimised window keeps the
    /// last), in full screen only its display, since raylib puts the window back where it was when it comes out.
    /// </summary>
    public void NotePlacement()
    {
        int monitor = Raylib.GetCurrentMonitor();
        if (IsFullscreen || Raylib.IsWindowMinimized())
        {
            _placement = _placement with { Monitor = monitor };
            return;
        }
        var at = Raylib.GetWindowPosition();
        _placement = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), monitor);
    }

    /// <summary>Moves and sizes the window to a place made to fit the displays there are now; in full screen it goes to that place's display.</summary>
    public void Place(WindowPlacement wanted)
    {
        int count = Math.Clamp(Raylib.GetMonitorCount(), 0, _monitors.Length);
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            _monitors[i] = new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        var place = wanted.OnScreen(_monitors.AsSpan(0, count));
        bool full = IsFullscreen;
        // out of full screen first: raylib keeps the window's own place aside while full screen and puts it back after
        if (full) ToggleFullscreen();
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        NotePlacement();
        if (full) ToggleFullscreen();
        Log.Info($"Window: {place.Width}×{place.Height} at {place.X},{place.Y} on display {place.Monitor + 1} of {count}" +
            (place == wanted ? "" : $" (kept as {wanted.Width}×{wanted.Height} at {wanted.X},{wanted.Y} on display {wanted.Monitor + 1})"));
    }

    /// <summary>Borderless full screen rather than a window.</summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullscreen(bool on)
    {
        if (IsFullscreen != on) ToggleFullscreen();
    }

    /// <summary>Starts drawing into the logical frame.</summary>
    public void BeginFrame(EngineColor clear)
    {
        Raylib.BeginTextureMode(_frame);
        var (r, g, b, _) = clear.ToBytes();
        Raylib.ClearBackground(new RlColor(r, g, b, (byte)255));
        // Colour blends as usual, but the frame's alpha stays opaque: with plain alpha blending a half-transparent
        // sprite would leave a half-transparent hole that darkens the window and the screenshots.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Finishes the logical frame and shows it letterboxed (waits for vsync or the frame cap).</summary>
    public void EndFrame()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        var box = Letterbox.Destination;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        // render textures are stored bottom-up: a negative source height flips the frame upright
        var source = new Rectangle(0, 0, LogicalWidth, -LogicalHeight);
        Raylib.DrawTexturePro(_frame.Texture, source, new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndDrawing();
    }

    /// <summary>Writes the last finished logical frame (1280×720) as a PNG.</summary>
    public bool SaveScreenshot(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning($"screenshot: '{path}' does not end in .png; nothing was written");
            return false;
        }
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var image = Raylib.LoadImageFromTexture(_frame.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref image);
                if (Raylib.ExportImage(image, full)) return true;
                Log.Warning($"screenshot: '{path}' could not be written");
                return false;
            }
            finally { Raylib.UnloadImage(image); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"screenshot: '{path}' could not be written ({e.Message})");
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadRenderTexture(_frame);
        Raylib.CloseWindow();
        _open = false;
    }
}
