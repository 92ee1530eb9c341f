using System.Diagnostics;
using Arrowsong.Content.Generator;

namespace Arrowsong.Tests.Match;

/// <summary>
/// The built-in song content as the generator makes it on first start, in a temporary folder for one test class.
/// The build is the same bytes every time (one seed), so it is made once per test run, by the first class that asks,
/// and every class gets a copy of its own (a game run writes into its content folder).
/// </summary>
public sealed class GeneratedContent : IDisposable
{
    private static readonly Lazy<(string Content, ContentBuildSummary Summary)> Built = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public GeneratedContent()
    {
        Folder = Path.Combine(Path.GetTempPath(), "arrowsong-tests", "generated-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Folder, "content");
        (string built, Summary) = Built.Value;
        Generator.BuiltSubset.CopyFolder(built, Content);
    }

    private static (string, ContentBuildSummary) Build()
    {
        string folder = Path.Combine(Path.GetTempPath(), "arrowsong-tests", "built-" + Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(folder);
        string content = Path.Combine(folder, "content");
        // sized as a command-line build is, not by what this test process already holds: a test host holds hundreds
        // of megabytes of other tests' garbage, which would leave the build a song or two at a time
        return (content, ContentBuilder.Build(content, new ContentBuildOptions { ReservedBytes = 0 }));
    }

    public string Folder { get; }
    public string Content { get; }
    public ContentBuildSummary Summary { get; }

    /// <summary>A fresh player's data folder inside the fixture's folder.</summary>
    public string NewDataFolder()
    {
        string data = Path.Combine(Folder, "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        return data;
    }

    /// <summary>Runs `arrowsong play ARGS` in a process of its own on a fresh data folder of the built content.</summary>
    public async Task<(int Code, string Out, string Errors)> Play(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "arrowsong.dll"));
        start.ArgumentList.Add("play");
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var a in new[] { "--data-dir", NewDataFolder(), "--content", Content }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await stdout, await stderr);
    }

    public void Dispose() => Remove(Folder);

    private static void Remove(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
