/*
 * Finds an instance method by runtime type and name, then invokes it with at most one argument.
 * TryCall takes the candidates from a cache that Find fills on first use, and Pick chooses among
 * them by the argument. False means that nothing fitted; a method that threw is logged and still
 * counts as called.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>Calls methods by name with cached reflection: public or not, with no parameter or one.</summary>
internal static class MessageDispatcher
{
    /// <summary>
    /// Shared by the whole process; an empty array is cached too, so a missing method is searched
    /// for once.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name), Receiver[]> cache = new();
    private static readonly object?[] noArgs = Array.Empty<object?>();

    /// <summary>Calls the method on the target if it has one; answers whether it had.</summary>
    public static bool TryCall(object target, string name, object? arg)
    {
        var methods = cache.GetOrAdd((target.GetType(), name), static key => Find(key.Type, key.Name));
        if (methods.Length == 0)
        {
            return false;
        }
        var receiver = Pick(methods, arg);
        if (receiver is null)
        {
            return false;
        }
        try
        {
            receiver.Method.Invoke(target, receiver.Parameter is null ? noArgs : new[] { arg });
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the method threw, so the inner exception is the one logged.
            Log.Exception(e.InnerException ?? e, $"[Engine] message '{name}' to {target} failed:");
        }
        return true;
    }

    /// <summary>
    /// A method that accepts the argument wins over one without parameters, which is the fallback.
    /// With a null argument, Hit(string) is chosen before Hit(), but Hit(int) cannot take null and
    /// Hit() is used.
    /// </summary>
    private static Receiver? Pick(Receiver[] receivers, object? arg)
    {
        Receiver? none = null;
        foreach (var r in receivers)
        {
            if (r.Parameter is not { } parameter)
            {
                none ??= r;
            }
            else if (arg is null ? r.TakesNull : parameter.IsInstanceOfType(arg))
            {
                return r;
            }
        }
        return none;
    }

    private static Receiver[] Find(Type type, string name)
    {
        var found = new List<MethodInfo>();
        // Walks from the most derived type upwards, one level at a time, because private methods
        // of a base type are not returned for a derived one. Pick therefore meets derived methods
        // first.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // An override and the method it overrides share a base definition, so only the
                // most derived is kept.
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition && !found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                {
                    found.Add(m);
                }
            }
        }
        return found.ConvertAll(static m => new Receiver(m)).ToArray();
    }

    /// <summary>A method with what it takes, read once: asking reflection for parameters copies them every time.</summary>
    private sealed class Receiver
    {
        public Receiver(MethodInfo method)
        {
            Method = method;
            var parameters = method.GetParameters();
            Parameter = parameters.Length == 0 ? null : parameters[0].ParameterType;
            // Reference types and Nullable values take null; other value types do not.
            TakesNull = Parameter is not null && (!Parameter.IsValueType || Nullable.GetUnderlyingType(Parameter) is not null);
        }

        public MethodInfo Method { get; }

        public Type? Parameter { get; }

        public bool TakesNull { get; }
    }
}
