using System.Collections.Concurrent;
using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>
/// The host's synchronization context: awaited work started on the main thread continues there. Post from any
/// thread; the posts are run once a frame after all updates, in order. Work posted while the queue runs waits
/// for the next frame, so a continuation that posts again cannot starve the frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private readonly EngineHost host;

    internal MainThreadContext(EngineHost host)
    {
        this.host = host;
    }

    public int Pending => queue.Count;

    /// <summary>Any thread.</summary>
    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    /// <summary>Runs inline on the main thread; from another thread it posts and waits up to 30 seconds.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (host.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        if (!done.Wait(TimeSpan.FromSeconds(30)))
        {
            throw new TimeoutException("The main thread did not run the sent work within 30 seconds.");
        }
        if (failure is not null)
        {
            throw new InvalidOperationException("Sent work failed on the main thread.", failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void Drain()
    {
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[Engine] posted work failed:");
            }
        }
    }
}
