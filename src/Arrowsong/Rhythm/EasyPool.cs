using System.Numerics;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Rhythm;

/// <summary>
/// A pool of copies of one template component's object. Free instances are inactive, hang under
/// <see cref="poolParent"/> and are handed out oldest first; a new copy is made only when none is free.
/// </summary>
public sealed class EasyPool<T> where T : Component
{
    /// <summary>The template copied to make new instances.</summary>
    public T objectPool;

    /// <summary>The free instances, inactive, oldest first.</summary>
    public readonly List<T> listObject = new();

    /// <summary>Holder object of the free instances.</summary>
    public Transform poolParent;

    private int _made;

    private EasyPool(T clone, Transform parent)
    {
        objectPool = clone;
        poolParent = parent;
    }

    /// <summary>Copies made so far (free or in use).</summary>
    public int Made => _made;

    /// <summary>A new pool of copies of <paramref name="clone"/>, held under a new object named after it.</summary>
    public static EasyPool<T> CreateNewPool(T clone)
    {
        ArgumentNullException.ThrowIfNull(clone);
        var holder = new GameObject(clone.ToString());
        return new EasyPool<T>(clone, holder.Transform);
    }

    /// <summary>Makes inactive copies under <see cref="poolParent"/> until <paramref name="amount"/> have been made.</summary>
    public void Cache(float amount)
    {
        while (_made < amount)
        {
            var copy = MakeCopy(poolParent);
            copy.GameObject.SetActive(false);
            listObject.Add(copy);
        }
    }

    /// <summary>
    /// Makes room for <paramref name="amount"/> instances out at once without allocating: in the free list, in the
    /// holder and in <paramref name="spawnParent"/> (where they are handed out to). Makes no copies (see <see cref="Cache"/>).
    /// </summary>
    public void Reserve(int amount, Transform? spawnParent)
    {
        listObject.EnsureCapacity(amount);
        poolParent.EnsureChildCapacity(amount);
        spawnParent?.EnsureChildCapacity(spawnParent.ChildCount + amount);
    }

    /// <summary>An active instance at world position <paramref name="pos"/> and world rotation <paramref name="rotation"/> (degrees), under <paramref name="parent"/>.</summary>
    public T Spawn(Vector3 pos, float rotation, Transform? parent)
    {
        var at = new Vector2(pos.X, pos.Y);
        if (listObject.Count == 0)
        {
            // the copy joins the pool when it is given back
            var fresh = MakeCopy(parent);
            fresh.Transform.Position = at;
            fresh.Transform.Rotation = rotation;
            fresh.GameObject.SetActive(true);
            return fresh;
        }
        var item = listObject[0];
        listObject.RemoveAt(0);
        var t = item.Transform;
        t.SetParent(parent, worldPositionStays: true);
        t.Position = at;
        t.Rotation = rotation;
        item.GameObject.SetActive(true);
        return item;
    }

    /// <summary>Gives an instance back: it goes inactive under <see cref="poolParent"/>. Giving back a free one does nothing.</summary>
    public void Despawn(T objectClone)
    {
        if (objectClone == null || IsFree(objectClone)) return;
        objectClone.GameObject.SetActive(false);
        if (poolParent.IsAlive()) objectClone.Transform.SetParent(poolParent, worldPositionStays: true);
        listObject.Add(objectClone);
    }

    // by reference: the list's own search makes the type's equality comparer on first use, in the middle of a match
    private bool IsFree(T instance)
    {
        for (int i = 0; i < listObject.Count; i++)
            if (ReferenceEquals(listObject[i], instance)) return true;
        return false;
    }

    private T MakeCopy(Transform? parent)
    {
        _made++;
        return EngineObject.Instantiate(objectPool, parent);
    }
}
