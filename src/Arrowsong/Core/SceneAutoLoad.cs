using System.Collections;
using Arrowsong.Engine;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Scenes;
using Arrowsong.Engine.Timing;

namespace Arrowsong.Core;

/// <summary>
/// Loads a scene as soon as its own scene starts. With <see cref="setActiveAfterLoad"/> it holds the switch back
/// for <see cref="minLoadingTime"/> seconds of game time (or until <see cref="skipMinLoadingTime"/> is set),
/// reporting progress each frame. With <see cref="skipOnPress"/> a key or a click sets the skip.
/// </summary>
public sealed class SceneAutoLoad : Component
{
    public SceneName sceneNameToLoad;
    public float minLoadingTime = 6f;
    public bool skipMinLoadingTime;

    /// <summary>A key or a click while the switch is held back lets it go (<see cref="SkipPress"/>).</summary>
    public bool skipOnPress;
    public bool allowReload;
    public bool setActiveAfterLoad;
    public bool autoUnload = true;
    public bool isLoaded;

    /// <summary>waited / minLoadingTime, each frame while the switch is held back (passes 1 when the time is over).</summary>
    public event Action<float>? onLoadingProgress;

    /// <summary>The switch has been let go.</summary>
    public event Action? onLoadSuccess;

    protected override void Start()
    {
        var scenes = GameEngine.RequireCurrent().Scenes;
        string name = sceneNameToLoad.ToString();
        isLoaded = scenes.IsLoaded(name);
        if (isLoaded)
        {
            if (!allowReload) return;
            if (autoUnload) scenes.UnloadSceneAsync(name);
        }
        var op = scenes.LoadSceneAsync(name, LoadSceneMode.Single);
        isLoaded = true;
        if (op != null && setActiveAfterLoad) StartCoroutine(Hold(op));
    }

    private IEnumerator Hold(SceneLoadOperation op)
    {
        op.AllowSceneActivation = false;
        float waited = 0f;
        while (!op.IsDone)
        {
            if (skipOnPress && !skipMinLoadingTime && SkipPress.Taken()) skipMinLoadingTime = true;
            if (op.Progress >= 0.9f && (waited >= minLoadingTime || skipMinLoadingTime))
            {
                op.AllowSceneActivation = true;
                onLoadSuccess?.Invoke();
            }
            waited += Time.DeltaTime;
            onLoadingProgress?.Invoke(minLoadingTime > 0 ? waited / minLoadingTime : 1f);
            yield return null;
        }
    }
}
