/*
 * Starts and closes a real GameHost on the per-user folders of a FolderTree, to show that creating
 * the host migrates an old data folder before settings and log are opened. The values are checked
 * while the host lives, the files once it is disposed.
 */
using Arrowsong.App;
using Arrowsong.Engine.Backends;
using Arrowsong.Scenes;

namespace Arrowsong.Tests.App;

public sealed class GameFoldersRunTests
{
    [Fact]
    public void A_run_in_the_usual_folders_moves_an_earlier_data_folder_over_and_keeps_each_file_in_its_place()
    {
        using var tree = new FolderTree();
        var folders = tree.Folders;
        FolderTree.Write(Path.Combine(folders.Data, "settings.json"), "{\"musicVolume\": 40}");
        FolderTree.Write(Path.Combine(folders.Data, "logs", "arrowsong.log"), "an earlier run");

        // The block ends before any file is listed, so the store and the log are closed by then.
        using (var host = GameHost.Create(new HeadlessBackend(), new GameOptions { Folders = folders, BuildContentIfMissing = false }))
        {
            Assert.Equal(GameHost.AssetPath("keys.json"), GameplayScene.KeysFile); // the player's keys are in settings.json
            Assert.Equal(40, Arrowsong.App.PlayerSettings.Current.MusicVolume);
            Assert.Equal(folders.Content, host.ContentFolder);
            host.Engine.Store.SetInt("coins", 7);
        }

        var files = tree.Files();
        Assert.Contains(".config/Arrowsong/settings.json", files);
        Assert.DoesNotContain(".config/Arrowsong/keys.json", files);
        Assert.Contains(".local/share/Arrowsong/store.db", files);
        Assert.Contains(".local/state/Arrowsong/arrowsong.log", files);
        // The old log is first moved to the log folder and then rotated to arrowsong.1.log when
        // this run opens its own arrowsong.log. In the opposite order the two would collide.
        Assert.Equal("an earlier run", File.ReadAllText(Path.Combine(folders.Logs, "arrowsong.1.log")));
        // No JSON file and no logs folder may stay behind in the data folder.
        Assert.DoesNotContain(files, f => f.StartsWith(".local/share/Arrowsong/", StringComparison.Ordinal) &&
                                          (f.EndsWith(".json", StringComparison.Ordinal) || f.Contains("/logs/", StringComparison.Ordinal)));
        Assert.Contains("Folders: moved from the data folder of an earlier version", File.ReadAllText(Path.Combine(folders.Logs, "arrowsong.log")));
        Assert.Equal(GameHost.AssetPath("keys.json"), GameplayScene.KeysFile); // the run's key file ends with the run
    }
}
