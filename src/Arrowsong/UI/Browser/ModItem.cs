using Arrowsong.Core;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;

namespace Arrowsong.UI.Browser;

/// <summary>One entry of the mod list: the mod's name on a background that marks whether it is the selected mod.</summary>
public sealed class ModItem : Component
{
    public const string ComingSoonText = "Coming Soon...";

    /// <summary>What a tap does besides selecting: loads this mod's songs.</summary>
    public Action? onClick;

    public Image? image;
    public Button? button;
    public Label? nameText;
    public Color enable = Widgets.TextColor;
    public Color disable = new(0.7f, 0.68f, 0.78f);
    public Color on = Widgets.Accent;
    public Color off = Widgets.AccentDark;
    public bool firstLoad = true;

    /// <summary>The selected entry of the scene's mod list; cleared when its scene goes.</summary>
    public static ModItem? CurrentItem;

    static ModItem() => RunStatics.Register(() => CurrentItem = null);

    protected override void Awake()
    {
        if (button != null) button.OnClick += Tap;
    }

    /// <summary>Shows a mod: <paramref name="canInteract"/> false makes the entry a placeholder that cannot be chosen.</summary>
    public void Init(Color on, Color off, string nameMod, Action? onClick, bool active, bool canInteract)
    {
        this.on = on;
        this.off = off;
        if (button != null) button.Interactable = canInteract;
        if (!canInteract)
        {
            if (nameText != null) nameText.Text = ComingSoonText;
            this.onClick = null;
            if (CurrentItem == this) CurrentItem = null;
            ShowLook(false);
            return;
        }
        if (nameText != null) nameText.Text = nameMod;
        // the list refills entries as it scrolls: the highlight follows the selected mod, not the object
        if (active) Select();
        else if (CurrentItem == this) UnClick();
        else ShowLook(false);
        firstLoad = false;
        this.onClick = onClick;
    }

    public void Select()
    {
        if (CurrentItem.IsAlive() && CurrentItem != this) CurrentItem!.UnSelect();
        CurrentItem = this;
        ShowLook(true);
    }

    public void UnSelect() => ShowLook(false);

    /// <summary>Deselects the selected entry and forgets it.</summary>
    public void UnClick()
    {
        if (CurrentItem.IsAlive()) CurrentItem!.UnSelect();
        CurrentItem = null;
    }

    protected override void OnDestroy()
    {
        if (CurrentItem == this) CurrentItem = null;
    }

    private void Tap()
    {
        if (button is { Interactable: false }) return;
        Select();
        onClick?.Invoke();
    }

    private void ShowLook(bool selected)
    {
        if (nameText != null) nameText.Color = selected ? enable : disable;
        if (image != null) image.Color = selected ? on : off;
    }
}
