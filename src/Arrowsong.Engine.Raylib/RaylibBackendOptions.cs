namespace Arrowsong.Engine.Desktop;

/// <summary>How the desktop window opens.</summary>
public sealed record RaylibBackendOptions
{
    public string Title { get; init; } = "Arrowsong";

    /// <summary>Wait for the display's refresh before showing a frame.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Frames per second to cap at; 0 or -1 leaves the pace to vsync (or runs uncapped without it).</summary>
    public int TargetFrameRate { get; init; } = -1;

    /// <summary>Start in borderless fullscreen rather than in a 1280×720 window (F11 switches at any time).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Ask for 4× multisampling of the window (edges of the final scaled frame only).</summary>
    public bool Msaa { get; init; }
}
