using System.Numerics;

namespace Arrowsong.Engine.Physics;

/// <summary>Overlap queries against the live 2D colliders.</summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider2D> _colliders = new();

    /// <summary>Makes room for this many more live colliders, so that switching that many on later allocates nothing.</summary>
    public void Reserve(int more) => _colliders.EnsureCapacity(_colliders.Count + Math.Max(0, more));

    internal void Set(Collider2D c, bool live)
    {
        if (live) _colliders.Add(c); else _colliders.Remove(c);
    }

    /// <summary>
    /// Fills <paramref name="results"/> with colliders on the layers of <paramref name="layerMask"/> that touch the
    /// circle, in the order they became live, up to the buffer's length; returns how many. Allocates nothing.
    /// </summary>
    public int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = ~0)
    {
        int n = 0;
        for (int i = 0; i < _colliders.Count && n < results.Length; i++)
        {
            var c = _colliders[i];
            if ((layerMask & (1 << (c.GameObject.Layer & 31))) == 0) continue;
            if (c.OverlapsCircle(point, radius)) results[n++] = c;
        }
        return n;
    }
}

/// <summary>Static front over the current engine's physics.</summary>
public static class Physics2D
{
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = ~0) =>
        GameEngine.RequireCurrent().Physics.OverlapCircleNonAlloc(point, radius, results, layerMask);
}
