using Arrowsong.App;
using Arrowsong.Engine.Backends;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Logging;
using Arrowsong.Testing;
using Arrowsong.Tests.Catalogue;

namespace Arrowsong.Tests.App;

/// <summary>
/// The files the game reads as it starts, each spoiled the ways players' files are: a string that is no text, a
/// pipe (a read would wait for ever), a sparse file of gigabytes. Each is one warning, the game starts on the
/// defaults, and the file is left as it was.
/// </summary>
public sealed class StartFilesTests
{
    private const string Chart = "{\"song\":{\"notes\":[{\"mustHitSection\":true,\"sectionNotes\":[[1000,1,0]]}]}}";

    public static TheoryData<string, string> Spoilt => new()
    {
        { "settings.json", "text" }, { "settings.json", "name" }, { "settings.json", "pipe" }, { "settings.json", "huge" },
        { "keys.json", "text" }, { "keys.json", "name" }, { "keys.json", "pipe" }, { "keys.json", "huge" },
        { "icon.png", "text" }, { "icon.png", "pipe" }, { "icon.png", "huge" },
    };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_spoilt_file_read_at_start_is_one_warning_and_the_game_starts_on_the_defaults(string file, string damage)
    {
        using var data = new TestFolder();
        data.Write("songs/Mine/tune/music.wav", TestFolder.Wav(1.0));
        data.Write("songs/Mine/tune/chart.json", Chart);
        // a lone surrogate escape is JSON, but no text: in a key name, and in the name of the icon
        string song = file == "icon.png" && damage == "text" ? """{"name":"Tune","icon":"icon\ud800.png"}""" : """{"name":"Tune","icon":"icon.png"}""";
        data.Write("songs/Mine/tune/song.json", song);
        if (file != "icon.png") data.Write("songs/Mine/tune/icon.png", TestFolder.Png(4, 4));
        string spoilt = file == "icon.png" ? data.PathOf("songs/Mine/tune/icon.png") : data.PathOf(file);
        switch (damage)
        {
            case "text" when file == "settings.json":
                data.Write(file, """{"masterVolume": 40, "keys": {"Left": "\ud800", "Down": "F", "Up": "J", "Right": "K"}}""");
                break;
            case "text" when file == "keys.json":
                data.Write(file, """{"lanes": {"Left": ["\ud800"], "Down": ["F"], "Up": ["J"], "Right": ["K"]}}""");
                break;
            // such a name makes every look-up of another name in its object throw
            case "name" when file == "settings.json":
                data.Write(file, """{"\ud800": 1, "masterVolume": 40}""");
                break;
            case "name":
                data.Write(file, """{"lanes": {"\ud800": ["A"], "Left": ["Q"], "Down": ["F"], "Up": ["J"], "Right": ["K"]}}""");
                break;
            case "pipe":
                if (!SpecialFiles.MakePipe(spoilt)) return;
                break;
            case "huge":
                SpecialFiles.MakeSparse(data.Write(Path.GetRelativePath(data.Root, spoilt), "{}"), 2L * 1024 * 1024 * 1024);
                break;
        }
        long length = File.Exists(spoilt) ? new FileInfo(spoilt).Length : -1;

        var (scene, keys, volume, icon, logged) = Start(data.Root);

        // this run has no song content: what a start without it warns of is no concern here
        using var empty = new TestFolder();
        string[] clean = Start(empty.Root).Warnings;
        var warnings = logged.Where(w => !clean.Contains(w)).ToArray();
        Assert.True(warnings.Length == 1, $"{file}, {damage}: {warnings.Length} warnings: {string.Join(" | ", warnings)}");
        Assert.Contains(file == "icon.png" && damage == "text" ? "song.json" : file, warnings[0]);
        Assert.NotEqual("Preload", scene);
        Assert.Equal([Key.D, Key.F, Key.J, Key.K], keys);
        // a wrong key is that value's fault alone: the file's other values hold
        Assert.Equal(file == "settings.json" && damage == "text" ? 40 : 100, volume);
        // a song whose icon file cannot be read plays with one drawn from its name; one whose song.json names its
        // icon in broken text is refused that file, and shows none
        Assert.Equal(!(file == "icon.png" && damage == "text"), icon);
        Assert.Equal(length, File.Exists(spoilt) ? new FileInfo(spoilt).Length : -1);
    }

    // the game's start in a data folder, to the first scene after the start-up one; a read that waits fails the test
    private static (string Scene, Key[] Keys, int Volume, bool Icon, string[] Warnings) Start(string dataFolder)
    {
        using var log = new LogCapture();
        var started = SpecialFiles.Within(TimeSpan.FromSeconds(60), () =>
        {
            using var host = GameHost.Create(new HeadlessBackend(), new GameOptions { DataDir = dataFolder, BuildContentIfMissing = false });
            host.Engine.Start("Preload");
            host.Engine.RunUntil(() => Arrowsong.Progress.GlobalData.Instance?.IsInit == true, 1000);
            host.Engine.RunFrames(5);
            var settings = PlayerSettings.Current;
            var tune = host.Songs.mod.SelectMany(m => m.songs).SingleOrDefault(s => s.nameSong == "Tune");
            return (host.Engine.Scenes.ActiveScene.Name, settings.LaneKeys.ToArray(), settings.MasterVolume, tune?.icon != null);
        });
        string[] warnings = log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToArray();
        return (started.Item1, started.Item2, started.Item3, started.Item4, warnings);
    }
}
