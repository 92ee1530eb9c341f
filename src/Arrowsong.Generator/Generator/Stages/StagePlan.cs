using Arrowsong.Content.Data;
using Arrowsong.Content.Generator.Music;

namespace Arrowsong.Content.Generator.Stages;

/// <summary>A planned stage: its description, the images to paint for it, and the chart actions it needs.</summary>
internal sealed record StagePlan(StageFile File, IReadOnlyList<StageImage> Images, IReadOnlyList<ScoreEvent> Events);
