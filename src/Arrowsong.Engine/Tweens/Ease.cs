namespace Arrowsong.Engine.Tweens;

/// <summary>
/// Easing curves: how a tween's progress (0 at the start, 1 at the end) maps to its value. The Penner set, each as
/// In (slow start), Out (slow end) and InOut (slow at both ends). Back and Elastic overshoot the end value.
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}
