using System.Text.RegularExpressions;

namespace Arrowsong.Tests.Match;

/// <summary>
/// The match and the note code reach what they need through the match object they are handed; none of them looks a
/// manager up through a type's shared instance, which could find another match's, or make one where there is none.
/// </summary>
public sealed partial class MatchLookupTests
{
    private static readonly string[] Folders = ["src/Arrowsong/Match", "src/Arrowsong/Rhythm"];

    [Fact]
    public void No_source_file_of_the_match_reads_a_shared_instance()
    {
        string root = RepositoryRoot();
        var reads = new List<string>();
        foreach (var folder in Folders)
        {
            string dir = Path.Combine(root, folder);
            Assert.True(Directory.Exists(dir), $"the folder {folder} is not in the repository");
            foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                    if (ReadsInstance(lines[i]))
                        reads.Add($"{Path.GetRelativePath(root, file).Replace('\\', '/')}:{i + 1}: {lines[i].Trim()}");
            }
        }
        Assert.True(reads.Count == 0, "these lines read a shared instance instead of asking the match object:\n" + string.Join("\n", reads));
    }

    [Theory]
    [InlineData("        var game = GameManager.Instance;", true)]
    [InlineData("        match.Load(notes, Core.ApplicationSetting.Instance.isAutoPlay);", true)]
    [InlineData("        if (x) LoadPanel . Instance!.ShowBriefly();", true)]
    [InlineData("    // not through GameManager.Instance: the match hands it over", false)]
    [InlineData("    /// <summary>No SoundManager.Instance here.</summary>", false)]
    [InlineData("        var found = match.Instances;", false)]
    public void A_read_is_told_from_a_comment_and_from_a_longer_name(string line, bool read) => Assert.Equal(read, ReadsInstance(line));

    // a line of code (not a comment) that names some type's Instance
    private static bool ReadsInstance(string line)
    {
        string code = line.TrimStart();
        return !code.StartsWith("//", StringComparison.Ordinal) && !code.StartsWith('*') && InstanceRead().IsMatch(code);
    }

    [GeneratedRegex(@"\.\s*Instance\b")]
    private static partial Regex InstanceRead();

    // the tests run from their build folder inside the repository: the root is the folder holding the solution
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Arrowsong.slnx"))) return dir.FullName;
        throw new Xunit.Sdk.XunitException($"no folder above {AppContext.BaseDirectory} holds Arrowsong.slnx");
    }
}
