/*
 * Holds an object's identity, active state and component list, and searches that list across the
 * object tree. A new object starts as a root of the active scene and moves under its parent
 * afterwards. AddComponent attaches a component and hands it to World, which runs its life cycle.
 * SetActive and reparenting go through RefreshActiveInHierarchy, which passes a change to World
 * and then down to the children. World also drives destruction, so searches skip components
 * already marked destroyed.
 */
using Arrowsong.Engine.Scenes;

namespace Arrowsong.Engine.Objects;

/// <summary>An object in a scene: a name, a tag, a layer, a transform and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new();
    private bool _activeSelf = true;

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and camera layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Creates an empty active object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        var engine = GameEngine.RequireCurrent();
        Transform = new Transform();
        Transform.Attach(this);
        Transform.typeInfo = ComponentTypeInfo.Get(typeof(Transform));
        components.Add(Transform);
        Scene = engine.Scenes.ActiveScene;
        engine.Scenes.AddRoot(this);
        // Set directly because the object holds just its Transform, which World ignores; SetParent
        // below turns it off again if the parent is inactive.
        ActiveInHierarchy = true;
        if (parent != null) Transform.SetParent(parent);
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Changes the object's own flag, while the effective state also depends on its ancestors:
    /// SetActive(true) under an inactive parent makes ActiveSelf true but leaves ActiveInHierarchy
    /// false, so no OnEnable runs yet.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.FullName} is not a component type that can be added.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        // Attach and typeInfo come first because OnComponentAdded reads both. On an active object,
        // with World not suspended, Awake and OnEnable have run by the time this returns; values
        // the caller sets afterwards are still in time for Start.
        component.Attach(this);
        component.typeInfo = ComponentTypeInfo.Get(component.GetType());
        components.Add(component);
        GameEngine.RequireCurrent().World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    /// <summary>
    /// Searches depth-first, own components before children. An inactive object ends the search of
    /// its whole branch, but a disabled component on an active object is still returned.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool active = _activeSelf && !destroyed && (parent == null || parent.GameObject.ActiveInHierarchy);
        // An unchanged result ends the walk: a child with ActiveSelf false is already inactive
        // when its parent goes off, so its branch needs no visit.
        if (active == ActiveInHierarchy) return;
        ActiveInHierarchy = active;
        var world = GameEngine.Current?.World;
        // The flag is stored before this loop because RefreshLive reads it; looping by index
        // tolerates callbacks that add components here.
        if (world != null)
            for (int i = 0; i < components.Count; i++) world.RefreshLive(components[i]);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
    }

    public override string ToString() => $"{Name} (GameObject)";
}

/// <summary>
/// Serves World.FindAll. Unlike GetComponentsInChildren, it also leaves out components whose
/// Enabled is false, unless inactive ones are asked for.
/// </summary>
internal static class GameObjectSearch
{
    /// <summary>Active-and-enabled search used by the Find functions (components on inactive objects count only when asked).</summary>
    public static void GetComponentsInChildrenFiltered<T>(this GameObject go, List<T> results, bool includeInactive) where T : class
    {
        if (go.destroyed || (!includeInactive && !go.ActiveInHierarchy)) return;
        foreach (var c in go.components)
            if (c is T t && !c.destroyed && (includeInactive || c.Enabled)) results.Add(t);
        for (int i = 0; i < go.Transform.ChildCount; i++)
            go.Transform.GetChild(i).GameObject.GetComponentsInChildrenFiltered(results, includeInactive);
    }
}
