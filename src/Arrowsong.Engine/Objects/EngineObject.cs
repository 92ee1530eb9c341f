namespace Arrowsong.Engine.Objects;

/// <summary>Base of everything that lives in a scene: it has a name and can be destroyed.</summary>
public abstract class EngineObject
{
    private string _name = "";

    internal bool destroyed;
    internal bool destroyQueued;

    public string Name { get => _name; set => _name = value ?? ""; }

    /// <summary>True once the object has been destroyed (at the end of the frame of its Destroy call).</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyed || obj.destroyQueued) return;
        GameEngine.RequireCurrent().World.QueueDestroy(obj);
    }

    /// <summary>Keeps a root object (or the root of the given object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject go = obj is Component c ? c.GameObject : (GameObject)obj;
        GameEngine.RequireCurrent().Scenes.MoveToPersistent(go.Transform.Root.GameObject);
    }

    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class =>
        GameEngine.RequireCurrent().World.FindFirst<T>(includeInactive);

    public static List<T> FindObjectsByType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GameEngine.RequireCurrent().World.FindAll(result, includeInactive);
        return result;
    }

    /// <summary>
    /// Copies an object tree: each component is cloned field by field (references to objects inside the copied
    /// tree are pointed at their copies), then the copy wakes up like a new object.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = ObjectCloner.Clone(original.GameObject, parent);
        return copy.GetComponent<T>()!;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>Null-safe liveness check: false for null and for destroyed objects.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.destroyed;
}
