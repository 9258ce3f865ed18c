using System.Collections.Concurrent;
using Engine;
using Engine.Diagnostics;

namespace Zyvel.Core;

/// <summary>
/// Hands work from other threads to the main thread: <see cref="Enqueue"/> from any thread, drained once a frame
/// after all updates (<see cref="AfterUpdateOrder.MainThreadQueue"/>), in queue order, then
/// <see cref="FrameEnded"/>. Work queued while the queue drains, from any thread, runs in the next frame.
/// Reached through <see cref="Util.Process"/>.
/// </summary>
public sealed class MainThreadProcess : Behaviour
{
    /// <summary>Name of the scene object that carries the process.</summary>
    public const string ObjectName = "ZYVEL_PROCESS";

    // Lock-free for the threads that queue; the drain takes only what was there when it began, so work queued
    // by the actions it runs (or by other threads meanwhile) waits for the next frame.
    private readonly ConcurrentQueue<Action> incoming = new();
    private IDisposable? drainHook;

    /// <summary>Called once a frame on the main thread after the queue was drained (also when it was empty).</summary>
    public event Action? FrameEnded;

    /// <summary>Called once on the main thread when the application quits.</summary>
    public event Action? Quitting;

    /// <summary>Actions waiting for the next drain. Any thread.</summary>
    public int Pending => incoming.Count;

    /// <summary>Queues an action for the main thread's next drain; never runs it at once. Any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        incoming.Enqueue(action);
    }

    /// <summary>
    /// Runs the queued actions in order, each failure logged without stopping the rest, then raises
    /// <see cref="FrameEnded"/>. The after-all-updates hook calls it once a frame; main thread only.
    /// </summary>
    public void Drain()
    {
        for (var due = incoming.Count; due > 0 && incoming.TryDequeue(out var action); due--)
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
        drainHook = host.AfterUpdates.Add(AfterUpdateOrder.MainThreadQueue, Drain, "main-thread queue");
    }

    protected override void OnDisable()
    {
        drainHook?.Dispose();
        drainHook = null;
    }

    protected override void OnApplicationQuit() => Quitting?.Invoke();
}
