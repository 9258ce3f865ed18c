using System.Collections.Concurrent;

namespace Engine.Raylib.Tests;

/// <summary>
/// The one window of the test run, opened (only when a display answers) on a thread of its own: GL
/// belongs to the thread that made the window, and xunit may run tests on any thread.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 640;
    public const int Height = 360;

    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(120);

    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public WindowFixture()
    {
        Available = RaylibWindow.DisplayAvailable();
        if (!Available)
        {
            thread = new Thread(() => { });
            return;
        }
        thread = new Thread(Loop) { Name = "Window test thread", IsBackground = true };
        thread.Start();
        if (!ready.Task.Wait(CallTimeout))
        {
            throw new TimeoutException("the test window did not open");
        }
    }

    /// <summary>A display answered and the window is open.</summary>
    public bool Available { get; }

    public RaylibWindow? Window { get; private set; }

    public RaylibRenderer? Renderer { get; private set; }

    /// <summary>Runs <paramref name="action"/> on the window's thread.</summary>
    public async Task<T> RunAsync<T>(Func<T> action)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try
            {
                done.SetResult(action());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return await done.Task.WaitAsync(CallTimeout);
    }

    public void Dispose()
    {
        if (!Available)
        {
            return;
        }
        work.CompleteAdding();
        thread.Join(CallTimeout);
    }

    private void Loop()
    {
        try
        {
            Window = RaylibWindow.Open(Width, Height, "window tests", targetFps: 0, resizable: false);
            Renderer = new RaylibRenderer(Window);
            ready.SetResult();
        }
        catch (Exception e)
        {
            ready.SetException(e);
            return;
        }
        try
        {
            foreach (var item in work.GetConsumingEnumerable())
            {
                item();
            }
        }
        finally
        {
            Renderer.Dispose();
            Window.Dispose();
        }
    }
}
