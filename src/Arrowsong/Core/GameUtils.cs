namespace Arrowsong.Core;

/// <summary>The front through which the game uses the message router.</summary>
public static class GameUtils
{
    private static MessageRouter Router => ServiceFactory.Instance.Resolve<MessageRouter>()!;

    public static void RaiseMessage(object msg) => Router.RaiseMessage(msg);
    public static void AddHandler<T>(Action<T> handler) => Router.AddHandler(handler);
    public static void RemoveHandler<T>(Action<T> handler) => Router.RemoveHandler(handler);
}
