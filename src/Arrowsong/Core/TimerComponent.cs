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
    private SceneManager? _scenes;

    public void DelayedCall(float delay, Action action, bool forceEvenIfTargetIsInactive)
    {
        Enabled = true;
        delayedActions.Add(new DelayedAction
        {
            timeToExecute = Time.RealElapsed + delay,
            action = action,
            forceEvenIfTargetIsInactive = forceEvenIfTargetIsInactive,
        });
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
            try { call.action(); }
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
