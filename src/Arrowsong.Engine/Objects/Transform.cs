using System.Numerics;

namespace Arrowsong.Engine.Objects;

/// <summary>
/// Position (units; y points up), rotation (degrees, counter-clockwise) and scale of an object, relative to its parent.
/// </summary>
public sealed class Transform : Component
{
    // In order; a child that left is a null until the next look at the children closes the gaps, so that many leaving
    // in one frame (a pile of notes passing) cost one pass, not one shift of the rest each.
    private readonly List<Transform?> _children = new();
    private int _gaps;
    // where this transform sits in its parent's list (-1 without a parent)
    private int _indexInParent = -1;
    private Transform? _parent;
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private bool _dirty = true;

    public Transform? Parent => _parent;
    public int ChildCount
    {
        get
        {
            CloseGaps();
            return _children.Count;
        }
    }

    public Transform GetChild(int index)
    {
        CloseGaps();
        return _children[index]!;
    }

    public IReadOnlyList<Transform> Children
    {
        get
        {
            CloseGaps();
            return _children!;
        }
    }

    /// <summary>Makes room for this many children, so that parenting that many later allocates nothing (a pool's holder).</summary>
    public void EnsureChildCapacity(int capacity) => _children.EnsureCapacity(capacity);

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector2 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public float LocalRotation { get => _localRotation; set { _localRotation = value; MarkDirty(); } }
    public Vector2 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>Maps local coordinates to world coordinates.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                // Scale, then rotate, then move: with scale 2, rotation 90 and position (10, 0),
                // the local point (1, 0) becomes (2, 0), then (0, 2), then (10, 2).
                var local = Matrix3x2.CreateScale(_localScale)
                            * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
                            * Matrix3x2.CreateTranslation(_localPosition);
                // Reading the parent's matrix rebuilds it too if stale, which keeps the rule
                // MarkDirty relies on: a clean transform has clean ancestors.
                _world = _parent == null ? local : local * _parent.LocalToWorld;
                _dirty = false;
            }
            return _world;
        }
    }

    public Vector2 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            // Brings the wanted world point into the parent's space: with an unrotated parent at
            // (10, 0) and scale 2, world (14, 0) is stored as local (2, 0).
            Matrix3x2.Invert(_parent.LocalToWorld, out var inv);
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    public float Rotation
    {
        get => _localRotation + (_parent?.Rotation ?? 0f);
        set => LocalRotation = value - (_parent?.Rotation ?? 0f);
    }

    public Vector2 LossyScale
    {
        get
        {
            // Multiplies axis by axis and leaves rotation out: (1, 3) under (2, 1) gives (2, 3).
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(LocalToWorld, out var inv);
        return Vector2.Transform(world, inv);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        Vector2 worldPos = Position;
        float worldRot = Rotation;
        var scene = GameObject.Scene;
        var oldParent = _parent;
        _parent?.RemoveChild(this);
        _parent = parent;
        parent?.AddChild(this);
        var engine = GameEngine.Current;
        if (engine != null) engine.Scenes.OnReparented(GameObject, oldParent, parent, scene);
        if (worldPositionStays) { Position = worldPos; Rotation = worldRot; }
        MarkDirty();
        GameObject.RefreshActiveInHierarchy();
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var parent = _parent;
        parent.RemoveChild(this);
        parent.CloseGaps();
        var children = parent._children;
        int at = Math.Clamp(index, 0, children.Count);
        children.Insert(at, this);
        for (int i = at; i < children.Count; i++) children[i]!._indexInParent = i;
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Transform? Find(string name)
    {
        CloseGaps();
        for (int i = 0; i < _children.Count; i++)
            if (_children[i]!.GameObject.Name == name) return _children[i];
        return null;
    }

    internal void DetachFromParentForDestroy()
    {
        _parent?.RemoveChild(this);
        _parent = null;
    }

    private void AddChild(Transform child)
    {
        // a full list takes back its gaps before it grows: the room a holder reserved stays enough
        if (_gaps > 0 && _children.Count == _children.Capacity) CloseGaps();
        child._indexInParent = _children.Count;
        _children.Add(child);
    }

    // A holder can have many thousands of children (a note pool's): a child knows its place, so leaving costs the
    // same wherever it is. The last one simply goes (a pool hands out the child it took last); any other leaves a gap.
    private void RemoveChild(Transform child)
    {
        int i = child._indexInParent;
        if ((uint)i >= (uint)_children.Count || !ReferenceEquals(_children[i], child)) return;
        child._indexInParent = -1;
        if (i == _children.Count - 1) _children.RemoveAt(i);
        else
        {
            _children[i] = null;
            _gaps++;
        }
    }

    /// <summary>Moves the children up over the gaps left by those that left, keeping their order.</summary>
    private void CloseGaps()
    {
        if (_gaps == 0) return;
        int write = 0;
        for (int read = 0; read < _children.Count; read++)
        {
            var child = _children[read];
            if (child == null) continue;
            child._indexInParent = write;
            _children[write++] = child;
        }
        _children.RemoveRange(write, _children.Count - write);
        _gaps = 0;
    }

    private void MarkDirty()
    {
        if (_dirty) return; // a dirty transform's descendants are dirty too
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i]?.MarkDirty();
    }
}
