/*
 * Checks ContainedPath against a real folder tree, since where a link leads can only be judged on
 * disk. xUnit creates the class anew for each test case, so the constructor lays out a fresh tree
 * under a random name and Dispose removes it. The root is the folder content; contentX and a text
 * file beside it are the places a name must not reach.
 */
using Arrowsong.Content;

namespace Arrowsong.Tests.Content;

/// <summary>The one path guard, on its own: every way a name could leave its folder.</summary>
public sealed class ContainedPathTests : IDisposable
{
    private readonly string _parent = Path.Combine(Path.GetTempPath(), "arrowsong-tests", "paths-" + Guid.NewGuid().ToString("N"));
    private readonly string _root;

    public ContainedPathTests()
    {
        _root = Path.Combine(_parent, "content");
        Directory.CreateDirectory(Path.Combine(_root, "Music"));
        // a sibling whose name starts with the root's: a plain prefix check would let it through
        Directory.CreateDirectory(Path.Combine(_parent, "contentX"));
        File.WriteAllText(Path.Combine(_parent, "contentX", "a.zip"), "outside");
        File.WriteAllText(Path.Combine(_parent, "secret.txt"), "outside");
    }

    public void Dispose()
    {
        try { Directory.Delete(_parent, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Music/sub/../a.zip is allowed although neither sub nor a.zip exists: the dots are folded
    /// first, and a missing file is no ground for refusal. A single dot folds to the root itself
    /// and is refused, because a name has to lead to something below the root.
    /// </summary>
    [Theory]
    [InlineData("Music/a.zip", true, "")]
    [InlineData("Music/sub/../a.zip", true, "")]
    [InlineData("../contentX/a.zip", false, "leads outside")]
    [InlineData("Music/../../contentX/a.zip", false, "leads outside")]
    [InlineData("../secret.txt", false, "leads outside")]
    [InlineData(".", false, "leads outside")]
    [InlineData("Music\\..\\..\\secret.txt", false, "backslash")]
    [InlineData("/etc/passwd", false, "absolute")]
    [InlineData("C:/Windows/win.ini", false, "absolute")]
    [InlineData("", false, "empty")]
    [InlineData("Music/a\0.zip", false, "NUL")]
    public void Resolves_only_names_that_stay_inside(string relative, bool allowed, string reason)
    {
        bool ok = ContainedPath.TryResolve(_root, relative, out string full, out string why);

        Assert.Equal(allowed, ok);
        if (allowed) Assert.True(ContainedPath.IsUnder(_root, full));
        else Assert.Contains(reason, why);
        // Both forms must agree: Resolve returns the same full path, or null where TryResolve
        // returns false.
        Assert.Equal(ok ? full : null, ContainedPath.Resolve(_root, relative, out _));
    }

    [Fact]
    public void The_sibling_with_the_roots_name_as_prefix_is_outside()
    {
        string sibling = Path.Combine(_parent, "contentX", "a.zip");
        Assert.False(ContainedPath.IsUnder(_root, sibling));
        Assert.False(ContainedPath.IsInside(_root, sibling));
        // The root counts as inside itself but not as under itself. Callers that need something
        // below the root have to use IsUnder.
        Assert.True(ContainedPath.IsInside(_root, _root));
        Assert.False(ContainedPath.IsUnder(_root, _root));
    }

    [Fact]
    public void Links_count_by_where_they_finally_lead()
    {
        File.CreateSymbolicLink(Path.Combine(_root, "Music", "inside.zip"), Path.Combine(_root, "Music", "real.zip"));
        File.WriteAllText(Path.Combine(_root, "Music", "real.zip"), "in");
        Directory.CreateSymbolicLink(Path.Combine(_root, "out"), Path.Combine(_parent, "contentX"));
        // This link points to itself, so following it never reaches a final target; below it must
        // count as leading outside.
        File.CreateSymbolicLink(Path.Combine(_root, "loop"), Path.Combine(_root, "loop"));

        Assert.True(ContainedPath.TryResolve(_root, "Music/inside.zip", out _, out _));
        Assert.False(ContainedPath.TryResolve(_root, "out/a.zip", out _, out string why));
        // The reason names the link that leads out, here a folder in the middle of the path and
        // not the file asked for.
        Assert.Contains("link 'out'", why);
        Assert.True(ContainedPath.LeadsOutside(_root, Path.Combine(_root, "out")));
        Assert.True(ContainedPath.LeadsOutside(_root, Path.Combine(_root, "loop")));
        Assert.False(ContainedPath.LeadsOutside(_root, Path.Combine(_root, "Music", "inside.zip")));

        // a root that is itself a link still holds what lies in its target
        string linkedRoot = Path.Combine(_parent, "linked");
        Directory.CreateSymbolicLink(linkedRoot, _root);
        Assert.True(ContainedPath.TryResolve(linkedRoot, "Music/inside.zip", out _, out why), why);
    }
}
