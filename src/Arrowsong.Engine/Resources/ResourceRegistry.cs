using Arrowsong.Engine.Logging;

namespace Arrowsong.Engine.Resources;

/// <summary>
/// Built-in named resources: each name maps to a loader that runs on first use; the result is kept. A missing
/// name or a loader that fails gives null and a line in the log.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object?>> _loaders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _loaded = new(StringComparer.Ordinal);

    public void Register(string name, Func<object?> loader)
    {
        _loaders[name] = loader;
        _loaded.Remove(name);
    }

    public void RegisterValue(string name, object value)
    {
        _loaders[name] = () => value;
        _loaded[name] = value;
    }

    public bool Contains(string name) => _loaders.ContainsKey(name);

    public IEnumerable<string> Names => _loaders.Keys;

    public T? Load<T>(string name) where T : class
    {
        if (!_loaded.TryGetValue(name, out var value))
        {
            if (!_loaders.TryGetValue(name, out var loader))
            {
                Log.Warning($"Resources: no resource named '{name}'.");
                return null;
            }
            try { value = loader(); }
            catch (Exception e)
            {
                Log.Error($"Resources: '{name}' failed to load: {e.Message}");
                return null;
            }
            _loaded[name] = value;
        }
        if (value is T t) return t;
        if (value != null) Log.Warning($"Resources: '{name}' is a {value.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    /// <summary>Forgets what was loaded (the loaders stay).</summary>
    public void Unload(string name) => _loaded.Remove(name);
}

/// <summary>Static front over the current engine's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string name) where T : class => GameEngine.RequireCurrent().Resources.Load<T>(name);
}
