/*
 * Drives components from creation to destruction and walks the update lists. RefreshLive is the
 * centre: adding a component, toggling Enabled or changing an object's active state leads there,
 * and it compares the wanted state with isLive to run Awake, OnEnable or OnDisable. Going live
 * also queues a component for RunStarts, and the update walks skip it until it has started.
 * Destroy requests wait for EndOfFrame, which must not run during a walk because it compacts the
 * lists. Callbacks may re-enter this class, so state flags are set before the calls they guard.
 */
using Arrowsong.Engine.Logging;

namespace Arrowsong.Engine.Objects;

/// <summary>
/// Runs the component life cycle: wakes components, queues their Start, keeps the update lists and
/// destroys objects at the end of the frame. An exception thrown by a component is logged and the frame goes on.
/// </summary>
internal sealed class World
{
    private readonly GameEngine _engine;
    private readonly ComponentList _update = new();
    private readonly ComponentList _lateUpdate = new();
    private readonly List<Component> _appListeners = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<Component> _deferredWake = new();
    private readonly Action<Component, int> _updateMoved = (c, slot) => c.updateSlot = slot;
    private readonly Action<Component, int> _lateMoved = (c, slot) => c.lateUpdateSlot = slot;
    /// <summary>
    /// A count, so suspensions nest: OnCreated still runs while a tree is copied, and if it copies
    /// another, the inner Resume goes from 2 to 1 and wakes nothing.
    /// </summary>
    private int _suspend;

    public World(GameEngine engine) => _engine = engine;

    public int LiveUpdateCount => _update.Count;

    /// <summary>While suspended, new components wait to wake until <see cref="Resume"/> (used while copying a tree).</summary>
    public void Suspend() => _suspend++;

    public void Resume()
    {
        if (--_suspend > 0) return;
        // Copied and cleared first because the Awake calls below may copy further trees, which use
        // this same list.
        var pending = _deferredWake.ToArray();
        _deferredWake.Clear();
        foreach (var c in pending) RefreshLive(c);
    }

    public void OnComponentAdded(Component c)
    {
        if (c.typeInfo.HasAppNotices) _appListeners.Add(c);
        Guard(c, static x => x.OnCreated());
        // Waiting lets ObjectCloner fill in the copied fields before Awake sees them; OnCreated
        // has already run without them.
        if (_suspend > 0) { _deferredWake.Add(c); return; }
        RefreshLive(c);
    }

    public void RefreshLive(Component c)
    {
        if (c is Transform) return;
        if (_suspend > 0) { if (!_deferredWake.Contains(c)) _deferredWake.Add(c); return; }
        var go = c.GameObject;
        bool objectActive = !c.destroyed && !go.destroyed && go.ActiveInHierarchy;
        // Awake depends on the object being active, not on Enabled: a disabled component on an
        // active object wakes now and gets OnEnable later. Setting awoken first keeps a re-entrant
        // call from running Awake twice.
        if (objectActive && !c.awoken)
        {
            c.awoken = true;
            Guard(c, static x => x.Awake());
            if (c.destroyed || go.destroyed) return;
            objectActive = go.ActiveInHierarchy;
        }
        bool live = objectActive && c.Enabled;
        if (live == c.isLive) return;
        c.isLive = live;
        if (live)
        {
            // Slots are filled before OnEnable, so if that call disables the component, the nested
            // RefreshLive finds the slots to clear.
            if (c.typeInfo.HasUpdate) c.updateSlot = _update.Add(c);
            if (c.typeInfo.HasLateUpdate) c.lateUpdateSlot = _lateUpdate.Add(c);
            if (!c.started && !c.startQueued) { c.startQueued = true; _startQueue.Add(c); }
            c.OnLiveChanged(true);
            Guard(c, static x => x.OnEnable());
        }
        else
        {
            _update.RemoveAt(c.updateSlot); c.updateSlot = -1;
            _lateUpdate.RemoveAt(c.lateUpdateSlot); c.lateUpdateSlot = -1;
            Guard(c, static x => x.OnDisable());
            c.OnLiveChanged(false);
        }
    }

