using Engine.Core;
using Engine.Rendering;

namespace Engine.Raylib.Tests.Kit;

/// <summary>Opening a scene in the shared window and pumping its frames, as every window test does.</summary>
internal static class WindowTestKit
{
    public const string NoDisplay = "no display answers (window tests run under xvfb-run -a)";

    /// <summary>Skips the test when no display answered, so the window never opened.</summary>
    public static void SkipWithoutDisplay(this WindowFixture fixture) => Skip.IfNot(fixture.Available, NoDisplay);

    /// <summary>Skips the test unless the window is open and X input can be sent to it.</summary>
    public static void SkipWithoutXInput(this WindowFixture fixture)
    {
        fixture.SkipWithoutDisplay();
        Skip.If(XInput.FindTool("xdotool") is null, XInput.Missing);
    }

    /// <summary>A fresh host on a manual clock that reads raylib's input and draws into the shared window.</summary>
    public static EngineHost NewInputHost(this WindowFixture fixture)
    {
        var host = new EngineHost(new ManualClock());
        host.Input = new RaylibInput();
        host.Renderer = fixture.Renderer;
        return host;
    }

    /// <summary>
    /// Runs <paramref name="test"/> on the window's thread with a fresh input host, the scene <paramref name="build"/>
    /// makes, the pictures the window draws and its X id, once three frames have shown the scene. The pointer's
    /// button is let go afterwards, whatever the test left pressed.
    /// </summary>
    public static Task PointerTest<TScene>(this WindowFixture fixture, Func<TScene> build, Action<EngineHost, TScene, FrameGrab, string> test) =>
        fixture.RunAsync(() =>
        {
            using var host = fixture.NewInputHost();
            var scene = build();
            using var grab = new FrameGrab(fixture.Renderer!);
            try
            {
                Frames(host, 3);
                test(host, scene, grab, XInput.TestWindow());
            }
            finally
            {
                XInput.Xdotool(["mouseup", "1"], allowFailure: true);
            }
            return true;
        });

    /// <summary>Frames of 1/60 s.</summary>
    public static void Frames(EngineHost host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.Step(1 / 60.0);
        }
    }

    /// <summary>
    /// Frames of 1/60 s until the condition holds, at most <paramref name="maxFrames"/>: X events reach the window at
    /// the next poll or soon after. <paramref name="sleepMs"/> gives sockets real time between the frames.
    /// </summary>
    public static bool Until(EngineHost host, Func<bool> condition, int maxFrames, int sleepMs = 0)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            host.Step(1 / 60.0);
            if (sleepMs > 0)
            {
                Thread.Sleep(sleepMs);
            }
        }
        return condition();
    }

    /// <summary>Runs a few frames of 0.02 s of a fresh host in the shared window and returns the picture of the last one.</summary>
    public static CapturedImage Draw(this WindowFixture fixture, EngineHost host, int frames = 3)
    {
        var renderer = fixture.Renderer!;
        host.Renderer = renderer;
        host.RunFrames(frames - 1, 0.02);
        var picture = StepAndGrab(host, renderer);
        host.MakeCurrent();
        return picture ?? throw new InvalidOperationException("no frame was drawn");
    }

    /// <summary>One frame of 0.02 s and the picture it drew.</summary>
    public static CapturedImage DrawOne(EngineHost host, RaylibRenderer renderer) =>
        StepAndGrab(host, renderer) ?? throw new InvalidOperationException("no frame was drawn");

    /// <summary>One frame of 0.02 s and the picture it drew, null when none was drawn.</summary>
    public static CapturedImage? StepAndGrab(EngineHost host, RaylibRenderer renderer)
    {
        using var grab = new FrameGrab(renderer);
        host.Step(0.02);
        return grab.Picture;
    }

    /// <summary>The bytes this thread allocated over <paramref name="measured"/> steps, after <paramref name="warm"/> steps that fill every cache and buffer.</summary>
    public static long AllocatedOver(int warm, int measured, Action step)
    {
        for (var i = 0; i < warm; i++)
        {
            step();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < measured; i++)
        {
            step();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>A file beside the test binaries, where the window tests leave their screenshots.</summary>
    public static string ShotPath(string name) => Path.Combine(AppContext.BaseDirectory, name);
}

/// <summary>Holds the picture of every frame the shared window draws while it lives.</summary>
internal sealed class FrameGrab : IDisposable
{
    private readonly RaylibRenderer renderer;

    public FrameGrab(RaylibRenderer renderer)
    {
        this.renderer = renderer;
        renderer.FrameDrawn += Capture;
    }

    /// <summary>The last frame drawn, or null before the first.</summary>
    public CapturedImage? Picture { get; private set; }

    public void Dispose() => renderer.FrameDrawn -= Capture;

    private void Capture(RenderFrame frame) => Picture = ScreenCapture.Read();
}
