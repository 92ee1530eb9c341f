namespace Arrowsong.Engine.Tweens;

/// <summary>How a looping tween repeats: from its start each time, or back and forth.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Odd loops run forwards, even loops backwards (start → end → start …).</summary>
    YoYo,
}
