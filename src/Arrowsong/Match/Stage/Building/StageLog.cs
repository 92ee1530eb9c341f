using Arrowsong.Engine.Logging;

namespace Arrowsong.Match.Stage.Building;

/// <summary>The build's complaints, each a warning line that starts with the stage's name.</summary>
internal sealed class StageLog
{
    public StageLog(string stage) => Stage = stage;

    public string Stage { get; }

    /// <summary>How many problems the build has logged so far.</summary>
    public int Problems { get; private set; }

    public void Warn(string message)
    {
        Problems++;
        Log.Warning($"Stage '{Stage}': {message}");
    }

    public StageBuildException Fail(string message, Exception? inner = null) => new($"Stage '{Stage}': {message}", inner);
}
