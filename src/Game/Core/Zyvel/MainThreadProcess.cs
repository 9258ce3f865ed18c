using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;

namespace Zyvel.Core;

/// <summary>
/// Hands work from other threads to the main thread: <see cref="Enqueue"/> from any thread, drained once a frame
/// after all updates (<see cref="GameUpdateOrder.MainThreadQueue"/>), in queue order, then
/// <see cref="FrameEnded"/>. Work queued while the queue drains, from any thread, runs in the next frame.
/// Reached through <see cref="Util.Process"/>.
/// </summary>
public sealed class MainThreadProcess : Behaviour
{
    /// <summary>Name of the scene object that carries the process.</summary>
    public const string ObjectName = "ZYVEL_PROCESS";

    private readonly Lock gate = new();
    private Queue<Action> incoming = new();

    // Swapped with incoming under the lock and drained outside it: the lock is held for a constant time whatever
    // the number of actions, an action may queue more without deadlock, and what it queues (like what other
    // threads queue meanwhile) lands in incoming and waits for the next frame. Neither queue is ever re-made.
    private Queue<Action> processing = new();
    private IDisposable? drainHook;

    /// <summary>Called once a frame on the main thread after the queue was drained (also when it was empty).</summary>
    public event Action? FrameEnded;

    /// <summary>Called once on the main thread when the application quits.</summary>
    public event Action? Quitting;

    /// <summary>Actions waiting for the next drain. Any thread.</summary>
    public int Pending
    {
        get
        {
            lock (gate)
            {
                return incoming.Count;
            }
        }
    }

    /// <summary>Queues an action for the main thread's next drain; never runs it at once. Any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
        {
            incoming.Enqueue(action);
        }
    }

    /// <summary>
    /// Runs the queued actions in order, each failure logged without stopping the rest, then raises
    /// <see cref="FrameEnded"/>. The after-all-updates hook calls it once a frame; main thread only.
    /// </summary>
    public void Drain()
    {
        lock (gate)
        {
            if (incoming.Count > 0)
            {
                (incoming, processing) = (processing, incoming);
            }
        }
        while (processing.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, "[Zyvel] main-thread action failed:");
            }
        }
        FrameEnded?.Invoke();
    }

    protected override void OnEnable()
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is current on this thread.");
        drainHook = host.AfterUpdates.Add(GameUpdateOrder.MainThreadQueue, Drain, "main-thread queue");
    }

    protected override void OnDisable()
    {
        drainHook?.Dispose();
        drainHook = null;
    }

    protected override void OnApplicationQuit() => Quitting?.Invoke();
}
