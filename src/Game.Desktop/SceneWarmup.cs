using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Rendering;

namespace Game.Desktop;

/// <summary>
/// Runs the scene's first frames once in a host of its own, without a window, sound or server, while the real one
/// loads: the code that a frame runs for the first time (the physics step, the animation pass, the draw list) is
/// compiled then, during the start-up, instead of in the first frames the player sees. Nothing of that host is kept:
/// the real scene is built afresh, as without it. Only the load gets shorter, and with it the time the first frame
/// covers, which is the time since the host was made (up to the longest step the clock allows).
/// </summary>
/// <remarks>
/// Hosts are independent per thread, so the throw-away one runs on a thread of its own beside the window opening; what
/// the two share (the person's body and clips, made once per process) is made under a lock. Only scenes that build
/// without a server or a screen of their own are run this way (<see cref="Game.Content.DemoScenes.RunsOffline"/>).
/// </remarks>
public sealed class SceneWarmup
{
    // The first real frame comes after the load, so it is as long as the longest step the clock allows; the two after
    // it are ordinary ones. Each path is compiled on its first call, so more frames would add nothing.
    private static readonly double[] FrameSeconds = [1.0 / 3.0, 1.0 / 60.0, 1.0 / 60.0];

    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(10);

    private Thread? thread;

    private SceneWarmup()
    {
    }

    /// <summary>Frames the throw-away host has run; read it once <see cref="Wait"/> returned.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Starts running the first frames of <paramref name="scene"/> on a thread of its own; nothing for a scene that needs more than a host.</summary>
    public static SceneWarmup Start(string scene, int width, int height)
    {
        if (!Game.Content.DemoScenes.RunsOffline(scene))
        {
            return new SceneWarmup();
        }
        var warmup = new SceneWarmup();
        warmup.thread = new Thread(() => warmup.Run(scene, width, height)) { Name = "Scene warm-up", IsBackground = true };
        warmup.thread.Start();
        return warmup;
    }

    /// <summary>Waits until the frames have run; one that hangs is left behind after a while (its host is its own).</summary>
    public void Wait() => Wait(WaitLimit);

    /// <summary>
    /// As <see cref="Wait()"/>, with a limit of the caller's: a test on a loaded machine waits for the frames
    /// themselves, not for how fast that machine compiles them.
    /// </summary>
    public void Wait(TimeSpan limit)
    {
        if (thread is not null && !thread.Join(limit))
        {
            Log.Warning($"[Desktop] the scene warm-up did not finish in {limit.TotalSeconds:0} s; the game goes on without it");
        }
    }

    private void Run(string scene, int width, int height)
    {
        try
        {
            using var host = new EngineHost(new ManualClock());
            host.Renderer = new RecordingRenderer(width, height);
            host.Input = new HeadlessInput();
            Game.Content.DemoScenes.TryBuild(scene, "127.0.0.1");
            foreach (var seconds in FrameSeconds)
            {
                host.Step(seconds);
                FramesRun++;
            }
        }
        catch (Exception e)
        {
            // Only the time it would have saved is lost: the real scene is built and run as ever.
            Log.Exception(e, "[Desktop] the scene warm-up failed:");
        }
    }
}
