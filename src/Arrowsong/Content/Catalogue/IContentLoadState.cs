using Arrowsong.Core;

namespace Arrowsong.Content.Catalogue;

/// <summary>The content system's answer to "is a load of this reference held right now?".</summary>
public interface IContentLoadState
{
    bool IsLoadHeld(ContentReference reference);
}

/// <summary>The content system that answers the catalogue's check; until one is set, no load is held.</summary>
public static class ContentLoadState
{
    public static readonly IContentLoadState None = new NoLoadsHeld();

    static ContentLoadState() => RunStatics.Register(() => Current = None);

    public static IContentLoadState Current { get; set; } = None;

    private sealed class NoLoadsHeld : IContentLoadState
    {
        public bool IsLoadHeld(ContentReference reference) => false;
    }
}
