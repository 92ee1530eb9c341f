using Arrowsong.Engine;
using Arrowsong.Engine.Scenes;

namespace Arrowsong.Core;

/// <summary>Wires the message router into the application and resets the registry at every scene unload.</summary>
public static class ApplicationStart
{
    /// <summary>Runs once, before the first scene loads.</summary>
    public static void OnStartBeforeSceneLoad() => RegisterSceneEvent();

    public static void RegisterSceneEvent()
    {
        ServiceFactory.Instance.RegisterSingleton<MessageRouter>();
        GameEngine.RequireCurrent().Scenes.SceneUnloaded += OnSceneUnloaded;
    }

    private static void OnSceneUnloaded(Scene scene)
    {
        // resolving first makes sure the router exists, so it survives the reset as a multi-scene singleton
        ServiceFactory.Instance.Resolve<MessageRouter>()?.Reset();
        ServiceFactory.Instance.Reset();
    }
}
