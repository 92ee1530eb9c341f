using Arrowsong.Engine;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Scenes;
using Arrowsong.Engine.Timing;

namespace Arrowsong.Core;

/// <summary>Runs delayed calls on real time; its update is switched off while nothing is pending.</summary>
public sealed class TimerComponent : Component
{
    public readonly List<DelayedAction> delayedActions = new();
    private readonly List<DelayedAction> _due = new();
    // calls that have run are kept for the next ones, so a delayed call during a match allocates nothing
    private readonly Stack<DelayedAction> _free = new(Enumerable.Range(0, 4).Select(static _ => new DelayedAction()));
    private SceneManager? _scenes;

    public void DelayedCall(float delay, Action action, bool forceEvenIfTargetIsInactive)
    {
        Enabled = true;
        var call = _free.Count > 0 ? _free.Pop() : new DelayedAction();
        call.timeToExecute = Time.RealElapsed + delay;
        call.action = action;
        call.forceEvenIfTargetIsInactive = forceEvenIfTargetIsInactive;
        delayedActions.Add(call);
    }

    protected override void Start()
    {
        _scenes = GameEngine.RequireCurrent().Scenes;
        _scenes.SceneUnloaded += OnSceneUnloaded;
    }

    protected override void Update()
    {
        float now = Time.RealElapsed;
        _due.Clear();
        for (int i = 0; i < delayedActions.Count; i++)
            if (delayedActions[i].timeToExecute <= now) _due.Add(delayedActions[i]);
        if (_due.Count == 0) return;
        for (int i = 0; i < _due.Count; i++)
        {
            var call = _due[i];
            delayedActions.Remove(call);
            var action = call.action;
            call.action = null!;
            _free.Push(call);
            try { action(); }
            catch (Exception e)
            {
                // the rest of this frame's calls wait for the next frame
                Log.Error($"Exception in a delayed call: {e}");
                break;
            }
        }
        _due.Clear();
        if (delayedActions.Count == 0) Enabled = false;
    }

    private void OnSceneUnloaded(Scene scene) => delayedActions.RemoveAll(static d => d.forceEvenIfTargetIsInactive);

    protected override void OnDestroy()
    {
        if (_scenes != null) _scenes.SceneUnloaded -= OnSceneUnloaded;
    }
}
