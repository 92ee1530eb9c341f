using System.Collections;
using Arrowsong.Engine.Routines;

namespace Arrowsong.Engine.Objects;

/// <summary>
/// A piece of behaviour on a game object. The life cycle runs in this order:
/// Awake (created) → OnEnable → Start (before the first Update) → Update / LateUpdate each frame → OnDisable → OnDestroy.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    internal ComponentTypeInfo typeInfo = null!;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool isLive; // OnEnable has run and OnDisable has not
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to a game object.");
    public Transform Transform => GameObject.Transform;

    public string Tag => GameObject.Tag;

    /// <summary>Disabled components get no Update; their routines keep their state but do not step.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameEngine.Current?.World.RefreshLive(this);
        }
    }

    public bool IsActiveAndEnabled => isLive;

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        Name = go.Name;
    }

    /// <summary>Engine hook: the component became live (before OnEnable) or stopped being live (after OnDisable).</summary>
    internal virtual void OnLiveChanged(bool live) { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Runs just before OnDestroy; meant for base classes that must see every destruction.</summary>
    protected internal virtual void OnBeforeDestroy() { }

    /// <summary>Runs once when the component is added, before Awake; meant for base classes.</summary>
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a routine owned by this component; its first step runs now.</summary>
    public Routine StartCoroutine(IEnumerator routine) => GameEngine.RequireCurrent().Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => GameEngine.Current?.Routines.StopAll(this);

    public override string ToString() => $"{(_gameObject?.Name ?? Name)} ({GetType().FullName})";
}
