/*
 * Reflects once over a behaviour type to learn which frame methods it overrides, then answers from
 * a cache shared by all instances of that type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Which frame calls a behaviour type overrides, so the loop only visits those that have work.</summary>
internal sealed class BehaviourKinds
{
    private static readonly ConcurrentDictionary<Type, BehaviourKinds> cache = new();

    public bool HasUpdate { get; private init; }

    public bool HasLateUpdate { get; private init; }

    public bool HasFixedUpdate { get; private init; }

    public static BehaviourKinds Of(Type type) => cache.GetOrAdd(type, static t => new BehaviourKinds
    {
        HasUpdate = Overrides(t, "Update"),
        HasLateUpdate = Overrides(t, "LateUpdate"),
        HasFixedUpdate = Overrides(t, "FixedUpdate"),
    });

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Behaviour's own virtual, so a method that merely hides it
        // with "new" does not count. An override inherited from an intermediate class does count,
        // because its declaring type is that class.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
