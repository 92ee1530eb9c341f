namespace Arrowsong.Testing;

/// <summary>A window test that types real keys through the X server with xdotool: skipped without a display or without xdotool.</summary>
public sealed class KeyboardWindowFactAttribute : FactAttribute
{
    public KeyboardWindowFactAttribute()
    {
        Skip = new WindowFactAttribute().Skip;
        if (Skip == null && !OnPath("xdotool"))
            Skip = "xdotool is not installed: install it (apt-get install xdotool) to include the keyboard window tests";
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));
}
