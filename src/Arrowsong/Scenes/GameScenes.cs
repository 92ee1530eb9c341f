/*
 * Registers the four scene builders with the scene manager, taking both name and build index from
 * SceneName, so renaming or renumbering an enum member changes how its scene is registered.
 */
using Arrowsong.Core;
using Arrowsong.Engine.Scenes;

namespace Arrowsong.Scenes;

/// <summary>The four scenes of the game, by name and build index.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(nameof(SceneName.Preload), (int)SceneName.Preload, PreloadScene.Build);
        scenes.Register(nameof(SceneName.Main), (int)SceneName.Main, MainScene.Build);
        scenes.Register(nameof(SceneName.Menu), (int)SceneName.Menu, MenuScene.Build);
        scenes.Register(nameof(SceneName.Gameplay), (int)SceneName.Gameplay, GameplayScene.Build);
    }
}
