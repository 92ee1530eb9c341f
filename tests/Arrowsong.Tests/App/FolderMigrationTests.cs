/*
 * Checks how FolderMigration.Run spreads the files of an older single data folder over separate
 * config, cache, data and log folders. Tests lay out the old files with FolderTree.Write, run the
 * migration, then compare the report and the files on disk. Some run it a second time and expect
 * an empty report and an unchanged tree, since the migration has to be repeatable. The first class
 * keeps everything under one temporary home; the second puts several targets on another file
 * system, where a rename is not possible.
 */
using Arrowsong.App.Folders;
using Arrowsong.Engine.Storage;

namespace Arrowsong.Tests.App;

public sealed class FolderMigrationTests : IDisposable
{
    /// <summary>
    /// Laid out as a Linux home with no environment overrides, whatever system runs the tests,
    /// which is why the expected paths can be spelled out as .config, .cache and .local.
    /// </summary>
    private readonly FolderTree _tree = new();

    private GameFolders Folders => _tree.Folders;

    public void Dispose() => _tree.Dispose();

    // what an earlier version kept in the one data folder
    private void WriteEarlierDataFolder()
    {
        // The old layout's single folder is the same path as today's data folder, so the store,
        // the analytics and the songs are already in place, and the rest has to leave.
        string old = Folders.Data;
        // The store is closed at once, so its file is not held open when the migration runs.
        using (var store = new KeyValueStore(Path.Combine(old, "store.db"))) store.SetInt("coins", 1234);
        FolderTree.Write(Path.Combine(old, "analytics.jsonl"), "{}\n");
        FolderTree.Write(Path.Combine(old, "songs", "Mine", "One", "song.json"), "{}");
        FolderTree.Write(Path.Combine(old, "settings.json"), "{\"musicVolume\": 40}");
        FolderTree.Write(Path.Combine(old, "keys.json"), "{\"lanes\": {}}");
        FolderTree.Write(Path.Combine(old, "logs", "arrowsong.log"), "last run");
        FolderTree.Write(Path.Combine(old, "logs", "arrowsong.1.log"), "run before");
        FolderTree.Write(Path.Combine(old, "content", "catalog.json"), "{}");
        FolderTree.Write(Path.Combine(old, "content", "Music", "a.zip"), "zip");
        FolderTree.Write(Path.Combine(old, "AssetParcels", "verified.json"), "{}");
    }

    [Fact]
    public void Every_kind_of_file_lands_in_its_folder_the_store_keeps_its_keys_and_a_second_run_does_nothing()
    {
        WriteEarlierDataFolder();
        var report = FolderMigration.Run(Folders);

        Assert.Empty(report.Problems);
        // Files() sorts by ordinal comparison, so this list must stay in that order. Names
        // containing "store.db-" are filtered out, so that side files of the store cannot change
        // the result.
        Assert.Equal(
        [
            ".cache/Arrowsong/AssetParcels/verified.json",
            ".cache/Arrowsong/content/Music/a.zip",
            ".cache/Arrowsong/content/catalog.json",
            ".config/Arrowsong/keys.json",
            ".config/Arrowsong/settings.json",
            ".local/share/Arrowsong/analytics.jsonl",
            ".local/share/Arrowsong/songs/Mine/One/song.json",
            ".local/share/Arrowsong/store.db",
            ".local/state/Arrowsong/arrowsong.1.log",
            ".local/state/Arrowsong/arrowsong.log",
        ], _tree.Files().Where(f => !f.Contains("store.db-", StringComparison.Ordinal)));
        Assert.Equal("{\"musicVolume\": 40}", File.ReadAllText(Folders.SettingsFile));
        Assert.Equal("last run", File.ReadAllText(Path.Combine(Folders.Logs, "arrowsong.log")));
        // Opening the store again proves that its content survived, which the file name in the
        // list above cannot show.
        using (var store = new KeyValueStore(Path.Combine(Folders.Data, "store.db"))) Assert.Equal(1234, store.GetInt("coins"));
        Assert.False(Directory.Exists(Path.Combine(Folders.Data, "logs")));
        // Seven files changed folder (settings, keys, two logs, three cache files) but the report
        // has five lines, which fits one line each for settings.json, keys.json, logs, content and
        // AssetParcels.
        Assert.Equal(5, report.Moved.Count);

        // Taken after the store was reopened and closed, so anything that did to the files is
        // already part of the snapshot.
        var files = _tree.Files();
        Assert.True(FolderMigration.Run(Folders).IsEmpty);
        Assert.Equal(files, _tree.Files());
    }

