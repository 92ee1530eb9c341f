namespace Arrowsong.Core;

/// <summary>The four scenes; each value's name is the scene's name.</summary>
public enum SceneName
{
    Preload = 0,
    Main = 1,
    Menu = 2,
    Gameplay = 3,
}
