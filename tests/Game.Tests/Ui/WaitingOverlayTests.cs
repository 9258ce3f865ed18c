/*
 * Checks the waiting overlay from outside: each test builds a WindowLayer, starts waits through
 * the static UIWaiting calls or shows the overlay directly, then steps the host and reads Shown,
 * PendingCount and the title. Two clocks matter. The reveal after a quarter second runs on game
 * time, while the release after twenty seconds, ShowFor and the spinner run on real time, so
 * several tests set Time.TimeScale to 0 to tell them apart. Steps moves time in short frames, and
 * the waits are chosen to land just before and just after a limit.
 */
using Engine;
using Engine.Core;
using Game.Ui.Framework;

namespace Game.Tests.Ui;

public sealed class WaitingOverlayTests
{
    [Fact]
    public void AWaitThatEndsWithinAQuarterSecondNeverShowsEndsOnceAndLeavesNoRoutine()
    {
        using var layer = new WindowLayer();
        // Counted before the wait begins, so the comparison at the end sees only what the wait
        // itself left running.
        var routines = layer.Test.Host.RoutineCount;
        var end = UIWaiting.BeginWait();
        Steps(layer, 0.1);
        end();
        // Ending the same wait again must not count down a second time; the pending count has to
        // stay at 0.
        end();
        // Runs well past the quarter second, where a reveal still scheduled for the ended wait
        // would show.
        Steps(layer, 1);
        Assert.False(layer.Scene.Waiting.Shown);
        Assert.Equal(0, layer.Scene.Waiting.PendingCount);
        Assert.Equal(routines, layer.Test.Host.RoutineCount);
    }

    [Fact]
    public void TwoWaitsShowTheOverlayFromAQuarterSecondUntilTheLastEnds()
    {
        using var layer = new WindowLayer();
        var first = UIWaiting.BeginWait();
        var second = UIWaiting.BeginWait();
        Steps(layer, 0.2);
        Assert.False(layer.Scene.Waiting.Shown);
        Steps(layer, 0.1);
        Assert.True(layer.Scene.Waiting.Shown);
        Steps(layer, 0.7);
        first();
        Assert.True(layer.Scene.Waiting.Shown);
        Steps(layer, 2);
        second();
        // Nothing is stepped after the last end, so hiding must happen within that call.
        Assert.False(layer.Scene.Waiting.Shown);
    }

    [Fact]
    public void ACallbackThatNeverComesIsLetGoAfterTwentyRealSecondsEvenWhenPaused()
    {
        using var layer = new WindowLayer();
        Time.TimeScale = 0;
        var called = 0;
        var wrapped = UIWaiting.WrapCallback<string>(_ => called++);
        Steps(layer, 5);
        // The reveal counts game time, which stands still.
        Assert.False(layer.Scene.Waiting.Shown);
        // 5 + 15.1 gives 20.1 real seconds, just past the limit, with no game time gone by.
        Steps(layer, 15.1);
        Assert.Equal(0, layer.Scene.Waiting.PendingCount);
        // The late answer still reaches the callback, but its wait was already released, so the
        // count stays at 0.
        wrapped("late");
        Assert.Equal(1, called);
        Assert.Equal(0, layer.Scene.Waiting.PendingCount);
    }

