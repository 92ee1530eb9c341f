using System.Collections;
using System.Reflection;

namespace Arrowsong.Engine.Objects;

/// <summary>
/// Copies an object tree for Instantiate. Fields declared by component classes are copied; references to
/// objects and components inside the tree (also inside arrays and lists) are pointed at their copies;
/// delegates bound to objects of the tree are not copied, so a copy never calls into the original.
/// Read-only fields and fields marked [RuntimeState] hold run-time state and are left as the new component made them.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent)
    {
        var engine = GameEngine.RequireCurrent();
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        engine.World.Suspend();
        try
        {
            var copy = CopyTree(original, parent, map);
            foreach (var (from, to) in map)
                if (from is Component fc && fc is not Transform) CopyFields(fc, (Component)to, map);
            copy.Transform.LocalPosition = original.Transform.LocalPosition;
            copy.Transform.LocalRotation = original.Transform.LocalRotation;
            copy.Transform.LocalScale = original.Transform.LocalScale;
            return copy;
        }
        finally
        {
            engine.World.Resume();
        }
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var go = new GameObject(src.Name, parent) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) go.SetActive(false);
        map[src] = go;
        map[src.Transform] = go.Transform;
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var nc = go.AddComponent(c.GetType());
            nc.Enabled = c.Enabled;
            map[c] = nc;
        }
        for (int i = 0; i < src.Transform.ChildCount; i++)
            CopyTree(src.Transform.GetChild(i).GameObject, go.Transform, map);
        return go;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
            f.SetValue(to, Remap(f.GetValue(from), map));
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case Delegate d: return d.Target != null && map.ContainsKey(d.Target) ? null : d;
            case Array arr when RefersToTree(arr, map):
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && RefersToTree(list, map):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default: return value;
        }
    }

    private static bool RefersToTree(IEnumerable items, Dictionary<object, object> map)
    {
        foreach (var item in items)
            if (item is EngineObject eo && map.ContainsKey(eo)) return true;
        return false;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsInitOnly && !f.IsDefined(typeof(RuntimeStateAttribute), false)));
            var result = fields.ToArray();
            FieldCache[type] = result;
            return result;
        }
    }
}

/// <summary>Marks a component field as run-time state: Instantiate leaves it as the new component made it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute
{
}
