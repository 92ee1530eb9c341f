/*
 * Plays one real song in a window on its built stage and takes a picture partway through. The test
 * builds content for that song alone, then steps the engine itself instead of handing control to
 * the host's run loop. It goes from the menu to the gameplay scene, lets the song run, and checks
 * that the match has a stage before saving the screenshot. The picture's size and weight are
 * checked after the host is disposed.
 */
using Arrowsong.App;
using Arrowsong.Cli;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Generator;
using Arrowsong.Content.Level;
using Arrowsong.Core;
using Arrowsong.Engine.Objects;
using Arrowsong.Match;
using Arrowsong.Match.Stage.Building;

namespace Arrowsong.Tests.Window;

[WindowLock]
public sealed class StageWindowTests
{
    // a song whose stage has a boss, a sword-swinging opponent and flashes; the screenshot is taken mid-song
    private const string Song = "anchor-drop";
    private const double ShotAt = 40;

    [WindowFact]
    public void A_song_plays_in_the_window_on_its_built_stage_behind_the_lanes()
    {
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        string content = Path.Combine(data, "content");
        ContentBuilder.Build(content, new ContentBuildOptions { Songs = [Song] });
        string shot = Path.Combine(data, "stage.png");
        var options = new GameOptions { DataDir = data, ContentDir = content, Fps = 0, AutoPlay = true, BuildContentIfMissing = false };
        var backend = WindowBackend.TryCreate(options, out var error);
        Assert.True(backend != null, error);
        using (var host = GameHost.Create(backend!, options))
        {
            StageFactory.Install(ContentSystem.Instance);
            var engine = host.Engine;
            // from the menu, as a player would: the splash scenes would move on to the menu on their own
            engine.Start(nameof(SceneName.Menu));
            engine.RunFrames(10);
            // Chosen before the Gameplay scene is loaded, so that the scene starts with this song;
            // First throws if the built content lacks it.
            LevelManager.Instance!.currentSong = host.Songs.mod.SelectMany(m => m.songs).First(s => s.nameJson == Song);
            var load = engine.Scenes.LoadSceneAsync(nameof(SceneName.Gameplay))!;
            Assert.True(engine.RunUntil(() => load.IsDone, 600));
            double start = engine.Time.TimeAsDouble;
            // Counted from the end of loading, since the engine's clock has already advanced
            // through the menu. If the limit runs out first, RunUntil gives false and the test
            // fails.
            Assert.True(engine.RunUntil(() => engine.Time.TimeAsDouble - start >= ShotAt, 60 * 600));
            // Still in Gameplay, so the picture shows the match and not a scene that followed it.
            Assert.Equal(nameof(SceneName.Gameplay), engine.Scenes.ActiveScene.Name);
            Assert.NotNull(EngineObject.FindFirstObjectByType<MatchSession>()!.Referee!.Stage);
            Assert.True(engine.Backend.SaveScreenshot(shot));
        }
        var png = File.ReadAllBytes(shot);
        Assert.Equal(1280, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        // The height follows the width in the PNG header: bytes 0, 0, 2, 208 give 2 * 256 + 208 =
        // 720.
        Assert.Equal(720, (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);
        Assert.True(png.Length > 50_000, "the screenshot is nearly empty");
        // set ARROWSONG_SCREENSHOTS to a folder to keep the picture for a look
        if (Environment.GetEnvironmentVariable("ARROWSONG_SCREENSHOTS") is { Length: > 0 } keep)
            File.Copy(shot, Path.Combine(keep, $"stage-{Song}.png"), overwrite: true);
        Directory.Delete(data, true);
    }
}
