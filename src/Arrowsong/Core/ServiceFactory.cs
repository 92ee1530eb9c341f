/*
 * Registrations only record which type answers a request; Resolve looks the request up, builds a
 * singleton on first use and stores it under the requested type. Reset runs at scene unload and
 * drops registrations and instances alike, so a service that is not an IMultiSceneSingleton must
 * be registered again before it can be resolved. Registrations and instances are keyed by the
 * exact requested type, so an interface and its implementation count as separate services.
 */
using Arrowsong.Engine.Objects;

namespace Arrowsong.Core;

/// <summary>
/// The process-wide service registry: a requested type maps to one shared instance (a singleton registration) or
/// to a type of which each request gets a new object (a transient registration).
/// </summary>
public sealed class ServiceFactory
{
    private static ServiceFactory? _instance;

    private readonly Dictionary<Type, Type> singletons = new();
    private readonly Dictionary<Type, Type> transients = new();
    // insertion order matters to Reset, so instances are kept in a list beside the lookup
    private readonly OrderedInstances singletonInstances = new();

    /// <summary>
    /// A new run drops the whole registry, including the multi-scene singletons that Reset would
    /// keep.
    /// </summary>
    static ServiceFactory() => RunStatics.Register(() => _instance = null);

    private ServiceFactory() { }

    public static ServiceFactory Instance => _instance ??= new ServiceFactory();

    public bool IsEmpty => singletons.Count == 0 && transients.Count == 0;

    public void RegisterSingleton<TConcrete>() where TConcrete : class => singletons[typeof(TConcrete)] = typeof(TConcrete);

    /// <summary>
    /// Changing the mapping does not replace an instance already stored for TAbstract; Resolve goes
    /// on returning that one.
    /// </summary>
    public void RegisterSingleton<TAbstract, TConcrete>() where TConcrete : class, TAbstract =>
        singletons[typeof(TAbstract)] = typeof(TConcrete);

    public void RegisterSingleton<TConcrete>(TConcrete instance) where TConcrete : class
    {
        singletons[typeof(TConcrete)] = typeof(TConcrete);
        singletonInstances.Set(typeof(TConcrete), instance);
    }

    public void RegisterTransient<TAbstract, TConcrete>() where TConcrete : class, TAbstract, new() =>
        transients[typeof(TAbstract)] = typeof(TConcrete);

    public T? Resolve<T>() where T : class => Resolve<T>(false);

    /// <summary>
    /// Returns null for an unregistered type, and with onlyExisting also for a singleton not yet
    /// made. Transients ignore onlyExisting. A type registered both ways resolves as a singleton,
    /// because that table is checked first.
    /// </summary>
    public T? Resolve<T>(bool onlyExisting) where T : class
    {
        var requested = typeof(T);
        object? result = null;
        if (singletons.TryGetValue(requested, out var concrete))
        {
            result = singletonInstances.Get(requested);
            if (result == null && !onlyExisting)
            {
                result = Create(requested, concrete);
                singletonInstances.Set(requested, result);
                if (result is IMultiSceneSingleton multi) multi.HandleNewSceneLoaded();
            }
        }
        else if (transients.TryGetValue(requested, out var transient))
        {
            result = Activator.CreateInstance(transient);
        }
        return (T?)result; // a wrong type is a programming error: the cast fails loudly
    }

    /// <summary>Forgets everything but the multi-scene singletons already made.</summary>
    public void Reset()
    {
        // Survivors are collected before the tables are cleared. A multi-scene type that was
        // registered but never resolved has no instance here, so its registration is lost too.
        var keep = new List<(Type Requested, object Instance)>();
        foreach (var (type, instance) in singletonInstances.Items)
            if (instance is IMultiSceneSingleton) keep.Add((type, instance));
        singletons.Clear();
        transients.Clear();
        singletonInstances.Clear();
        foreach (var (type, instance) in keep)
        {
            singletonInstances.Set(type, instance);
            // The mapping is rebuilt from the instance's own type, so a survivor requested through
            // an interface still resolves under that interface.
            singletons[type] = instance.GetType();
        }
    }

    /// <summary>Starts each live multi-scene component's new-scene step on it.</summary>
    public void HandleNewSceneLoaded()
    {
        // Iterates over a copy, so a step that resolves a new singleton can add to the list
        // without breaking the loop.
        foreach (var (_, instance) in singletonInstances.Items.ToArray())
            if (instance is IMultiSceneSingleton multi && instance is Component c && c.IsAlive() && c.GameObject.ActiveInHierarchy)
                c.StartCoroutine(multi.HandleNewSceneLoaded());
    }

    private static object Create(Type requested, Type concrete)
    {
        // A component has to sit on a game object, so it gets one of its own; other types need a
        // public parameterless constructor.
        if (typeof(Component).IsAssignableFrom(concrete))
        {
            var go = new GameObject(requested.FullName + " (singleton)");
            return go.AddComponent(concrete);
        }
        return Activator.CreateInstance(concrete)
               ?? throw new InvalidOperationException($"{concrete.FullName} could not be constructed.");
    }

    private sealed class OrderedInstances
    {
        private readonly List<(Type Type, object Instance)> _items = new();

        public IReadOnlyList<(Type Type, object Instance)> Items => _items;

        public object? Get(Type t)
        {
            foreach (var (type, instance) in _items)
                if (type == t) return instance;
            return null;
        }

        public void Set(Type t, object instance)
        {
            // Replacing in place keeps one entry per type and its original position in the order.
            for (int i = 0; i < _items.Count; i++)
                if (_items[i].Type == t) { _items[i] = (t, instance); return; }
            _items.Add((t, instance));
        }

        public void Clear() => _items.Clear();
    }
}
