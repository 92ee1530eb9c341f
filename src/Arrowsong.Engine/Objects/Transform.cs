using System.Numerics;

namespace Arrowsong.Engine.Objects;

/// <summary>
/// Position (units; y points up), rotation (degrees, counter-clockwise) and scale of an object, relative to its parent.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private bool _dirty = true;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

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
                var local = Matrix3x2.CreateScale(_localScale)
                            * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
                            * Matrix3x2.CreateTranslation(_localPosition);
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
        parent?._children.Add(this);
        var engine = GameEngine.Current;
        if (engine != null) engine.Scenes.OnReparented(GameObject, oldParent, parent, scene);
        if (worldPositionStays) { Position = worldPos; Rotation = worldRot; }
        MarkDirty();
        GameObject.RefreshActiveInHierarchy();
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent.RemoveChild(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Transform? Find(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].GameObject.Name == name) return _children[i];
        return null;
    }

    internal void DetachFromParentForDestroy()
    {
        _parent?.RemoveChild(this);
        _parent = null;
    }

    // A holder can have many thousands of children (a note pool's), and who leaves is nearly always at one end: a
    // pool hands out the child it took last, a teardown goes last to first, and notes that pass leave oldest first.
    // So the search runs in from both ends at once and is short at either end, whatever the count. The children
    // after the leaver move up one place (one block copy) rather than being swapped: order is what drawing and
    // GetChild go by.
    private void RemoveChild(Transform child)
    {
        var children = _children;
        for (int front = 0, back = children.Count - 1; front <= back; front++, back--)
        {
            if (ReferenceEquals(children[back], child)) { children.RemoveAt(back); return; }
            if (ReferenceEquals(children[front], child)) { children.RemoveAt(front); return; }
        }
    }

    private void MarkDirty()
    {
        if (_dirty) return; // a dirty transform's descendants are dirty too
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }
}
