using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;

namespace Arrowsong.UI;

/// <summary>
/// Keeps a popup's focus scope pointed at its primary action while that action changes with what the popup shows
/// (the claimable day of the daily reward, the spin button of the wheel).
/// </summary>
public sealed class PopupFocus : Component
{
    public FocusScope? scope;
    public Func<Selectable?>? primary;

    protected override void LateUpdate()
    {
        if (scope == null || primary == null) return;
        var wanted = primary();
        if (wanted == null || ReferenceEquals(scope.DefaultSelection, wanted)) return;
        var old = scope.DefaultSelection;
        scope.DefaultSelection = wanted;
        // the focus follows a primary that appears only now, unless the player has moved it elsewhere
        if (Focus.Current == null || ReferenceEquals(Focus.Current, old)) wanted.Focus();
    }

    /// <summary>
    /// Wraps a popup builder: each copy gets a focus scope whose default is <paramref name="primary"/> and whose Esc
    /// hides the popup.
    /// </summary>
    public static Func<Transform?, T> Wrap<T>(Func<Transform?, T> build, Func<T, Selectable?> primary, bool arrowNavigation = true)
        where T : UIPopup => parent =>
    {
        var popup = build(parent);
        var root = popup.GameObject;
        var scope = root.GetComponent<FocusScope>() ?? root.AddComponent<FocusScope>();
        scope.Cancel = popup.Hide;
        scope.ArrowNavigation = arrowNavigation;
        scope.DefaultSelection = primary(popup);
        var follow = root.AddComponent<PopupFocus>();
        follow.scope = scope;
        follow.primary = () => primary(popup);
        return popup;
    };
}
