/*
 * Checks desktop backend code that mostly works as plain functions: which links may be opened and
 * how they are handed to the system, the key table, the font codepoints, and the refusal to start
 * without a display. Two tests reach further: the refused link is read back from a log capture,
 * and the display test changes environment variables of the whole process and puts them back.
 */
using Arrowsong.Engine.Desktop;
using Arrowsong.Engine.Desktop.Drawing;
using Arrowsong.Engine.Desktop.Input;
using Arrowsong.Engine.Desktop.Platform;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Logging;
using Raylib_cs;

namespace Arrowsong.Engine.Tests.Window;

/// <summary>The desktop backend's checks that need no window (only the last one tries to open one).</summary>
public sealed class PlatformTests
{
    /// <summary>
    /// The scheme decides, whatever its case. A rooted path such as /usr/bin/xcalc parses as a file
    /// URI on Unix, so being absolute is not enough to pass.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/song?id=3&ref=menu", true)]
    [InlineData("http://example.com", true)]
    [InlineData("market://details?id=com.example.game", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xcalc", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/a", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    public void Only_web_and_store_links_are_opened(string url, bool opens) =>
        Assert.Equal(opens, UrlOpener.TryParse(url, out _));

    [Fact]
    public void A_refused_link_is_logged_on_one_line()
    {
        using var log = new LogCapture();
        // Written out as it is, the newline would start a second line that looks like a log entry
        // of its own.
        UrlOpener.Open("file:///etc/passwd\n[error] forged");
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("was not opened", line.Message);
        Assert.DoesNotContain('\n', line.Message);
    }

    [Fact]
    public void A_link_reaches_the_opener_as_one_argument()
    {
        Assert.True(UrlOpener.TryParse("https://example.com/a b?x=1&y=\"2\";rm -rf", out var uri));
        var info = UrlOpener.StartInfo(uri);
        // Windows takes the link as the file name of a shell execute; elsewhere a program gets it
        // as its single argument, with no shell to split it at the semicolon.
        if (OperatingSystem.IsWindows())
        {
            Assert.True(info.UseShellExecute);
            Assert.Equal(uri.AbsoluteUri, info.FileName);
        }
        else
        {
            Assert.False(info.UseShellExecute);
            Assert.Equal([uri.AbsoluteUri], info.ArgumentList);
            Assert.DoesNotContain(' ', info.ArgumentList[0]); // spaces and quotes arrive escaped
            Assert.DoesNotContain('"', info.ArgumentList[0]);
        }
    }

    [Fact]
    public void Every_key_maps_to_its_own_raylib_key()
    {
        var map = KeyMap.ToRaylib;
        Assert.Equal((int)Key.Count, map.Length);
        Assert.Equal(KeyboardKey.Null, map[(int)Key.None]);
        var seen = new HashSet<KeyboardKey>();
        // Slot 0 is Key.None; a key left out of the table would keep the default, Null, and fail
        // here.
        for (int i = 1; i < map.Length; i++)
        {
            Assert.NotEqual(KeyboardKey.Null, map[i]);
            Assert.True(seen.Add(map[i]), $"{(Key)i} maps to {map[i]}, which another key has");
        }
        // Unique entries could still be shifted against the enum, so a few are checked by name.
        Assert.Equal(KeyboardKey.Nine, map[(int)Key.Digit9]);
        Assert.Equal(KeyboardKey.F12, map[(int)Key.F12]);
        Assert.Equal(KeyboardKey.Z, map[(int)Key.Z]);
    }

    [Fact]
    public void Fonts_load_the_characters_the_game_draws()
    {
        var codepoints = FontCache.Codepoints("ŁŒ\n");
        // Sorting and removing duplicates must change nothing, so the list has to be strictly
        // ascending already.
        Assert.Equal(codepoints.Order().Distinct(), codepoints);
        foreach (var c in "Az09 ~éÿ←↑→↓★♪✓✗ŁŒ") Assert.Contains(c, codepoints);
        Assert.DoesNotContain('\n', codepoints);
        Assert.DoesNotContain(0x7F, codepoints);
    }

    [Fact]
    [WindowLock]
    public void Without_a_display_no_window_is_opened()
    {
        if (!OperatingSystem.IsLinux()) return; // only Linux names its display in the environment
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", "");
            Assert.False(RaylibBackend.TryCreate(new RaylibBackendOptions(), out var backend, out var error));
            Assert.Null(backend);
            Assert.Equal("no display found; run with --headless or under xvfb-run", error);
        }
        finally
        {
            // Runs even if an assertion throws; a null value removes the variable, so one that was
            // unset is unset again.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
