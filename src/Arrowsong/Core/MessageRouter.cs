using System.Collections;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Core;

/// <summary>
/// A typed message bus: handlers register for a message type and receive every message of exactly that type.
/// Removals asked for while a message is being delivered wait until the delivery has finished.
/// </summary>
public sealed class MessageRouter : IMultiSceneSingleton
{
    /// <summary>One registered handler: the receiver its callable is bound to (null for a free function) and the callable.</summary>
    public sealed record MessageHandler(object? Target, Delegate Delegate);

    private readonly Dictionary<Type, List<MessageHandler>> handlers = new();
    private readonly List<(Type Type, Delegate Handler)> pendingRemovals = new();
    private bool isRaisingMessage;

    public void AddHandler<T>(Action<T> handler)
    {
        if (!handlers.TryGetValue(typeof(T), out var list)) handlers[typeof(T)] = list = new List<MessageHandler>();
        foreach (var h in list)
            if (ReferenceEquals(h.Delegate, handler)) return;
        list.Add(new MessageHandler(handler.Target, handler));
    }

    public void RemoveHandler<T>(Action<T> handler)
    {
        if (!handlers.TryGetValue(typeof(T), out var list)) return;
        int index = list.FindIndex(h => ReferenceEquals(h.Delegate, handler));
        if (index < 0) return;
        if (isRaisingMessage) pendingRemovals.Add((typeof(T), handler));
        else list.RemoveAt(index);
    }

    public void RaiseMessage(object msg)
    {
        try
        {
            if (!handlers.TryGetValue(msg.GetType(), out var list)) return;
            isRaisingMessage = true;
            foreach (var h in list) h.Delegate.DynamicInvoke(msg);
            isRaisingMessage = false;
            foreach (var (type, handler) in pendingRemovals)
            {
                if (!handlers.TryGetValue(type, out var l)) continue;
                int i = l.FindIndex(h => h.Delegate.Equals(handler));
                if (i >= 0) l.RemoveAt(i);
            }
            pendingRemovals.Clear();
        }
        catch (Exception e)
        {
            isRaisingMessage = false;
            var error = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
            Log.Error("Exception while raising message " + msg + ": " + error);
        }
    }

    /// <summary>Drops every handler of every type.</summary>
    public void Reset() => handlers.Clear();

    public IEnumerator HandleNewSceneLoaded()
    {
        yield return null;
    }
}
