namespace Arrowsong.Engine.Platform;

/// <summary>A display's area on the desktop, in screen coordinates.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}

/// <summary>
/// Where a window sits on the desktop when it is not full screen (its inside, without the frame the system puts
/// around it), and the display it is on, which full screen fills.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, int Monitor)
{
    public const int MinWidth = 640, MinHeight = 360;
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    // a window is on a screen when this much of its top strip, where the title bar is taken, lies on one display
    private const int GripWidth = 100, GripHeight = 40;

    /// <summary>
    /// This placement made to fit the displays there are now: at least <see cref="MinWidth"/>×<see cref="MinHeight"/>
    /// and no larger than its display; a window whose top strip is on no display (a display unplugged since, a
    /// position written by hand) is centred on its display, or on the first when that one is gone. With no display
    /// known the size is checked alone.
    /// </summary>
    public WindowPlacement OnScreen(ReadOnlySpan<MonitorArea> monitors)
    {
        int width = Width > 0 ? Math.Max(Width, MinWidth) : DefaultWidth;
        int height = Height > 0 ? Math.Max(Height, MinHeight) : DefaultHeight;
        if (monitors.IsEmpty) return this with { Width = width, Height = height, Monitor = 0 };
        int at = Grabbable(X, Y, width, monitors);
        if (at < 0)
        {
            int home = (uint)Monitor < (uint)monitors.Length ? Monitor : 0;
            var m = monitors[home];
            width = Math.Min(width, Math.Max(MinWidth, m.Width));
            height = Math.Min(height, Math.Max(MinHeight, m.Height));
            return new WindowPlacement(m.X + (m.Width - width) / 2, m.Y + (m.Height - height) / 2, width, height, home);
        }
        var on = monitors[at];
        return new WindowPlacement(X, Y, Math.Min(width, Math.Max(MinWidth, on.Width)), Math.Min(height, Math.Max(MinHeight, on.Height)), at);
    }

    // the display that holds enough of the window's top strip to grab it by, or -1: the one under the strip's left
    // end first (a window across two displays belongs to the one it starts on)
    private static int Grabbable(int x, int y, int width, ReadOnlySpan<MonitorArea> monitors)
    {
        long gripX = x + Math.Min(GripWidth, width) / 2;
        int any = -1;
        for (int i = 0; i < monitors.Length; i++)
        {
            var m = monitors[i];
            long across = Math.Min((long)x + width, m.Right) - Math.Max(x, m.X);
            bool top = y >= m.Y && (long)y + GripHeight <= m.Bottom;
            if (!top || across < Math.Min(GripWidth, width)) continue;
            if (gripX >= m.X && gripX < m.Right) return i;
            if (any < 0) any = i;
        }
        return any;
    }
}
