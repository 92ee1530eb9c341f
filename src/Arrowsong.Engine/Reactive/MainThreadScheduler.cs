namespace Arrowsong.Engine.Reactive;

/// <summary>Runs timer-stream work on the main thread (placeholder until the scheduler lands).</summary>
public sealed class MainThreadScheduler : IDisposable
{
    public MainThreadScheduler(Func<double> realNow, Func<double> gameNow) { }

    internal void RunDue() { }

    public void Dispose() { }
}
