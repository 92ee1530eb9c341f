/*
 * Records, per component type, which life-cycle methods are overridden below Component, and caches
 * the answer. World reads these flags to choose the lists a component joins, so one without its
 * own Update is never walked in the update phase.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Arrowsong.Engine.Objects;

/// <summary>Which life-cycle methods a component type overrides, so the frame only calls those.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasAppNotices { get; }

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasAppNotices = Overrides(type, "OnApplicationFocus", typeof(bool)) || Overrides(type, "OnApplicationPause", typeof(bool))
                        || Overrides(type, "OnApplicationQuit");
    }

    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name, params Type[] args)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        // With no override the lookup ends at Component's own empty method and the answer is
        // false; an override in a shared base class counts too.
        return method != null && method.DeclaringType != typeof(Component);
    }
}
