/*
 * Writes bundles in memory and reads them back with the platform's ZipArchive, so names, order,
 * data and dates are judged by an independent reader. The other tests pass names that point
 * outside the root to ZipBundleWriter and ContentFolderWriter and expect an ArgumentException. The
 * tests share no state.
 */
using System.IO.Compression;
using Arrowsong.Content.Generator.Bundles;

namespace Arrowsong.Tests.Generator;

public sealed class ZipBundleWriterTests
{
    [Fact]
    public void A_zip_reader_gets_the_entries_back_in_order()
    {
        // The zero-byte entry checks that a file without data still gets an entry of its own.
        var entries = new List<(string, byte[])> { ("stage.json", "{}"u8.ToArray()), ("layers/sky.png", [1, 2, 3]), ("empty.bin", []) };
        var bytes = ZipBundleWriter.Write(entries);
        using var zip = new ZipArchive(new MemoryStream(bytes));
        Assert.Equal(entries.Select(e => e.Item1), zip.Entries.Select(e => e.FullName));
        foreach (var (name, data) in entries)
        {
            using var s = zip.GetEntry(name)!.Open();
            using var m = new MemoryStream();
            s.CopyTo(m);
            Assert.Equal(data, m.ToArray());
        }
        // DateTime drops the offset ZipArchive attaches to the stored time, so the comparison
        // holds in any time zone.
        Assert.All(zip.Entries, e => Assert.Equal(new DateTime(2020, 1, 1), e.LastWriteTime.DateTime));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/rooted.txt")]
    [InlineData("back\\slash.txt")]
    [InlineData("")]
    public void Entry_names_that_could_escape_the_bundle_are_refused(string name) =>
        Assert.Throws<ArgumentException>(() => ZipBundleWriter.Write([(name, [1])]));

    [Fact]
    public void Content_paths_stay_inside_the_content_folder()
    {
        var writer = new ContentFolderWriter(Path.Combine(Path.GetTempPath(), "arrowsong-writer-" + Guid.NewGuid().ToString("N")));
        Assert.Throws<ArgumentException>(() => writer.Write("../escape.txt", [1]));
        Assert.Throws<ArgumentException>(() => writer.Write("/etc/escape.txt", [1]));
    }
}
