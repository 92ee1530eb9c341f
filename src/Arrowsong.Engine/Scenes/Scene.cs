/*
 * Holds a scene's name, build index, loaded flag and root objects; SceneManager adds and removes
 * the roots.
 */
using Arrowsong.Engine.Objects;

namespace Arrowsong.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots.ToArray();

    /// <summary>
    /// A copy, so roots can leave the list while the caller destroys them one by one.
    /// </summary>
    internal GameObject[] RootsSnapshot() => roots.ToArray();

    public override string ToString() => Name;
}
