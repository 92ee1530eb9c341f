namespace Arrowsong.Engine.UI;

/// <summary>
/// Marks the root of a screen or popup for keyboard navigation: the selectables under it (down to the next scope)
/// are what Tab and the arrows move between while it is the top scope, and Esc runs its <see cref="Cancel"/>.
/// </summary>
public sealed class FocusScope : Objects.Component
{
    /// <summary>When the scope was last enabled, for "most recently enabled wins" among equals.</summary>
    internal long sequence;

    /// <summary>Focused when this scope becomes the top scope; null: the first navigable selectable in hierarchy order.</summary>
    public Selectable? DefaultSelection { get; set; }

    /// <summary>Runs on Esc while this is the top scope (close the popup, go one screen back).</summary>
    public Action? Cancel { get; set; }

    /// <summary>False: the arrow keys are left to the game (a pager that turns pages with Left/Right).</summary>
    public bool ArrowNavigation { get; set; } = true;

    /// <summary>Higher wins over canvas order, for overlays that are not popups.</summary>
    public int Priority { get; set; }

    internal override void OnLiveChanged(bool live) => GameEngine.Current?.KeyboardFocus.SetScope(this, live);
}
