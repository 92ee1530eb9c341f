using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Engine.Scenes;

/// <summary>
/// Scenes are built in code: a scene is a name, a build index and a function that creates its objects.
/// Loads are asynchronous (one frame of preparation, then activation at the scene-switch point of a frame);
/// a single-mode load unloads every loaded scene first. Objects kept across loads live in a scene of their own.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Dictionary<string, (int Index, Action<Scene> Build)> _registry = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly Queue<SceneLoadOperation> _pending = new();
    private readonly GameEngine _engine;
    private readonly Scene _persistent = new(PersistentSceneName, -1) { IsLoaded = true };
    private Scene _active;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        // before the first scene loads, objects go to an untitled scene that the first load replaces
        _active = new Scene("Untitled", -1) { IsLoaded = true };
        _loaded.Add(_active);
    }

    /// <summary>Frames a load spends preparing (progress 0 → 0.9) before it can activate.</summary>
    public int PrepareFrames { get; set; } = 1;

    public Scene ActiveScene => _active;
    public int SceneCount => _loaded.Count;
    public Scene GetSceneAt(int index) => _loaded[index];
    public Scene PersistentScene => _persistent;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public void Register(string name, int buildIndex, Action<Scene> build) => _registry[name] = (buildIndex, build);

    public bool IsRegistered(string name) => _registry.ContainsKey(name);

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded)
            if (s.Name == name) return s;
        return null;
    }

    public bool IsLoaded(string name) => GetSceneByName(name) != null;

    /// <summary>Starts loading a scene; null (and an error in the log) when no scene has that name.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_registry.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings.");
            return null;
        }
        var op = new SceneLoadOperation(name, mode);
        _pending.Enqueue(op);
        return op;
    }

    public SceneLoadOperation? UnloadSceneAsync(string name)
    {
        if (GetSceneByName(name) == null) return null;
        var op = new SceneLoadOperation(name, LoadSceneMode.Additive, isUnload: true);
        _pending.Enqueue(op);
        return op;
    }

    /// <summary>Loads a scene at once (used for the first scene).</summary>
    public void LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = LoadSceneAsync(name, mode) ?? throw new ArgumentException($"No scene named '{name}'.");
        _pending.Dequeue();
        Activate(op);
    }

    /// <summary>The scene-switch point of the frame.</summary>
    internal void ProcessLoads()
    {
        while (_pending.Count > 0)
        {
            var op = _pending.Peek();
            if (op.IsUnload)
            {
                _pending.Dequeue();
                var scene = GetSceneByName(op.SceneName);
                if (scene != null) Unload(scene);
                op.Complete();
                continue;
            }
            if (op.framesPrepared < PrepareFrames)
            {
                op.framesPrepared++;
                op.Progress = 0.9f * op.framesPrepared / Math.Max(1, PrepareFrames);
                return;
            }
            op.Progress = 0.9f;
            if (!op.AllowSceneActivation) return; // held back: later loads wait behind it
            _pending.Dequeue();
            Activate(op);
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        var (index, build) = _registry[op.SceneName];
        if (op.Mode == LoadSceneMode.Single)
            foreach (var s in _loaded.ToArray()) Unload(s);
        var scene = new Scene(op.SceneName, index) { IsLoaded = true };
        _loaded.Add(scene);
        _active = scene;
        try { build(scene); }
        catch (Exception e) { Log.Error($"Exception while building scene '{scene.Name}': {e}"); }
        SceneLoaded?.Invoke(scene, op.Mode);
        op.Complete();
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.RootsSnapshot()) _engine.World.DestroyNow(root);
        scene.roots.Clear();
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (_active == scene) _active = _loaded.Count > 0 ? _loaded[^1] : _persistent;
        if (scene.BuildIndex >= 0)
        {
            try { SceneUnloaded?.Invoke(scene); }
            catch (Exception e) { Log.Error($"Exception in a scene-unloaded handler: {e}"); }
        }
    }

    internal void UnloadAllForQuit()
    {
        foreach (var s in _loaded.ToArray()) Unload(s);
        foreach (var root in _persistent.RootsSnapshot()) _engine.World.DestroyNow(root);
    }

    internal IEnumerable<Scene> LoadedScenesWithPersistent()
    {
        foreach (var s in _loaded) yield return s;
        yield return _persistent;
    }

    internal void AddRoot(GameObject go) => go.Scene.roots.Add(go);

    internal void RemoveRoot(GameObject go) => go.Scene.roots.Remove(go);

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene == _persistent) return;
        root.Scene.roots.Remove(root);
        SetSceneRecursive(root, _persistent);
        _persistent.roots.Add(root);
    }

    internal void OnReparented(GameObject go, Transform? oldParent, Transform? newParent, Scene oldScene)
    {
        if (oldParent == null) oldScene.roots.Remove(go);
        var scene = newParent?.GameObject.Scene ?? _active;
        if (newParent == null)
        {
            // a child taken out of a kept object stays in the kept scene
            scene = oldScene;
            scene.roots.Add(go);
        }
        SetSceneRecursive(go, scene);
    }

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.Scene = scene;
        for (int i = 0; i < go.Transform.ChildCount; i++) SetSceneRecursive(go.Transform.GetChild(i).GameObject, scene);
    }
}