    [Fact]
    public void A_migration_cut_short_by_a_crash_is_finished_by_the_next_run()
    {
        WriteEarlierDataFolder();
        // the settings were copied and renamed into place, the old one not yet deleted; the key file's copy was cut halfway
        FolderTree.Write(Folders.SettingsFile, "{\"musicVolume\": 40}");
        // A ".moving" name marks an unfinished copy. Its text must not be trusted as the key file:
        // the complete old keys.json still exists, and the next run has to start again from it.
        FolderTree.Write(Folders.KeysFile + ".moving", "{\"la");
        // one log was moved, the other not
        File.Move(Path.Combine(Folders.Data, "logs", "arrowsong.log"), FolderTree.Write(Path.Combine(Folders.Logs, "arrowsong.log"), "x"), overwrite: true);

        var report = FolderMigration.Run(Folders);

        Assert.Empty(report.Problems);
        // Old and new settings hold the same text here, so the leftover is simply deleted. With
        // differing text it would be kept as ".old", as the next test shows.
        Assert.False(File.Exists(Path.Combine(Folders.Data, "settings.json")));
        Assert.False(File.Exists(Path.Combine(Folders.Data, "keys.json")));
        Assert.Equal("{\"lanes\": {}}", File.ReadAllText(Folders.KeysFile));
        // GetFiles promises no order, hence the explicit sort. The log still waiting in the old
        // folder joins the one already moved.
        Assert.Equal(["arrowsong.1.log", "arrowsong.log"], Directory.GetFiles(Folders.Logs).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.DoesNotContain(_tree.Files(), f => f.EndsWith(".moving", StringComparison.Ordinal) || f.Contains(".old", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_already_in_the_new_folder_is_never_written_over()
    {
        WriteEarlierDataFolder();
        // The new folder says 90 and the old one 40, so the migration meets two different settings
        // files and must lose neither.
        FolderTree.Write(Folders.SettingsFile, "{\"musicVolume\": 90}");
        FolderTree.Write(Path.Combine(Folders.Content, "catalog.json"), "newer");

        var report = FolderMigration.Run(Folders);

        Assert.Equal("{\"musicVolume\": 90}", File.ReadAllText(Folders.SettingsFile));
        // The older text is parked under a second name, and the report line tells the player where
        // it went.
        Assert.Equal("{\"musicVolume\": 40}", File.ReadAllText(Folders.SettingsFile + ".old"));
        Assert.Contains(report.Moved, line => line.Contains("kept beside the newer settings.json", StringComparison.Ordinal));
        // the regenerable content is dropped rather than merged into the newer one
        Assert.Equal(["catalog.json"], Directory.GetFiles(Folders.Content).Select(Path.GetFileName));
        Assert.Equal("newer", File.ReadAllText(Path.Combine(Folders.Content, "catalog.json")));
        Assert.False(Directory.Exists(Path.Combine(Folders.Data, "content")));

        var files = _tree.Files();
        // The ".old" file left behind must not count as something to migrate, or each start would
        // report a move again.
        Assert.True(FolderMigration.Run(Folders).IsEmpty);
        Assert.Equal(files, _tree.Files());
    }

    [Fact]
    public void A_pipe_among_the_earlier_files_is_left_where_it_is_without_a_wait()
    {
        string pipe = Path.Combine(Folders.Data, "settings.json");
        // Where no pipe can be made the test ends here and passes without checking anything.
        if (!Arrowsong.Testing.SpecialFiles.MakePipe(pipe)) return;
        FolderTree.Write(Path.Combine(Folders.Data, "keys.json"), "{}");

        // Opening a pipe for reading blocks until a writer appears. The time limit turns such a
        // hang into a failed test.
        var report = Arrowsong.Testing.SpecialFiles.Within(TimeSpan.FromSeconds(30), () => FolderMigration.Run(Folders));

        // Skipping the pipe is not reported as a problem, and it does not stop the key file beside
        // it from being moved.
        Assert.Empty(report.Problems);
        Assert.True(File.Exists(pipe));
        Assert.False(File.Exists(Folders.SettingsFile));
        Assert.Equal("{}", File.ReadAllText(Folders.KeysFile));
    }

    [Fact]
    public void A_one_folder_run_moves_nothing()
    {
        // With InOneFolder the settings and logs already sit where the run expects them, although
        // the layout looks just like an old data folder. Taking it for one would pull the files of
        // a deliberate single-folder run apart.
        string folder = Path.Combine(_tree.Home, "run");
        FolderTree.Write(Path.Combine(folder, "settings.json"), "{}");
        FolderTree.Write(Path.Combine(folder, "logs", "arrowsong.log"), "");
        var files = _tree.Files();
        Assert.True(FolderMigration.Run(GameFolders.InOneFolder(folder)).IsEmpty);
        Assert.Equal(files, _tree.Files());
    }
}

public sealed class FolderMigrationAcrossFileSystemsTests
{
    [OtherFileSystemFact]
    public void Files_are_copied_then_deleted_and_the_regenerable_folders_are_deleted()
    {
        using var tree = new FolderTree();
        string other = Path.Combine(OtherFileSystemFactAttribute.Folder, "arrowsong-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Data stays in the temporary folder while config, cache and logs point to the other
            // file system. A rename cannot cross that border, so settings and logs have to be
            // copied and the originals deleted afterwards.
            var folders = tree.Folders with { Config = Path.Combine(other, "config"), Cache = Path.Combine(other, "cache"), Logs = Path.Combine(other, "state") };
            FolderTree.Write(Path.Combine(folders.Data, "settings.json"), "{}");
            FolderTree.Write(Path.Combine(folders.Data, "logs", "arrowsong.log"), "run");
            FolderTree.Write(Path.Combine(folders.Data, "content", "catalog.json"), "{}");

            var report = FolderMigration.Run(folders);

            Assert.Empty(report.Problems);
            Assert.Equal("{}", File.ReadAllText(folders.SettingsFile));
            Assert.Equal("run", File.ReadAllText(Path.Combine(folders.Logs, "arrowsong.log")));
            // Content can be built again, so it is dropped instead of being copied across; the
            // target folder is not even created.
            Assert.False(Directory.Exists(folders.Content));
            // Directories are listed too, so an emptied logs or content folder left behind would
            // fail here.
            Assert.Empty(Directory.GetFileSystemEntries(folders.Data));
            Assert.Contains(report.Moved, line => line.StartsWith("content/ deleted", StringComparison.Ordinal));
        }
        finally
        {
            // FolderTree deletes just its own home, so this folder must be removed here. It may
            // not exist if the test failed before the migration created it.
            if (Directory.Exists(other)) Directory.Delete(other, true);
        }
    }
}
