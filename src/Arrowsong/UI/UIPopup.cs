using Arrowsong.Engine.Objects;

namespace Arrowsong.UI;

/// <summary>
/// Base of every panel that opens and closes over a scene. Callers reach popups by class through
/// <see cref="UIManager"/>; a popup of the scene is shown by activating it and hidden by deactivating it, a popup made
/// from a template is destroyed when hidden. A <see cref="UIAnimation"/> on the same object animates both.
/// </summary>
public abstract class UIPopup : Component
{
    /// <summary>True: an object of the scene, hidden by deactivating it. False: a copy made from a template, destroyed when hidden.</summary>
    public bool isInScene = true;

    /// <summary>The manager that made this copy; hiding hands the copy back to it.</summary>
    internal UIManager? owner;

    /// <summary>The popup's class name, such as "WinPopup": the key it is registered and found under.</summary>
    public string Type => GetType().Name;

    /// <summary>Receives the arguments of <see cref="UIManager.ShowPopup{T}"/>; derived popups read theirs, then return the base result.</summary>
    public virtual UIPopup Init(params object?[] param) => this;

    /// <summary>Makes the popup visible, playing its show animation when it has one.</summary>
    public virtual void Show()
    {
        GetComponent<UIAnimation>()?.Show(null);
        GameObject.SetActive(true);
    }

    /// <summary>Hides the popup: after its hide animation when it has one, at once otherwise.</summary>
    public virtual void Hide()
    {
        var animation = GetComponent<UIAnimation>();
        if (animation != null) animation.Hide(Close);
        else Close();
    }

    private void Close()
    {
        if (!this.IsAlive()) return;
        if (isInScene)
        {
            GameObject.SetActive(false);
            return;
        }
        (owner.IsAlive() ? owner : UIManager.Instance)?.RemovePopup(this);
        Destroy(GameObject);
    }
}
