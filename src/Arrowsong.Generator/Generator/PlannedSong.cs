using Arrowsong.Content.Generator.Catalog;
using Arrowsong.Content.Generator.Music;
using Arrowsong.Content.Generator.Stages;

namespace Arrowsong.Content.Generator;

/// <summary>A song with its score, stage and chart worked out; the audio and the pictures are made from it.</summary>
internal sealed record PlannedSong(SongPlan Plan, Score Score, StagePlan Stage, byte[] Chart)
{
    /// <summary>Composes the score, plans the stage, writes the stage's actions into the score (so accented ones
    /// are heard) and writes the chart.</summary>
    public static PlannedSong Create(SongPlan plan)
    {
        var score = Composer.Compose(plan.Music, new SeededRandom(plan.Seed).Fork("music"));
        var stage = StagePlanner.Plan(plan, score);
        score.Events.AddRange(stage.Events);
        var chart = Charts.ChartWriter.Write(score, plan.NameSong);
        return new PlannedSong(plan, score, stage, chart);
    }
}
