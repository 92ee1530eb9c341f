namespace Arrowsong.Engine.Scenes;

public enum LoadSceneMode { Single, Additive }

/// <summary>
/// An asynchronous scene load. Progress runs to 0.9 while the scene is prepared and stops there while
/// <see cref="AllowSceneActivation"/> is false; it reaches 1 when the scene has replaced what was loaded.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode, bool isUnload = false)
    {
        SceneName = sceneName;
        Mode = mode;
        IsUnload = isUnload;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    internal bool IsUnload { get; }
    internal int framesPrepared;

    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
