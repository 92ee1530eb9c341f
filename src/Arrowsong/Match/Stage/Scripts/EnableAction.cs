namespace Arrowsong.Match.Stage.Scripts;

/// <summary>An event that carries one bool; the stage binds its listeners (for example an object's SetActive).</summary>
public sealed class EnableAction
{
    private readonly List<Action<bool>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<bool> listener) => _listeners.Add(listener);

    /// <summary>Calls every listener with <paramref name="value"/>, in the order they were added.</summary>
    public void Invoke(bool value)
    {
        for (int i = 0; i < _listeners.Count; i++) _listeners[i](value);
    }
}
