/*
 * Reflects over a behaviour type on the first request through Of, then serves the cached answer,
 * so the per-type reflection cost isn't paid per instance.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Pounce.Engine;

/// <summary>What a behaviour type overrides, found once per type so that only real callbacks are registered.</summary>
internal sealed class BehaviourType
{
    private static readonly ConcurrentDictionary<Type, BehaviourType> s_cache = new();

    private BehaviourType(Type type)
    {
        // A type with no attribute on itself or a base class gets order 0.
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
    }

    public int Order { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasFixedUpdate { get; }

    public static BehaviourType Of(Type type) => s_cache.GetOrAdd(type, static t => new BehaviourType(t));

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override's base definition leads back to Behaviour; a same-named method declared with
        // "new" leads to its own class and doesn't count.
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour);
    }
}
