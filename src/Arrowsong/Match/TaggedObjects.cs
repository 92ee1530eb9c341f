/*
 * Takes scenes by index and tests each parent before its children, so when several active objects
 * carry the tag the first one met is returned, and null means that none matched.
 */
using Arrowsong.Engine;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Match;

/// <summary>Finds objects by tag in the loaded scenes (active objects only, depth first in hierarchy order).</summary>
public static class TaggedObjects
{
    public static GameObject? Find(string tag)
    {
        var scenes = GameEngine.RequireCurrent().Scenes;
        for (int s = 0; s < scenes.SceneCount; s++)
            foreach (var root in scenes.GetSceneAt(s).GetRootGameObjects())
                if (Find(root, tag) is { } found) return found;
        return null;
    }

    private static GameObject? Find(GameObject go, string tag)
    {
        // Stopping here skips the whole branch, children included.
        if (go.IsDestroyed || !go.ActiveInHierarchy) return null;
        if (go.CompareTag(tag)) return go;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i).GameObject, tag) is { } found) return found;
        return null;
    }
}
