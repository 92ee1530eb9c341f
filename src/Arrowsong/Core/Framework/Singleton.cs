using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Core.Framework;

/// <summary>
/// Scene singleton of the app framework: finds the one active T in the loaded scenes or makes one that is kept
/// across loads. It reports duplicates, and once a T has been destroyed it refuses access (returns null with a
/// warning) until a new T is created.
/// </summary>
public abstract class Singleton<T> : Component where T : Component
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    static Singleton() => RunStatics.Register(() => { _instance = null; applicationIsQuitting = false; });

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (!_instance.IsAlive())
                {
                    var found = FindObjectsByType<T>();
                    _instance = found.Count > 0 ? found[0] : null;
                    if (found.Count > 1)
                    {
                        Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    }
                    else if (found.Count == 0)
                    {
                        var go = new GameObject("(singleton) " + typeof(T).FullName);
                        _instance = (T)go.AddComponent(typeof(T));
                        DontDestroyOnLoad(go);
                        Log.Info("[Singleton] An instance of " + typeof(T).FullName + " is needed in the scene, so '" + go + "' was created with DontDestroyOnLoad.");
                    }
                    else
                    {
                        Log.Info("[Singleton] Using instance already created: " + _instance!.GameObject.Name);
                    }
                }
                return _instance;
            }
        }
    }

    /// <summary>True when a live T is in the loaded scenes, whether or not <see cref="Instance"/> was read yet; never creates.</summary>
    public static bool IsExist => _instance.IsAlive() || FindFirstObjectByType<T>() != null;

    protected override void OnCreated() => applicationIsQuitting = false;

    protected override void OnBeforeDestroy() => applicationIsQuitting = true;
}
