using System.Collections.Concurrent;
using System.Reflection;

namespace Morik.StateMachine.Core.Runtime;

/// <summary>
/// The state code classes a clip may name, by full class name. A clip comes from a file or the server, so only classes
/// registered here are ever made from its text. The built-in classes are always there. Any thread.
/// </summary>
public static class StateClassRegistry
{
    private static readonly ConcurrentDictionary<string, Type> classNameToType = new(StringComparer.Ordinal);

    static StateClassRegistry()
    {
        Register(typeof(StartNode));
        Register(typeof(EndNode));
        Register(typeof(GroupNode));
    }

    /// <summary>Adds a state class; it must derive from <see cref="NodeState"/> and have a public parameterless constructor.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(NodeState).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"{type.FullName} is not a state class with a public parameterless constructor", nameof(type));
        }
        classNameToType[type.FullName!] = type;
    }

    public static void Register<T>() where T : NodeState, new() => Register(typeof(T));

    /// <summary>Registers every concrete state class of <paramref name="assembly"/> that has a parameterless constructor.</summary>
    public static void RegisterAll(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (typeof(NodeState).IsAssignableFrom(type) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                Register(type);
            }
        }
    }

    /// <summary>The registered class of that exact full name, or none.</summary>
    public static Type? Find(string? fullName) =>
        fullName is not null && classNameToType.TryGetValue(fullName, out var type) ? type : null;
}
