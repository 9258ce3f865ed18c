using System.Collections;

namespace Engine.Core;

/// <summary>
/// The handle of a routine started with <see cref="Behaviour.StartCoroutine"/>. Yielding it from another
/// routine waits until it ends. Main thread.
/// </summary>
public sealed class Coroutine
{
    internal IEnumerator? Current;
    internal List<IEnumerator>? Parents;
    internal WaitKind Kind;
    internal double Until;
    internal int ReadyFrame;
    internal object? WaitOn;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Current = routine;
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end, failed, or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal static Coroutine Finished(Behaviour owner) => new(owner, EmptyRoutine()) { IsDone = true, Current = null };

    /// <summary>Stops the routine; it is not resumed again.</summary>
    public void Stop()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        Current = null;
        Parents = null;
        WaitOn = null;
        Owner.RoutineCount--;
    }

    private static IEnumerator EmptyRoutine()
    {
        yield break;
    }

    internal enum WaitKind
    {
        NextFrame,
        ScaledSeconds,
        RealSeconds,
        EndOfFrame,
        FixedStep,
        Custom,
        Routine,
    }
}
