/*
 * Checks the stages of the whole planned catalogue, which the fixture plans once for the class
 * without rendering. One test runs StageChecks on every song and gathers the script types used;
 * the other checks where the singers stand and which way they face.
 */
using System.Text.Json;
using Arrowsong.Content.Data;

namespace Arrowsong.Tests.Generator;

public sealed class StageTests(PlannedCatalogue catalogue) : IClassFixture<PlannedCatalogue>
{
    [Fact]
    public void Every_stage_script_is_used_and_every_action_it_listens_for_is_in_its_songs_chart()
    {
        var used = new HashSet<string>();
        foreach (var song in catalogue.Songs)
        {
            // through JSON, as the game will read it
            var stage = JsonSerializer.Deserialize<StageFile>(JsonSerializer.SerializeToUtf8Bytes(song.Stage.File))!;
            // The paths come from the plan and nothing is painted, so this proves that the names
            // agree, not that the pictures are good.
            var images = song.Stage.Images.Select(i => i.Path).ToHashSet();
            StageChecks.Verify(stage, images, ChartReader.Read(song.Chart));
            used.UnionWith(stage.Objects.SelectMany(o => o.Scripts).Select(s => s.Type));
        }
        // Compared only after all songs, since no single stage has to use every type.
        Assert.Equal(StageChecks.AllScriptTypes.Order(), used.Order());
    }

    [Fact]
    public void Singers_face_each_other_with_the_camera_targets_between_them()
    {
        foreach (var song in catalogue.Songs)
        {
            var objects = song.Stage.File.Objects;
            var player = objects.Single(o => o.Character?.Kind == "Character");
            // First, because a stage may have several opponents; only the first one in the list is
            // checked for place and facing.
            var opponent = objects.First(o => o.Character?.Kind == "Enemy");
            float left = objects.Single(o => o.Tag == "Left").Position[0], right = objects.Single(o => o.Tag == "Right").Position[0];
            // From left to right: opponent, left target, right target, player. The comparisons are
            // strict, so two at the same x fail.
            Assert.True(opponent.Position[0] < left && left < right && right < player.Position[0], song.Plan.NameJson);
            Assert.Equal("right", opponent.Character!.Facing);
            Assert.Equal("left", player.Character!.Facing);
            Assert.InRange(objects.Count(o => o.Sprite?.Image.StartsWith("layers/") == true), 2, 4); // parallax layers
        }
    }
}
