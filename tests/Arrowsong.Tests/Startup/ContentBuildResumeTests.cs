/*
 * Proves that a content build cancelled between two songs leaves a folder the game can read, and
 * that building again into that folder completes it without redoing finished work. The single test
 * builds into one folder twice, first with a cancellation and then without, and finally into a
 * second, empty folder. Comparing the two folders byte for byte shows that resuming gives the same
 * result as building in one go.
 */
using Arrowsong.Content;
using Arrowsong.Content.Catalogue;
using Arrowsong.Content.Generator;

namespace Arrowsong.Tests.Startup;

public sealed class ContentBuildResumeTests
{
    /// <summary>
    /// One worker makes the songs strictly one after another, so the tutorial is finished by the
    /// time the hook for the second song fires.
    /// </summary>
    private static readonly ContentBuildOptions Two = new() { Songs = ["tutorial", "morning-drill"], MaxParallelism = 1 };

    [Fact]
    public void A_build_cut_short_is_readable_and_the_next_build_makes_only_what_is_missing_to_the_same_bytes()
    {
        string root = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        string fresh = root + "-fresh";
        try
        {
            var cancel = new CancellationTokenSource();
            // Cancelling from the hook, not after a delay, puts the cut at the same point on every
            // run.
            var cut = Two with { BeforeSong = name => { if (name == "morning-drill") cancel.Cancel(); } };
            Assert.ThrowsAny<OperationCanceledException>(() => ContentBuilder.Build(root, cut, cancel: cancel.Token));

            // mid-build: not complete, but the game can read every song and the catalogue of the finished one
            Assert.False(ContentFolder.IsComplete(root));
            var table = SongTableLoader.Load(root, null, loadSprites: false);
            Assert.Equal(["tutorial", "morning-drill"], table.mod.SelectMany(m => m.songs).Select(s => s.nameJson));
            string catalogue = File.ReadAllText(Path.Combine(root, "catalog.json"));
            Assert.Contains("music/tutorial", catalogue);
            Assert.DoesNotContain("music/morning-drill", catalogue);
            // The write time is kept because equal contents alone could not tell a kept zip from
            // one written again.
            var tutorialWritten = File.GetLastWriteTimeUtc(Path.Combine(root, "Music/tutorial.zip"));

            var lines = new List<string>();
            var progress = new ContentBuildProgress();
            ContentBuilder.Build(root, Two, lines.Add, progress);
            Assert.True(ContentFolder.IsComplete(root));
            Assert.Single(lines); // the tutorial was kept, only Morning Drill was made
            Assert.StartsWith("Morning Drill", lines[0]);
            Assert.Equal(tutorialWritten, File.GetLastWriteTimeUtc(Path.Combine(root, "Music/tutorial.zip")));
            Assert.Equal(2, progress.Done);

            // Two workers here, so equal bytes also show that the result does not depend on the
            // parallelism.
            ContentBuilder.Build(fresh, Two with { MaxParallelism = 2 });
            foreach (var file in Directory.GetFiles(fresh, "*", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(fresh, file);
                Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(root, relative))),
                    $"{relative} differs between a resumed build and a fresh one");
            }
            Assert.False(File.Exists(Path.Combine(root, ContentBuilder.BuildingMarker)));
        }
        finally
        {
            // Each folder has its own try: when an assertion fails early the fresh folder does not
            // exist yet, and the resulting IOException must not hide the real failure.
            foreach (var dir in new[] { root, fresh })
                try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
