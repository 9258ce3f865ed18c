using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Content.Shared;
using Game.Content.UiWindows;
using Game.Core;

namespace Game.Bench;

/// <summary>
/// The window layer at work: a window opened and closed through Back with its animation played out (1,000 times per
/// invocation), and one frame of the host with the HUD, a window and a popup open; each once with the account
/// session's offline frame beside it and once with the window layer alone, which must allocate nothing. When the run ends, the
/// scene must hold as many objects, bus listeners, stack handlers, textures and routines as before the first cycle, or
/// the run fails.
/// </summary>
[MemoryDiagnoser]
public class WindowStackBench
{
    private EngineHost host = null!;
    private GameWindowsScene scene = null!;
    private (int, int, int, int, int, int) before;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        host.Input = new HeadlessInput();
        GameContent.Register(host.Content);
        scene = GameWindowsScene.Build(withCamera: false);
        scene.GameWindow.Open();
        Cycle();
        before = Census();
    }

    /// <summary>
    /// The layer without the account session: the session's after-updates hook is its own per-frame cost, so that only
    /// the stack, its windows' animators and the canvas are measured. The HUD's counters go too, as they would
    /// bring the session back at their next look at the player's state.
    /// </summary>
    [GlobalSetup(Target = nameof(StackFrameStep))]
    public void SetupFrameWithoutSession()
    {
        Setup();
        scene.MapWindow.Open();
        scene.Confirm.ShowGeneral(null, null);
        DropSession();
    }

    [GlobalSetup(Target = nameof(OpenAndCloseWithoutSession))]
    public void SetupCycleWithoutSession()
    {
        Setup();
        DropSession();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var after = Census();
        Console.WriteLine($"// window layer census (objects, listeners, opened, closed, textures, routines): before {before}, after {after}");
        host.Dispose();
        if (after != before)
        {
            throw new InvalidOperationException($"the window layer leaked: before {before}, after {after}");
        }
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public void OpenAndCloseWithAnimation()
    {
        for (var i = 0; i < 1000; i++)
        {
            Cycle();
        }
    }

    [Benchmark]
    public void FrameWithWindowsOpen()
    {
        if (!scene.MapWindow.IsOpen)
        {
            scene.MapWindow.Open();
            scene.Confirm.ShowGeneral(null, null);
        }
        host.Step(1 / 60.0);
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public void OpenAndCloseWithoutSession() => OpenAndCloseWithAnimation();

    [Benchmark]
    public void StackFrameStep() => host.Step(1 / 60.0);

    private void DropSession()
    {
        // The HUD's counters read the player's state, which lives in the session.
        foreach (var counter in scene.GameWindow.GetComponentsInChildren<Game.Ui.Hud.Header.UIGameResourceInfo>(includeInactive: true))
        {
            counter.Enabled = false;
        }
        if (GameObject.Find(Zyvel.Core.ServerHandler.ObjectName) is { } session)
        {
            GameObject.DestroyImmediate(session);
        }
        for (var f = 0; f < 30; f++)
        {
            host.Step(1 / 60.0);
        }
        if (GameObject.Find(Zyvel.Core.ServerHandler.ObjectName) is not null)
        {
            throw new InvalidOperationException("the account session came back; the frame would not be the window layer's alone");
        }
        before = Census();
    }

    private void Cycle()
    {
        if (scene.Confirm.IsOpen)
        {
            scene.Confirm.Close();
        }
        scene.MapWindow.Open();
        for (var f = 0; f < 15; f++)
        {
            host.Step(1 / 60.0);
        }
        scene.Manager.Back();
        for (var f = 0; f < 15; f++)
        {
            host.Step(1 / 60.0);
        }
    }

    private (int, int, int, int, int, int) Census()
    {
        var transforms = new List<Transform>();
        GameObject.FindObjectsOfType(transforms, includeInactive: true);
        var images = new List<Image>();
        GameObject.FindObjectsOfType(images, includeInactive: true);
        var (opened, closed) = scene.Manager.HandlerCounts;
        return (transforms.Count, EventManager.Instance.ListenerCount, opened, closed, images.Select(i => i.MainTexture).Distinct().Count(), host.RoutineCount);
    }
}
