using System.Reflection;
using System.Runtime.InteropServices;

namespace Arrowsong.App;

/// <summary>Which build this is and where it runs: the first line of every log file, for a report that comes with one.</summary>
public static class BuildInfo
{
    /// <summary>The version and commit as <c>--version</c> prints them ("1.0.0+9be3ea0…"; the version alone when built outside a checkout).</summary>
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(BuildInfo).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>"linux-x64 (Debian GNU/Linux 12 (bookworm)), .NET 10.0.1"</summary>
    public static string Platform { get; } =
        $"{RuntimeInformation.RuntimeIdentifier} ({RuntimeInformation.OSDescription.Trim()}), .NET {Environment.Version}";

    /// <summary>The log file's first line.</summary>
    public static string LogLine => $"Arrowsong {Version} on {Platform}";
}
