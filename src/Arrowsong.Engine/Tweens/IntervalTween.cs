namespace Arrowsong.Engine.Tweens;

/// <summary>A tween that changes nothing: a timer (delayed calls) or a callback point inside a sequence.</summary>
internal sealed class IntervalTween : Tween
{
    public IntervalTween(float seconds) : base(Ease.Linear) => duration = TweenOptions.CheckSeconds(seconds, "duration");

    protected override void Render(double position, float progress, bool fire) { }
}
