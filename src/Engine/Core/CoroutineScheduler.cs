/*
 * Drives coroutines by moving each one to its next yield and recording there what it waits for.
 * Start runs a routine up to its first wait at once; afterwards the frame, end-of-frame and
 * fixed-step phases each resume the routines whose wait belongs to them. All of them go through
 * Advance, which also handles nested enumerators, endings and failures. Finished routines stay in
 * the list until Compact, which has to run outside the phase loops because it shifts the indices
 * they use.
 */
using System.Collections;
using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>Runs the routines of one host. Main thread.</summary>
internal sealed class CoroutineScheduler
{
    private readonly EngineHost host;
    private readonly List<Coroutine> routines = new();

    public CoroutineScheduler(EngineHost host)
    {
        this.host = host;
    }

    /// <summary>Routines that have not ended, including those finished this frame until the frame's clean-up.</summary>
    public int Count => routines.Count;

    /// <summary>
    /// The routine is listed before it first runs, so a StopAll made from inside it can find it. It
    /// may already be done on return. The count raised here is lowered again by Coroutine.Stop.
    /// </summary>
    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        owner.RoutineCount++;
        routines.Add(co);
        Advance(co);
        return co;
    }

    public void StopAll(Behaviour owner)
    {
        for (var i = 0; i < routines.Count; i++)
        {
            var co = routines[i];
            if (!co.IsDone && co.Owner == owner)
            {
                co.Stop();
            }
        }
    }

    /// <summary>Resumes every routine whose frame-phase wait is over.</summary>
    public void RunFramePhase()
    {
        var time = host.TimeState;
        // The count is fixed up front, so routines started during this phase, which have already
        // run to their first wait, are not visited until a later one.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var co = routines[i];
            if (co.IsDone)
            {
                continue;
            }
            // A yield in frame 10 sets ReadyFrame to 11, so these waits last at least until the
            // next frame. Waiting on a routine has no such check: a waiter listed after the
            // routine it waits for can resume in the same phase. End-of-frame and fixed-step waits
            // are left to RunKind.
            var ready = co.Kind switch
            {
                Coroutine.WaitKind.NextFrame => time.FrameCount >= co.ReadyFrame,
                Coroutine.WaitKind.ScaledSeconds => time.FrameCount >= co.ReadyFrame && time.TimeAsDouble >= co.Until,
                Coroutine.WaitKind.RealSeconds => time.FrameCount >= co.ReadyFrame && time.UnscaledTime >= co.Until,
                Coroutine.WaitKind.Custom => time.FrameCount >= co.ReadyFrame && !KeepWaiting(co),
                Coroutine.WaitKind.Routine => ((Coroutine)co.WaitOn!).IsDone,
                _ => false,
            };
            if (ready)
            {
                Advance(co);
            }
        }
    }

    public void RunEndOfFrame() => RunKind(Coroutine.WaitKind.EndOfFrame);

    /// <summary>
    /// Runs once per fixed step, so a waiting routine may resume several times in one frame or not
    /// at all.
    /// </summary>
    public void RunAfterFixedStep() => RunKind(Coroutine.WaitKind.FixedStep);

    /// <summary>Drops finished routines; run once a frame after the routine phases.</summary>
    public void Compact() => routines.RemoveAll(static c => c.IsDone);

    private void RunKind(Coroutine.WaitKind kind)
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var co = routines[i];
            if (!co.IsDone && co.Kind == kind)
            {
                Advance(co);
            }
        }
    }

    private static bool KeepWaiting(Coroutine co)
    {
        try
        {
            return ((CustomYield)co.WaitOn!).KeepWaiting;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Engine] routine of '{co.Owner.Name}' stopped: its wait failed:");
            co.Stop();
            // True makes the caller treat the routine as not ready, so the stopped routine, whose
            // Current is now null, is not advanced.
            return true;
        }
    }

    /// <summary>
    /// Loops until the routine reaches a real wait or ends; continue means it goes on within the
    /// same call.
    /// </summary>
    private void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            var top = co.Current!;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[Engine] routine of '{co.Owner.Name}' ({co.Owner.GetType().Name}) failed:");
                co.Stop();
                return;
            }
            if (co.IsDone)
            {
                // The routine stopped itself (or its owner) while it ran.
                return;
            }
            if (!moved)
            {
                // A nested enumerator has ended, so the one that yielded it resumes at once,
                // without losing a frame.
                if (co.Parents is { Count: > 0 } parents)
                {
                    co.Current = parents[^1];
                    parents.RemoveAt(parents.Count - 1);
                    continue;
                }
                co.Stop();
                return;
            }
            var time = host.TimeState;
            co.WaitOn = null;
            co.ReadyFrame = time.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    co.Kind = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.Kind = Coroutine.WaitKind.ScaledSeconds;
                    // With 0.5 seconds yielded at time 2.0, Until is 2.5, and the first frame at
                    // or past that time resumes the routine.
                    co.Until = time.TimeAsDouble + w.Seconds;
                    // A wait of no time still gives up the frame, as every yield does.
                    return;
                case WaitForSecondsRealtime r:
                    co.Kind = Coroutine.WaitKind.RealSeconds;
                    co.Until = time.UnscaledTime + r.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Kind = Coroutine.WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    co.Kind = Coroutine.WaitKind.FixedStep;
                    return;
                case CustomYield custom:
                    co.Kind = Coroutine.WaitKind.Custom;
                    co.WaitOn = custom;
                    return;
                case Coroutine other:
                    co.Kind = Coroutine.WaitKind.Routine;
                    co.WaitOn = other;
                    if (other.IsDone)
                    {
                        continue;
                    }
                    return;
                // Parents works as a stack: the yielding enumerator is pushed and the nested one
                // starts immediately. CustomYield is tested earlier, so a wait that also
                // implements IEnumerator is still treated as a wait.
                case IEnumerator nested:
                    (co.Parents ??= new List<IEnumerator>(2)).Add(top);
                    co.Current = nested;
                    continue;
                default:
                    co.Kind = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
