using Arrowsong.Audio;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Catalogue;
using Arrowsong.Content.Level;
using Arrowsong.Core;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Objects;
using Arrowsong.Match;
using Arrowsong.Match.Stage.Building;
using Arrowsong.Match.Stage.Scripts;
using Arrowsong.Rhythm;
using Arrowsong.Scenes;
using Arrowsong.Tests.Generator;

namespace Arrowsong.Tests.Stage;

/// <summary>A generated song played headless from its downloaded content, on the stage the builder makes of its bundle.</summary>
public sealed class MatchStageTests(BuiltSubset built) : IClassFixture<BuiltSubset>
{
    [Fact]
    public void A_generated_song_plays_on_its_own_stage_and_its_chart_drives_the_stage_scripts()
    {
        using var g = new GameTest();
        g.Settings.isAutoPlay = true; // the player's notes play themselves, so the match runs on to the chorus
        GameplayScene.KeysFile = Path.Combine(g.DataPath, "no-keys.json");
        try
        {
            g.Scene(nameof(SceneName.Gameplay), (int)SceneName.Gameplay, GameplayScene.Build);
            g.Scene(nameof(SceneName.Menu), (int)SceneName.Menu, null);
            StageFactory.Install(ContentSystem.StartForGame(null, built.Root));
            var songs = SongTableLoader.Load(built.Root, g.Engine.Resources);
            // morning-drill: the opponent walks on, and a white flash marks each chorus
            LevelManager.Instance!.currentSong = songs.mod.SelectMany(m => m.songs).Single(s => s.nameJson == "morning-drill");

            g.LoadScene(nameof(SceneName.Gameplay));
            var match = EngineObject.FindFirstObjectByType<MatchSession>()!;
            var game = match.Referee!;
            Assert.True(g.Engine.RunUntil(() => game.isPlay, 60 * 60), "the music never started");

            var stage = game.Stage!;
            Assert.Equal("stage/morning-drill", stage.Name);
            Assert.DoesNotContain(g.Log.Entries, e => e.Message.StartsWith("Stage '") && e.Level != LogLevel.Info);
            Assert.False(g.Log.Contains("the default one stands in")); // the stage's own singers play the match
            Assert.Same(stage.Transform.Find("CameraLeft"), match.Camera!.targetLeft);
            Assert.Same(stage.Transform.Find("CameraRight"), match.Camera.targetRight);
            var opponent = stage.Transform.Find("Opponent")!.GameObject;
            Assert.True(opponent.ActiveSelf); // walked on a second after the stage appeared, during the countdown

            // the chart's first flash lights the white veil over the stage (under the lanes)
            var arrows = match.Notes!;
            float flashAt = arrows.actionTime.First(a => a.action == "Flash").time;
            var veil = stage.Transform.Find("Flash")!.GameObject.GetComponent<SpriteRenderer>()!;
            var poses = new HashSet<int>();
            var enemy = opponent.GetComponent<Enemy>()!;
            Assert.True(g.Engine.RunUntil(() =>
            {
                poses.Add(enemy.Pose);
                return SoundManager.Instance!.MusicTime >= flashAt + 0.2f;
            }, 60 * 120), "the music never reached the first flash");
            Assert.InRange(veil.Color.A, 0.3f, 1f);
            Assert.Equal(StageSorting.StageLayer, veil.SortingLayer);
            Assert.Contains(poses, p => p is >= 1 and <= 4); // the opponent sang its notes on the way
            g.Seconds(1);
            Assert.Equal(0f, veil.Color.A);
        }
        finally
        {
            GameplayScene.KeysFile = Arrowsong.App.GameHost.AssetPath("keys.json");
        }
    }
}
