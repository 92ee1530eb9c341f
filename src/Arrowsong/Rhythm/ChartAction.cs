using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Rhythm;

/// <summary>
/// The handlers of one chart action, run in the order they were added. A handler that throws is logged (a warning
/// naming the action and the handler, once per handler) and the handlers after it still run. Running the action
/// allocates nothing: the handlers sit in a list walked by index.
/// </summary>
public sealed class ChartAction
{
    private readonly List<Subscription> _handlers = new();
    private readonly string _invokeLine;
    // how deep the action is running (a handler may fire its own action); removals wait until the outermost run ends
    private int _running;
    private bool _removedWhileRunning;

    public ChartAction(string name)
    {
        Name = name;
        _invokeLine = "Invoke: " + name;
    }

    public string Name { get; }

    /// <summary>The handlers added and not yet removed.</summary>
    public int Count { get; private set; }

    /// <summary>Adds a handler; disposing the handle removes that handler only (a second dispose does nothing).</summary>
    public IDisposable Add(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var subscription = new Subscription(this, handler);
        _handlers.Add(subscription);
        Count++;
        return subscription;
    }

    /// <summary>
    /// Runs every handler. One added while the action runs waits for its next firing; one removed while it runs is
    /// skipped if it has not run yet.
    /// </summary>
    public void Invoke()
    {
        Log.Debug(_invokeLine);
        int n = _handlers.Count;
        _running++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var s = _handlers[i];
                if (s.Handler is not { } handler) continue;
                try
                {
                    handler();
                }
                catch (Exception e)
                {
                    s.Failed(e);
                }
            }
        }
        finally
        {
            if (--_running == 0 && _removedWhileRunning)
            {
                _removedWhileRunning = false;
                _handlers.RemoveAll(static s => s.Handler == null);
            }
        }
    }

    private void Remove(Subscription s)
    {
        Count--;
        if (_running > 0) _removedWhileRunning = true;
        else _handlers.Remove(s);
    }

    private sealed class Subscription(ChartAction owner, Action handler) : IDisposable
    {
        private bool _warned;

        public Action? Handler { get; private set; } = handler;

        public void Dispose()
        {
            if (Handler == null) return;
            Handler = null;
            owner.Remove(this);
        }

        public void Failed(Exception e)
        {
            if (_warned)
            {
                Log.Debug($"Action '{owner.Name}': {Describe()} failed again: {e.Message}");
                return;
            }
            _warned = true;
            Log.Warning($"Action '{owner.Name}': {Describe()} failed; the action's other handlers still run. {e}");
        }

        private string Describe()
        {
            var h = Handler!;
            string name = (h.Method.DeclaringType?.Name is { } type ? type + "." : "") + h.Method.Name;
            return h.Target is EngineObject o ? $"the handler {name} of '{o.Name}'" : $"the handler {name}";
        }
    }
}
