using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui.Framework;
using Tests.Shared.Frames;

namespace Game.Tests.Ui;

public sealed class WindowCycleTests
{
    [Fact]
    public void AThousandAnimatedOpensAndClosesLeaveNoObjectsHandlersOrTexturesBehind()
    {
        using var layer = new WindowLayer();
        layer.Scene.GameWindow.Open();
        for (var i = 0; i < 20; i++)
        {
            Cycle(layer);
        }
        var before = Census(layer);

        for (var i = 0; i < 1000; i++)
        {
            Cycle(layer);
        }

        Assert.Equal(before, Census(layer));
        Assert.Equal([layer.Scene.GameWindow], layer.Scene.Manager.backStack);
        Assert.Equal(0f, layer.Scene.MapWindow.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Fact]
    public void TheStacksFrameStepAllocatesNothing()
    {
        using var layer = new WindowLayer();
        layer.Scene.GameWindow.Open();
        layer.Scene.MapWindow.Open();
        layer.Scene.Confirm.ShowGeneral(null, null);
        Frames(layer, 30);
        var withLayer = AllocationRounds.Fewest(() => Frames(layer, 60));

        // The account session's offline frame costs what it costs with or without windows; only the difference is ours.
        var ours = new List<Behaviour>();
        GameObject.FindObjectsOfType(ours, includeInactive: true);
        ours.RemoveAll(b => b is Zyvel.Core.ServerHandler);
        foreach (var b in ours)
        {
            b.Enabled = false;
        }
        Frames(layer, 5);
        var without = AllocationRounds.Fewest(() => Frames(layer, 60));

        Assert.Equal(without, withLayer);
    }

    [Fact]
    public void OpeningAndClosingThroughBackAllocatesNothing()
    {
        using var layer = new WindowLayer();
        layer.Scene.GameWindow.Open();
        Cycle(layer);
        // With a listener the bus makes one record per event, by design; without one it makes none.
        layer.StopRecording();
        var bytes = AllocationRounds.Fewest(() =>
        {
            layer.Scene.MapWindow.Open();
            layer.Scene.Manager.Back();
        });
        Assert.Equal(0, bytes);
    }

    private static void Frames(WindowLayer layer, int count)
    {
        for (var i = 0; i < count; i++)
        {
            layer.Step(1 / 60.0);
        }
    }

    // A quarter of a second after each open and each close, as fifteen frames at 60 per second would give, in fewer
    // and longer frames: the animations run on the clock, so each still ends where it would, at a third of the cost.
    private static void Cycle(WindowLayer layer)
    {
        layer.Scene.MapWindow.Open();
        for (var f = 0; f < 5; f++)
        {
            layer.Step(1 / 20.0);
        }
        layer.Scene.Manager.Back();
        for (var f = 0; f < 5; f++)
        {
            layer.Step(1 / 20.0);
        }
    }

    private static (int Objects, int Listeners, int Opened, int Closed, int Textures, int Routines) Census(WindowLayer layer)
    {
        var transforms = new List<Transform>();
        GameObject.FindObjectsOfType(transforms, includeInactive: true);
        var images = new List<Image>();
        GameObject.FindObjectsOfType(images, includeInactive: true);
        var textures = images.Select(i => i.MainTexture).Distinct().Count();
        var (opened, closed) = layer.Scene.Manager.HandlerCounts;
        return (transforms.Count, EventManager.Instance.ListenerCount, opened, closed, textures, layer.Test.Host.RoutineCount);
    }
}
