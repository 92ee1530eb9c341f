using Arrowsong.Engine.Objects;

namespace Arrowsong.Content.Bundles;

/// <summary>Hands the content system's finished I/O to the main thread: one poll of every open handle per frame.</summary>
internal sealed class ContentDriver : Component
{
    internal ContentSystem? system;

    protected override void Update() => system?.PollAll();

    // the driver lives for the run; once it goes (the game quits), nothing could complete the handles any more
    protected override void OnDestroy() => system?.Dispose();
}