    public void RunStarts()
    {
        // Components queued by a Start call land past n and wait for the next run; RemoveRange
        // below drops just the first n.
        int n = _startQueue.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            c.startQueued = false;
            if (c.destroyed || c.started) continue;
            if (!c.isLive) continue; // starts when it next becomes live
            c.started = true;
            Guard(c, static x => x.Start());
        }
        _startQueue.RemoveRange(0, n);
        // components disabled before their start are queued again when they come back
    }

    public void RunUpdates()
    {
        // The count is fixed here, so a component that goes live during the walk waits for the
        // next one; one that goes off leaves a null hole.
        int n = _update.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _update[i];
            if (c == null || !c.started) continue;
            try { c.Update(); }
            catch (Exception e) { LogFailure(c, "Update", e); }
        }
    }

    public void RunLateUpdates()
    {
        int n = _lateUpdate.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _lateUpdate[i];
            if (c == null || !c.started) continue;
            try { c.LateUpdate(); }
            catch (Exception e) { LogFailure(c, "LateUpdate", e); }
        }
    }

    public void QueueDestroy(EngineObject obj)
    {
        obj.destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>End of frame: destroy what was asked for, then close the holes in the update lists.</summary>
    public void EndOfFrame()
    {
        // Count is read again on each pass, so objects queued by OnDisable or OnDestroy during
        // this loop are destroyed in the same frame.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        // The callback stores each new slot: if slots 0 to 2 hold A, a hole and B, then B moves to
        // 1, and a stale 2 would make a later RemoveAt miss it.
        _update.Compact(_updateMoved);
        _lateUpdate.Compact(_lateMoved);
        if (_appListeners.Count > 0) _appListeners.RemoveAll(static c => c.destroyed);
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                DestroyGameObject(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c);
                c.GameObject.components.Remove(c);
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        if (go.destroyed) return;
        // children first see their parent go inactive, then everything is torn down leaves-first
        go.SetActive(false);
        // Runs backwards because each destroyed child removes itself from this list.
        for (int i = go.Transform.ChildCount - 1; i >= 0; i--) DestroyGameObject(go.Transform.GetChild(i).GameObject);
        for (int i = go.components.Count - 1; i >= 0; i--) DestroyComponent(go.components[i]);
        go.destroyed = true;
        go.Transform.DetachFromParentForDestroy();
        _engine.Scenes.RemoveRoot(go);
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.isLive)
        {
            c.isLive = false;
            _update.RemoveAt(c.updateSlot); c.updateSlot = -1;
            _lateUpdate.RemoveAt(c.lateUpdateSlot); c.lateUpdateSlot = -1;
            Guard(c, static x => x.OnDisable());
            c.OnLiveChanged(false);
        }
        _engine.Routines.StopAll(c);
        // Set before the last callbacks, so searches and IsAlive already treat the component as
        // gone. OnBeforeDestroy runs even for a component that never woke; OnDestroy does not.
        c.destroyed = true;
        Guard(c, static x => x.OnBeforeDestroy());
        if (c.awoken) Guard(c, static x => x.OnDestroy());
    }

    public void Broadcast(Action<Component> notice)
    {
        // A copy, since a handler may add components and so extend the list. Enabled is not
        // checked, so disabled components are notified too once they have woken.
        var snapshot = _appListeners.ToArray();
        foreach (var c in snapshot)
            if (!c.destroyed && c.awoken) Guard(c, notice);
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var scene in _engine.Scenes.LoadedScenesWithPersistent())
            foreach (var root in scene.RootsSnapshot())
            {
                var found = Find<T>(root, includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var scene in _engine.Scenes.LoadedScenesWithPersistent())
            foreach (var root in scene.RootsSnapshot())
                root.GetComponentsInChildrenFiltered(results, includeInactive);
    }

    private static T? Find<T>(GameObject go, bool includeInactive) where T : class
    {
        if (go.destroyed) return null;
        if (includeInactive || go.ActiveInHierarchy)
        {
            foreach (var c in go.components)
                if (c is T t && !c.destroyed && (includeInactive || c.Enabled)) return t;
        }
        else return null;
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            var f = Find<T>(go.Transform.GetChild(i).GameObject, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Logging without rethrowing lets the sequence continue: a component whose Awake throws still
    /// counts as awoken and can go on to OnEnable.
    /// </summary>
    private static void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { LogFailure(c, "a life-cycle call", e); }
    }

    private static void LogFailure(Component c, string where, Exception e) =>
        Log.Error($"Exception in {where} of {c}: {e}");
}
