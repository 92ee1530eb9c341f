using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Platform;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Engine.Backends;

/// <summary>What the engine needs from the machine: a clock, input, sound, a place to draw and a URL opener.</summary>
public interface IBackend : IDisposable
{
    string Name { get; }

    /// <summary>Seconds since the backend started; the engine samples it once per frame.</summary>
    double SampleRealTime();

    /// <summary>
    /// Called before each <see cref="SampleRealTime"/>: whether the game waited on work off the main thread (a song
    /// build, a download) in the frame before. A backend whose clock is virtual holds it still for the coming sample,
    /// so a clock that steps faster than the wall does not run ahead of that work; a real clock ignores it.
    /// </summary>
    void HoldClockForRealWork(bool hold) { }

    /// <summary>Wall-clock seconds the clock has stood still for real work so far (0 for a clock that never does).</summary>
    double HeldSeconds => 0;

    /// <summary>
    /// Fills the state with this frame's keys, pointer and gamepads, and with every key, button and gamepad button
    /// change since the last poll as an event: in time order, stamped on the clock of <see cref="SampleRealTime"/>, none later than the
    /// time it last returned.
    /// </summary>
    void PollInput(InputState state);

    bool CloseRequested { get; }
    bool HasFocus { get; }

    IAudioBackend Audio { get; }

    /// <summary>Draws a finished frame (and waits for vsync or the frame cap where the backend does that).</summary>
    void Present(DrawList frame);

    /// <summary>What the last <see cref="Present"/> drew, as the backend counted it; null leaves the count to the engine.</summary>
    DrawStats? LastDrawStats => null;

    /// <summary>Writes the last presented frame as a PNG; false (with a log line) when it cannot.</summary>
    bool SaveScreenshot(string path);

    void SetTargetFrameRate(int fps);

    /// <summary>Wait for the display's refresh before showing a frame; a backend without a display ignores it.</summary>
    void SetVSync(bool on) { }

    /// <summary>
    /// Read input between frames too, so a press is stamped within about a millisecond of when it happened rather
    /// than at the next frame's read; a backend that paces frames then does so itself. A backend whose input
    /// already carries exact times ignores it.
    /// </summary>
    void SetInputBetweenFrames(bool on) { }

    /// <summary>Borderless full screen or a window; a backend without a window ignores it.</summary>
    void SetFullscreen(bool on) { }

    /// <summary>Whether the window is full screen now (it may have opened so); false for a backend without a window.</summary>
    bool IsFullscreen => false;

    /// <summary>
    /// Where the window is (its windowed place, also while full screen) as of the last frame; null for a backend
    /// without a window.
    /// </summary>
    WindowPlacement? WindowPlacement => null;

    /// <summary>Puts the window there, made to fit the displays there are now (<see cref="Platform.WindowPlacement.OnScreen"/>); a backend without a window ignores it.</summary>
    void PlaceWindow(WindowPlacement placement) { }

    /// <summary>The window's icon (taskbar, window list) from RGBA pixels, rows from the top; a backend without a window ignores it.</summary>
    void SetWindowIcon(int width, int height, byte[] rgba) { }

    /// <summary>
    /// Adds controller mappings in the common controller-database text format (one controller a line), so that
    /// pads the backend does not know play too; false when the backend takes none of them or reads no gamepads.
    /// </summary>
    bool AddGamepadMappings(string mappings) => false;

    /// <summary>Hands a link to the system's opener; false when there is none or it refused the link.</summary>
    bool OpenUrl(string url);
}
