using System.Diagnostics;

namespace Arrowsong.Testing;

/// <summary>Runs xdotool against the test display: real key presses and window focus through the X server.</summary>
public static class Xdotool
{
    /// <summary>Runs xdotool with <paramref name="args"/>; what it printed on standard output and on standard error.</summary>
    public static (string Output, string Error) Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (output, error.Result.Trim());
    }

    /// <summary>Gives the keyboard focus to the first window named <paramref name="title"/>; its id, or "" when none was found.</summary>
    public static string Focus(string title)
    {
        string window = Run("search", "--sync", "--name", title).Output.Split('\n')[0].Trim();
        if (window.Length > 0) Run("windowfocus", "--sync", window);
        return window;
    }
}
