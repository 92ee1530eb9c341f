using Arrowsong.Content;
using Arrowsong.Core;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Scenes;
using Arrowsong.UI.Startup;

namespace Arrowsong.Scenes;

/// <summary>The first scene: the start-up screen while a first start builds the songs, otherwise straight on to
/// the splash.</summary>
public static class PreloadScene
{
    public static void Build(Scene scene)
    {
        if (ContentFolderBuild.Current is { IsFinished: false } build)
        {
            StartupScreen.Build(scene, build);
            return;
        }
        var loader = new GameObject("SceneAutoLoad").AddComponent<SceneAutoLoad>();
        loader.sceneNameToLoad = SceneName.Main;
    }
}
