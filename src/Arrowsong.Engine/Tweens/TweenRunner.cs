namespace Arrowsong.Engine.Tweens;

/// <summary>Runs every live tween once per frame (placeholder until the tween library lands).</summary>
public sealed class TweenRunner
{
    internal void Update(float deltaTime, float unscaledDeltaTime) { }

    public void KillAll(bool complete) { }
}
