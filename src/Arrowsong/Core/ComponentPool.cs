using System.Numerics;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Core;

/// <summary>An object a pool hands out: it carries the flag saying whether it is back in its pool.</summary>
public interface IPooled
{
    /// <summary>True while the object is free in its pool; only the pool sets it.</summary>
    bool InPool { get; set; }
}

/// <summary>
/// A pool of copies of one template component's object, kept as a stack: the copy given back last is handed out
/// first (its memory is the warmest). Free instances are inactive and hang under <see cref="poolParent"/>; a new copy
/// is made only when none is free. Each copy carries its own in-pool flag, so giving back and taking are constant
/// time, and a copy given back twice is a fault of the caller that is reported, not hidden.
/// </summary>
public sealed class ComponentPool<T> where T : Component, IPooled
{
    /// <summary>The template copied to make new instances.</summary>
    public T template;

    /// <summary>Holder object of the free instances.</summary>
    public Transform poolParent;

    private readonly Stack<T> _free = new();
    private int _made;

    private ComponentPool(T template, Transform parent)
    {
        this.template = template;
        poolParent = parent;
    }

    /// <summary>Copies made so far (free or in use).</summary>
    public int Made => _made;

    /// <summary>Copies free in the pool now.</summary>
    public int FreeCount => _free.Count;

    /// <summary>The free copies, the next to be handed out first.</summary>
    public IEnumerable<T> Free => _free;

    /// <summary>A new pool of copies of <paramref name="template"/>, held under a new object named after it.</summary>
    public static ComponentPool<T> CreateNewPool(T template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var holder = new GameObject(template.ToString());
        return new ComponentPool<T>(template, holder.Transform);
    }

    /// <summary>Makes inactive copies under <see cref="poolParent"/> until <paramref name="amount"/> have been made.</summary>
    public void Cache(float amount)
    {
        while (_made < amount)
        {
            var copy = MakeCopy(poolParent);
            copy.GameObject.SetActive(false);
            copy.InPool = true;
            _free.Push(copy);
        }
    }

    /// <summary>
    /// Makes room for <paramref name="amount"/> instances out at once without allocating: in the free stack, in the
    /// holder and in <paramref name="spawnParent"/> (where they are handed out to). Makes no copies (see <see cref="Cache"/>).
    /// </summary>
    public void Reserve(int amount, Transform? spawnParent)
    {
        _free.EnsureCapacity(amount);
        poolParent.EnsureChildCapacity(amount);
        spawnParent?.EnsureChildCapacity(spawnParent.ChildCount + amount);
    }

    /// <summary>An active instance at world position <paramref name="pos"/> and world rotation <paramref name="rotation"/> (degrees), under <paramref name="parent"/>.</summary>
    public T Spawn(Vector3 pos, float rotation, Transform? parent)
    {
        var at = new Vector2(pos.X, pos.Y);
        if (!_free.TryPop(out var item))
        {
            var fresh = MakeCopy(parent);
            fresh.Transform.Position = at;
            fresh.Transform.Rotation = rotation;
            fresh.InPool = false;
            fresh.GameObject.SetActive(true);
            return fresh;
        }
        item.InPool = false;
        var t = item.Transform;
        t.SetParent(parent, worldPositionStays: true);
        t.Position = at;
        t.Rotation = rotation;
        item.GameObject.SetActive(true);
        return item;
    }

    /// <summary>Gives an instance back: it goes inactive under <see cref="poolParent"/>.</summary>
    /// <exception cref="InvalidOperationException">The instance is already back: whoever gives it back must forget it when it does.</exception>
    public void Despawn(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (instance.InPool)
            throw new InvalidOperationException(
                $"'{instance.GameObject.Name}' was given back to its pool twice. The caller must drop its reference when it gives an instance back " +
                "(or check the instance's InPool flag) instead of giving it back again.");
        instance.InPool = true;
        instance.GameObject.SetActive(false);
        if (poolParent.IsAlive()) instance.Transform.SetParent(poolParent, worldPositionStays: true);
        _free.Push(instance);
    }

    private T MakeCopy(Transform? parent)
    {
        _made++;
        return EngineObject.Instantiate(template, parent);
    }
}
