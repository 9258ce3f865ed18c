using System.Collections.Concurrent;
using System.Reflection;
using Engine.Diagnostics;

namespace Engine;

/// <summary>Calls methods by name with cached reflection: public or not, with no parameter or one.</summary>
internal static class MessageDispatcher
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo[]> cache = new();
    private static readonly object?[] noArgs = Array.Empty<object?>();

    /// <summary>Calls the method on the target if it has one; answers whether it had.</summary>
    public static bool TryCall(object target, string name, object? arg)
    {
        var methods = cache.GetOrAdd((target.GetType(), name), static key => Find(key.Type, key.Name));
        if (methods.Length == 0)
        {
            return false;
        }
        var method = Pick(methods, arg);
        if (method is null)
        {
            return false;
        }
        try
        {
            method.Invoke(target, method.GetParameters().Length == 0 ? noArgs : new[] { arg });
        }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e, $"[Engine] message '{name}' to {target} failed:");
        }
        return true;
    }

    private static MethodInfo? Pick(MethodInfo[] methods, object? arg)
    {
        MethodInfo? none = null;
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0)
            {
                none ??= m;
            }
            else if (arg is null ? !ps[0].ParameterType.IsValueType || Nullable.GetUnderlyingType(ps[0].ParameterType) is not null : ps[0].ParameterType.IsInstanceOfType(arg))
            {
                return m;
            }
        }
        return none;
    }

    private static MethodInfo[] Find(Type type, string name)
    {
        var found = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition && !found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                {
                    found.Add(m);
                }
            }
        }
        return found.ToArray();
    }
}
