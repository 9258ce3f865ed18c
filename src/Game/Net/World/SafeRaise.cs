/*
 * Runs an event's handlers one by one, so that a failure in one ends in the log instead of
 * reaching the raiser. The Raise overloads differ only in argument count: each splits the delegate
 * into its single handlers and passes them to the matching Call, which holds the try block. No
 * state is kept, and handlers run synchronously on the caller's thread.
 */
using Engine.Diagnostics;

namespace Zyvel.GameNetwork.General;

/// <summary>Raises an event to each subscriber in order; one that throws is logged and the rest still hear it.</summary>
internal static class SafeRaise
{
    public static void Raise(Action? handlers, string what)
    {
        // An event without subscribers is a null delegate, so raising it does nothing.
        if (handlers is null)
        {
            return;
        }

        // A lone handler needs no splitting, which spares the array that GetInvocationList
        // allocates.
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

        // Invoking the combined delegate directly would stop at the first exception: with A, B and
        // C subscribed and B throwing, C would never run.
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

        // Delegates are immutable, so a handler that unsubscribes another during this loop does
        // not stop that one from being called this time.
        foreach (var d in handlers.GetInvocationList())
        {
            Call((Action<T1, T2>)d, first, second, what);
        }
    }

    private static void Call(Action handler, string what)
    {
        try
        {
            handler();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[GameNetwork] A {what} subscriber failed:");
        }
    }

    private static void Call<T>(Action<T> handler, T arg, string what)
    {
        try
        {
            handler(arg);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[GameNetwork] A {what} subscriber failed:");
        }
    }

    private static void Call<T1, T2>(Action<T1, T2> handler, T1 first, T2 second, string what)
    {
        try
        {
            handler(first, second);
        }
        catch (Exception e)
        {
            // The text in what only labels the log entry.
            Log.Exception(e, $"[GameNetwork] A {what} subscriber failed:");
        }
    }
}
