using Arrowsong.Core.Common;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;

namespace Arrowsong.UI;

/// <summary>
/// The popups of one scene, found by class. The scene lists them in <see cref="popupProperties"/> (objects of the
/// scene, or templates: builder functions that make a copy on first show); <see cref="Init"/> registers them and
/// <see cref="ShowPopup{T}"/>, <see cref="HidePopup{T}"/> and <see cref="GetPopup{T}"/> reach them. There is no
/// stack: any number of popups may be up at once, drawn in the order of their canvases.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    /// <summary>The popups this scene offers, in the order they are registered.</summary>
    public List<PopupProperty> popupProperties = new();

    /// <summary>Registered popups by class name.</summary>
    public readonly Dictionary<string, PopupProperty> dictionaryPopup = new();

    /// <summary>Live copies made from templates (at most one per class).</summary>
    public readonly List<UIPopup> popupContainer = new();

    /// <summary>Adds a popup that is an object of the scene; it should start hidden (inactive).</summary>
    public PopupProperty AddPopup(UIPopup popup)
    {
        var property = PopupProperty.InScene(popup);
        popupProperties.Add(property);
        return property;
    }

    /// <summary>
    /// Adds a template: <paramref name="build"/> makes a fresh popup of class <typeparamref name="T"/> at the top level
    /// of the scene (it is handed no parent, so it brings its own canvas) whenever one is needed.
    /// </summary>
    public PopupProperty AddTemplate<T>(Func<Transform?, T> build) where T : UIPopup
    {
        var property = PopupProperty.Template(build);
        popupProperties.Add(property);
        return property;
    }

    /// <summary>Registers <see cref="popupProperties"/>, then runs <paramref name="callback"/>.</summary>
    public void Init(Action? callback = null)
    {
        foreach (var entry in popupProperties)
        {
            string key = entry.Key;
            if (dictionaryPopup.ContainsKey(key))
            {
                Log.Warning("WARNING: Popup has duplicate");
                continue;
            }
            dictionaryPopup.Add(key, entry);
            Log.Info(key);
        }
        callback?.Invoke();
    }

    /// <summary>The popup for a registered property: the scene's object, the live copy, or a new copy of the template.</summary>
    public UIPopup? GetPopup(PopupProperty popupProperty)
    {
        if (popupProperty.isInScene) return popupProperty.popup;
        var live = FindCopy(popupProperty);
        if (live != null) return live;
        var copy = popupProperty.Build();
        if (copy == null) return null;
        copy.isInScene = false;
        copy.owner = this;
        popupContainer.Add(copy);
        return copy;
    }

    /// <summary>The popup of class <typeparamref name="T"/> (made from its template if need be); null when the scene has none.</summary>
    public T? GetPopup<T>() where T : UIPopup =>
        dictionaryPopup.TryGetValue(typeof(T).Name, out var property) ? GetPopup(property) as T : null;

    /// <summary>Initialises the popup of class <typeparamref name="T"/> with <paramref name="parameter"/>, shows it and returns it.</summary>
    public T? ShowPopup<T>(params object?[] parameter) where T : UIPopup
    {
        if (!dictionaryPopup.TryGetValue(typeof(T).Name, out var property))
        {
            Log.Warning("Cant Find Popup");
            return null;
        }
        var popup = GetPopup(property)?.Init(parameter ?? []);
        if (popup == null) return null;
        popup.Show();
        return popup as T;
    }

    /// <summary>
    /// Hides the popup of class <typeparamref name="T"/>. A template popup with no live copy is not shown, so nothing
    /// is made just to be hidden.
    /// </summary>
    public void HidePopup<T>() where T : UIPopup
    {
        if (!dictionaryPopup.TryGetValue(typeof(T).Name, out var property)) return;
        var popup = property.isInScene ? property.popup : FindCopy(property);
        popup?.Hide();
    }

    /// <summary>Forgets a copy made from a template (the copy calls this as it destroys itself).</summary>
    public void RemovePopup(UIPopup popup) => popupContainer.Remove(popup);

    private UIPopup? FindCopy(PopupProperty property)
    {
        popupContainer.RemoveAll(static p => !p.IsAlive());
        foreach (var p in popupContainer)
            if (property.popupType.IsInstanceOfType(p)) return p;
        return null;
    }

    /// <summary>One popup a scene offers: an object of the scene, or a template that builds copies.</summary>
    public sealed class PopupProperty
    {
        private readonly Func<Transform?, UIPopup>? _template;

        private PopupProperty(Type popupType, UIPopup? popup, Func<Transform?, UIPopup>? template)
        {
            this.popupType = popupType;
            this.popup = popup;
            _template = template;
        }

        /// <summary>The popup's class.</summary>
        public readonly Type popupType;

        /// <summary>The scene's own popup object; null for a template.</summary>
        public readonly UIPopup? popup;

        /// <summary>True when the popup is an object of the scene rather than a template.</summary>
        public bool isInScene => _template == null;

        /// <summary>The registration key: the popup's class name.</summary>
        public string Key => popupType.Name;

        public static PopupProperty InScene(UIPopup popup)
        {
            ArgumentNullException.ThrowIfNull(popup);
            popup.isInScene = true;
            return new PopupProperty(popup.GetType(), popup, null);
        }

        public static PopupProperty Template<T>(Func<Transform?, T> build) where T : UIPopup
        {
            ArgumentNullException.ThrowIfNull(build);
            return new PopupProperty(typeof(T), null, parent => build(parent));
        }

        internal UIPopup? Build()
        {
            try
            {
                var built = _template!(null);
                if (built != null && built.IsAlive()) return built;
                Log.Error($"Popup template {Key} built nothing.");
            }
            catch (Exception e)
            {
                Log.Error($"Popup template {Key} failed to build: {e}");
            }
            return null;
        }

        public override string ToString() => (isInScene ? "scene popup " : "popup template ") + Key;
    }
}
