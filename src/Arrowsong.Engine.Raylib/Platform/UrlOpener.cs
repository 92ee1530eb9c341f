using System.ComponentModel;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Engine.Desktop.Platform;

/// <summary>
/// Opens web and store links with the system's opener. Only http, https and market links pass, and the link goes
/// to the opener as one argument, never through a shell, so no link can run a command.
/// </summary>
internal static class UrlOpener
{
    public static bool TryParse(string? url, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme is not ("http" or "https" or "market")) return false;
        uri = parsed;
        return true;
    }

    /// <summary>How to start the opener for a checked link on this system.</summary>
    public static ProcessStartInfo StartInfo(Uri uri)
    {
        var link = uri.AbsoluteUri;
        if (OperatingSystem.IsWindows())
        {
            // ShellExecute opens the link directly; "cmd /c start" would read '&' in a query as a command separator
            return new ProcessStartInfo(link) { UseShellExecute = true };
        }
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(link);
        return info;
    }

    /// <summary>Starts the opener on the link; false when the link is refused or there is no opener to start.</summary>
    public static bool Open(string url)
    {
        if (!TryParse(url, out var uri))
        {
            Log.Warning($"open url: '{Shorten(url)}' was not opened (only http, https and market links are)");
            return false;
        }
        try
        {
            using var process = Process.Start(StartInfo(uri));
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"open url: the system could not open '{uri.AbsoluteUri}' ({e.Message})");
            return false;
        }
    }

    private static string Shorten(string? url)
    {
        if (url == null) return "";
        var s = url.Length > 200 ? url[..200] + "…" : url;
        // keep the log one line per entry whatever the link holds
        return s.ReplaceLineEndings(" ");
    }
}
