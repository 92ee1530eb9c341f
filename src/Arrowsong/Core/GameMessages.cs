namespace Arrowsong.Core;

public enum AppOpenAdState { NONE = 0, OPENING = 1, CLOSED = 2 }

public enum RemoteConfigAction { None = 0, Initialized = 1, UpdateRemoteConfig = 2 }

/// <summary>The notices sent through the message router.</summary>
public static class GameMessages
{
    /// <summary>An app-open ad changed state (sent with <see cref="AppOpenAdState.CLOSED"/> when dismissed).</summary>
    public sealed class AppOpenAdMessage
    {
        public AppOpenAdState AppOpenAdState = AppOpenAdState.NONE;
    }

    /// <summary>The remote configuration has been fetched.</summary>
    public sealed class RemoteConfigMessage
    {
        public RemoteConfigAction action = RemoteConfigAction.None;
    }

    /// <summary>The no-connection notice was shown (false) or hidden (true).</summary>
    public sealed class InternetMessage
    {
        public bool isConnected = true;
    }
}