    [Fact]
    public void HideWhileWaitsArePendingKeepsTheOverlayWithTheWaitingText()
    {
        using var layer = new WindowLayer();
        UIWaiting.BeginWait();
        UIWaiting.BeginWait();
        layer.Scene.Waiting.ShowFor(10, "Saving");
        Assert.Equal("Saving", layer.Scene.Waiting.statusTitle!.DisplayedText);
        layer.Scene.Waiting.Hide();
        Assert.True(layer.Scene.Waiting.Shown);
        Assert.Equal(Game.Core.Shared.ShareResource.Localize("waiting"), layer.Scene.Waiting.statusTitle.DisplayedText);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void ShowForHidesAfterRealSecondsWhateverTheTimeScale(float timeScale)
    {
        using var layer = new WindowLayer();
        Time.TimeScale = timeScale;
        // An empty title falls back to the localized waiting text.
        layer.Scene.Waiting.ShowFor(2, "");
        Assert.Equal(Game.Core.Shared.ShareResource.Localize("waiting"), layer.Scene.Waiting.statusTitle!.DisplayedText);
        Steps(layer, 1.9);
        Assert.True(layer.Scene.Waiting.Shown);
        Steps(layer, 0.2);
        Assert.False(layer.Scene.Waiting.Shown);
    }

    [Fact]
    public void WithoutAnOverlayAWrappedCallbackIsTheCallbackItself()
    {
        using var layer = new WindowLayer();
        GameObject.Destroy(layer.Scene.Waiting.GameObject);
        layer.Step();
        Action<int> callback = _ => { };
        // With no overlay to count on, the same delegate comes back unwrapped.
        Assert.Same(callback, UIWaiting.WrapCallback(callback));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void TheSpinnerTurnsOnRealTimeWhateverTheTimeScale(float timeScale)
    {
        using var layer = new WindowLayer();
        Time.TimeScale = timeScale;
        layer.Scene.Waiting.ShowFor(5, "");
        var spinner = FindNamed(layer.Scene.Waiting.root!.Transform, "Spinner");
        Steps(layer, 0.1);
        var before = spinner.Rotation;

        Steps(layer, 0.6);

        // The dot product of two unit quaternions is the cosine of half the angle between them:
        // 0.5 gives 60 degrees, doubled to 120. Abs is needed because q and -q are the same
        // rotation, and Clamp keeps rounding above 1 from making Acos return NaN.
        var turned = MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(before, spinner.Rotation)), 0f, 1f)) * 2f * (180f / MathF.PI);
        Assert.InRange(turned, 90f, 180f);
    }

    [Fact]
    public void EscapeDoesNotCloseTheScreenBehindTheShownOverlayAndDoesOnceItHides()
    {
        using var layer = new WindowLayer();
        layer.Scene.GameWindow.Open();
        layer.Scene.MapWindow.Open();
        var end = UIWaiting.BeginWait();
        layer.PressEscape();
        // Before the overlay shows (a quarter second), Back still works as ever.
        Assert.False(layer.Scene.MapWindow.IsOpen);
        layer.Scene.MapWindow.Open();
        Steps(layer, 0.3);
        Assert.True(layer.Scene.Waiting.Shown);

        // Two presses, because a leak would close the map first and then reach the HUD below it.
        layer.PressEscape();
        layer.PressEscape();

        Assert.True(layer.Scene.MapWindow.IsOpen);
        Assert.Same(layer.Scene.MapWindow, layer.Scene.Manager.backStack[0]);
        end();
        Assert.False(layer.Scene.Waiting.Shown);
        layer.PressEscape();
        Assert.False(layer.Scene.MapWindow.IsOpen);
    }

    /// <summary>
    /// Searches depth first and returns the given root when nothing matches, which is why the
    /// recursion checks the name of what it gets back.
    /// </summary>
    private static Transform FindNamed(Transform root, string name)
    {
        if (root.GameObject.Name == name)
        {
            return root;
        }
        for (var i = 0; i < root.ChildCount; i++)
        {
            if (FindNamed(root.GetChild(i), name) is { } found && found.GameObject.Name == name)
            {
                return found;
            }
        }
        return root;
    }

    /// <summary>
    /// Advances in frames of at most 0.05 s, the last one cut to fit. The 1e-9 margin stops
    /// rounding in the running sum from adding a sliver of a frame at the end.
    /// </summary>
    private static void Steps(WindowLayer layer, double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += 0.05)
        {
            layer.Step(Math.Min(0.05, seconds - t));
        }
    }
}
