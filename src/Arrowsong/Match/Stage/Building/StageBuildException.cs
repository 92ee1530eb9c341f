namespace Arrowsong.Match.Stage.Building;

/// <summary>A stage that cannot be built at all (its description is unreadable); the message names the stage.</summary>
public sealed class StageBuildException : Exception
{
    public StageBuildException(string message, Exception? inner = null) : base(message, inner) { }
}
