namespace Arrowsong.Core;

/// <summary>A call waiting to run at a real time.</summary>
public sealed class DelayedAction
{
    /// <summary>Real seconds since the application started at which to run.</summary>
    public float timeToExecute;
    public Action action = null!;

    /// <summary>When set, the call is dropped when any scene is unloaded.</summary>
    public bool forceEvenIfTargetIsInactive;
}
