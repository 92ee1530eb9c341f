using System.IO.Compression;
using Arrowsong.Content.Generator;

namespace Arrowsong.Tests.Generator;

/// <summary>
/// A small content folder, the tutorial and two short songs, in a temp folder. It is the same bytes every time, so it
/// is built once per test run, by the first class that asks, read by every class after it and removed as the run ends.
/// </summary>
public sealed class BuiltSubset
{
    public static readonly string[] SongNames = ["tutorial", "morning-drill", "gale-runner"];

    private static readonly Lazy<(string Root, ContentBuildSummary Summary)> Built = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public BuiltSubset() => (Root, Summary) = Built.Value;

    private static (string, ContentBuildSummary) Build()
    {
        string root = Path.Combine(Path.GetTempPath(), "arrowsong-content-" + Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        // sized as a command-line build is, not by what this test process already holds
        return (root, ContentBuilder.Build(root, Options with { ReservedBytes = 0 }));
    }

    public static ContentBuildOptions Options => new() { Songs = SongNames };

    public string Root { get; }
    public ContentBuildSummary Summary { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public byte[] Entry(string bundle, string entry)
    {
        using var zip = ZipFile.OpenRead(PathOf(bundle));
        var e = zip.GetEntry(entry) ?? throw new Xunit.Sdk.XunitException($"{bundle} has no entry '{entry}'");
        using var s = e.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }
}
