using Engine.Diagnostics;

namespace Game.Core;

/// <summary>
/// Raises an event to each subscriber in order; one that throws is logged ("<c>what</c> subscriber failed:", where
/// <c>what</c> starts with the subsystem's tag) and the rest still hear it. A lone subscriber is called directly, so a
/// raise allocates nothing.
/// </summary>
/// <remarks>
/// The game's rule for static events: a static event belongs to the engine host, its delegate lives in the class's
/// per-host state (in the host's services), subscribers are added and removed through <see cref="AtomicDelegate"/>
/// and the event is raised through here.
/// </remarks>
internal static class SafeRaise
{
    public static void Raise(Action? handlers, string what)
    {
        if (handlers is null)
        {
            return;
        }
        if (handlers.HasSingleTarget)
        {
            Call(handlers, what);
            return;
        }
        foreach (var d in handlers.GetInvocationList())
        {
            Call((Action)d, what);
        }
    }

    public static void Raise<T>(Action<T>? handlers, T arg, string what)
    {
        if (handlers is null)
        {
            return;
        }
        if (handlers.HasSingleTarget)
        {
            Call(handlers, arg, what);
            return;
        }
        foreach (var d in handlers.GetInvocationList())
        {
            Call((Action<T>)d, arg, what);
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 first, T2 second, string what)
    {
        if (handlers is null)
        {
            return;
        }
        if (handlers.HasSingleTarget)
        {
            Call(handlers, first, second, what);
            return;
        }
        foreach (var d in handlers.GetInvocationList())
        {
            Call((Action<T1, T2>)d, first, second, what);
        }
    }

    public static void Raise<T1, T2, T3>(Action<T1, T2, T3>? handlers, T1 first, T2 second, T3 third, string what)
    {
        if (handlers is null)
        {
            return;
        }
        if (handlers.HasSingleTarget)
        {
            Call(handlers, first, second, third, what);
            return;
        }
        foreach (var d in handlers.GetInvocationList())
        {
            Call((Action<T1, T2, T3>)d, first, second, third, what);
        }
    }

    private static void Call(Action handler, string what)
    {
        try
        {
            handler();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e, what + " subscriber failed:");
        }
    }

    private static void Call<T>(Action<T> handler, T arg, string what)
    {
        try
        {
            handler(arg);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e, what + " subscriber failed:");
        }
    }

    private static void Call<T1, T2>(Action<T1, T2> handler, T1 first, T2 second, string what)
    {
        try
        {
            handler(first, second);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e, what + " subscriber failed:");
        }
    }

    private static void Call<T1, T2, T3>(Action<T1, T2, T3> handler, T1 first, T2 second, T3 third, string what)
    {
        try
        {
            handler(first, second, third);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e, what + " subscriber failed:");
        }
    }
}
