using System.IO.Compression;
using System.Text;

namespace Arrowsong.Tests.Import;

/// <summary>Archives and files of other games' formats, made by the tests from the fixtures' text.</summary>
internal static class ImportFixtures
{
    /// <summary>An .osz at <paramref name="path"/> holding the given entries.</summary>
    public static void Osz(string path, params (string Name, byte[] Bytes)[] entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, bytes) in entries)
        {
            using var stream = zip.CreateEntry(name).Open();
            stream.Write(bytes);
        }
    }

    public static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>The four-key .osu fixture as another difficulty: its name and its notes after the first <paramref name="keep"/> left out.</summary>
    public static string OsuDifficulty(string version, int keep)
    {
        var lines = OsuChartReaderTests.FourKey.Replace("Version:Lively", "Version:" + version).Split('\n').ToList();
        int objects = lines.FindIndex(l => l.Trim() == "[HitObjects]") + 1;
        lines.RemoveRange(objects + keep, lines.Count - objects - keep);
        return string.Join('\n', lines);
    }
}
