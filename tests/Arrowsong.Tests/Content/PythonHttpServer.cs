using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Arrowsong.Tests.Content;

/// <summary>A test that needs python3 for its plain static file server: skipped, with the reason, without it.</summary>
public sealed class PythonFactAttribute : FactAttribute
{
    public PythonFactAttribute()
    {
        if (PythonHttpServer.FindPython() == null)
            Skip = "python3 is not on the PATH: install it (apt-get install python3) to test against its http.server";
    }
}

/// <summary>Python's http.server serving a folder on a free loopback port, stopped on dispose.</summary>
public sealed partial class PythonHttpServer : IDisposable
{
    private readonly Process _process;

    private PythonHttpServer(Process process, int port)
    {
        _process = process;
        BaseUrl = $"http://127.0.0.1:{port}/";
    }

    public string BaseUrl { get; }

    public static string? FindPython() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "python3")).FirstOrDefault(File.Exists);

    /// <summary>Starts the server; throws when it does not say its port within 10 s.</summary>
    public static PythonHttpServer Start(string folder)
    {
        var info = new ProcessStartInfo(FindPython()!, ["-u", "-m", "http.server", "0", "--bind", "127.0.0.1", "--directory", folder])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine(); // its request log goes to standard error: drained so it never blocks
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || line.Result == null || Port().Match(line.Result) is not { Success: true } m)
        {
            process.Kill();
            process.Dispose();
            throw new InvalidOperationException("python3 -m http.server did not say which port it serves");
        }
        return new PythonHttpServer(process, int.Parse(m.Groups[1].Value));
    }

    public void Dispose()
    {
        try { _process.Kill(); _process.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

    [GeneratedRegex(@"port (\d+)")]
    private static partial Regex Port();
}
