using Arrowsong.Core;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Scenes;

namespace Arrowsong.Scenes;

/// <summary>The first scene: nothing to show, it moves straight on to the splash.</summary>
public static class PreloadScene
{
    public static void Build(Scene scene)
    {
        var loader = new GameObject("SceneAutoLoad").AddComponent<SceneAutoLoad>();
        loader.sceneNameToLoad = SceneName.Main;
    }
}
