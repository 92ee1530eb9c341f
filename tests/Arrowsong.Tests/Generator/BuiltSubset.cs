/*
 * Runs ContentBuilder in the constructor, keeps the summary it returns and deletes the output
 * folder on Dispose. Tests find files with PathOf and read inside zip bundles with Entry. The
 * output is shared by the tests of a class, so they should only read it.
 */
using System.IO.Compression;
using Arrowsong.Content.Generator;

namespace Arrowsong.Tests.Generator;

/// <summary>A small content folder built once for a test class: the tutorial and two short songs, in a temp folder.</summary>
public sealed class BuiltSubset : IDisposable
{
    public static readonly string[] SongNames = ["tutorial", "morning-drill", "gale-runner"];

    public BuiltSubset()
    {
        Root = Path.Combine(Path.GetTempPath(), "arrowsong-content-" + Guid.NewGuid().ToString("N"));
        Summary = ContentBuilder.Build(Root, Options);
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

    public void Dispose()
    {
        // A file still in use must not fail the tests, so these two errors leave the folder
        // behind.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
