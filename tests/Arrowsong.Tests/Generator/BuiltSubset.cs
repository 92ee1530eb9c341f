using System.IO.Compression;
using Arrowsong.Content.Generator;

namespace Arrowsong.Tests.Generator;

/// <summary>
/// A small content folder for one test class, the tutorial and two short songs, in a temp folder. The build is the
/// same bytes every time, so it is made once per test run, by the first class that asks, and every class gets a copy
/// of its own (a game run writes into its content folder).
/// </summary>
public sealed class BuiltSubset : IDisposable
{
    public static readonly string[] SongNames = ["tutorial", "morning-drill", "gale-runner"];

    private static readonly Lazy<(string Root, ContentBuildSummary Summary)> Built = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public BuiltSubset()
    {
        Root = Path.Combine(Path.GetTempPath(), "arrowsong-content-" + Guid.NewGuid().ToString("N"));
        (string built, Summary) = Built.Value;
        CopyFolder(built, Root);
    }

    private static (string, ContentBuildSummary) Build()
    {
        string root = Path.Combine(Path.GetTempPath(), "arrowsong-content-" + Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(root);
        // sized as a command-line build is, not by what this test process already holds
        return (root, ContentBuilder.Build(root, Options with { ReservedBytes = 0 }));
    }

    /// <summary>Copies a folder and everything in it.</summary>
    public static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>
    /// Each read gives a new options object, but the SongNames array passed to it is shared.
    /// </summary>
    public static ContentBuildOptions Options => new() { Songs = SongNames };

    public string Root { get; }
    public ContentBuildSummary Summary { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>
    /// Copies the entry into memory, so the result stays usable after the archive closes. A missing
    /// entry fails the test by name.
    /// </summary>
    public byte[] Entry(string bundle, string entry)
    {
        using var zip = ZipFile.OpenRead(PathOf(bundle));
        var e = zip.GetEntry(entry) ?? throw new Xunit.Sdk.XunitException($"{bundle} has no entry '{entry}'");
        using var s = e.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    public void Dispose() => Remove(Root);

    private static void Remove(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
