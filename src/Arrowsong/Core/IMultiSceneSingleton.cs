using System.Collections;

namespace Arrowsong.Core;

/// <summary>A registry instance that survives <see cref="ServiceFactory.Reset"/> at every scene unload.</summary>
public interface IMultiSceneSingleton
{
    /// <summary>A step the engine can run over several frames when a new scene has loaded.</summary>
    IEnumerator HandleNewSceneLoaded();
}
