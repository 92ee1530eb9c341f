using System.Numerics;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Engine.UI;

/// <summary>Where the focus can go: a scope's selectables in hierarchy order, the next by Tab, the nearest by an arrow.</summary>
internal static class FocusNavigation
{
    /// <summary>The nearest live scope on the selectable's object or above it; null when it is in none.</summary>
    public static FocusScope? ScopeOf(Selectable s)
    {
        for (var t = s.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is FocusScope scope && scope.IsActiveAndEnabled) return scope;
        }
        return null;
    }

    /// <summary>The scope's navigable, interactable selectables, depth first with children in order; nested scopes keep theirs.</summary>
    public static void Collect(FocusScope scope, List<Selectable> into)
    {
        into.Clear();
        Walk(scope.Transform, scope, into);
    }

    /// <summary>The candidate after (step 1) or before (step -1) the current one, wrapping; the current one when alone.</summary>
    public static Selectable? Next(List<Selectable> candidates, Selectable current, int step)
    {
        int n = candidates.Count;
        if (n == 0) return current;
        int at = candidates.IndexOf(current);
        // a pointer-only element has no place in the order: Tab starts from the first, Shift+Tab from the last
        if (at < 0) return candidates[step > 0 ? 0 : n - 1];
        return candidates[((at + step) % n + n) % n];
    }

    /// <summary>
    /// The candidate nearest in a screen direction (y down) by rectangle centres, within 45° either side of it,
    /// scored by the distance along the direction plus twice the distance across it, so that a neighbour in line
    /// wins over a closer one off to the side. Null when there is none that way.
    /// </summary>
    public static Selectable? Nearest(List<Selectable> candidates, Selectable current, Vector2 direction)
    {
        if (!TryGetScreenCentre(current, out var from)) return null;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == current || !TryGetScreenCentre(c, out var at)) continue;
            var d = at - from;
            float along = Vector2.Dot(d, direction);
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (along <= 0f || across > along) continue;
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    /// <summary>The centre of the selectable's graphic in logical screen pixels (origin top-left, y down).</summary>
    public static bool TryGetScreenCentre(Selectable s, out Vector2 centre)
    {
        var g = s.TargetGraphic;
        var canvas = g?.Canvas;
        if (g == null || canvas == null) { centre = default; return false; }
        var m = canvas.CanvasMatrix(g.Transform);
        var local = new Vector2((0.5f - g.Pivot.X) * g.Size.X, (0.5f - g.Pivot.Y) * g.Size.Y);
        centre = canvas.CanvasToScreen(Vector2.Transform(local, m));
        return true;
    }

    private static void Walk(Transform t, FocusScope scope, List<Selectable> into)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is FocusScope other && other != scope && other.IsActiveAndEnabled) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && s.IsActiveAndEnabled && s.Interactable && s.Navigable) into.Add(s);
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), scope, into);
    }
}
