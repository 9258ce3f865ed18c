/*
 * Tests the registry that keeps one instance of a type for the running host, and the helpers that
 * add event subscribers and call them. A claim holds while the registered instance is alive and
 * passes the caller's test for usable; `Get` returns the registered instance, or else adopts or
 * makes one. The registry tests need a `TestHost` first, while the two raise tests work on plain
 * delegates.
 */
using Engine;
using Engine.Core;
using Game.Core;
using Zyvel.Core;
using Tests.Shared.Frames;

namespace Game.Tests.Core;

public sealed class HostSingletonTests
{
    [Fact]
    public void ASecondClaimIsRefusedWhileTheFirstIsLiveAndUsableAndReleaseForgetsOnlyTheRegisteredOne()
    {
        using var t = new TestHost();
        var first = new GameObject("first").AddComponent<Probe>();
        var second = new GameObject("second").AddComponent<Probe>();

        Assert.True(HostSingleton<Probe>.Claim(first));
        Assert.False(HostSingleton<Probe>.Claim(second));
        Assert.Same(first, HostSingleton<Probe>.Live());

        // One on its way out gives its place to the next usable one.
        first.Leaving = true;
        // The predicate decides whether the registered instance counts: `first` still exists, but
        // as it is leaving the answer is null.
        Assert.Null(HostSingleton<Probe>.Live(static p => !p.Leaving));
        // The claim needs the same predicate. By the plain rule `first` is still live and would
        // refuse `second`, as it did above.
        Assert.True(HostSingleton<Probe>.Claim(second, static p => !p.Leaving));
        // `second` holds the place now, so a late release by its predecessor must not clear it.
        Assert.False(HostSingleton<Probe>.Release(first));
        Assert.Same(second, HostSingleton<Probe>.Live());

        GameObject.Destroy(second.GameObject);
        t.Step();
        Assert.Null(HostSingleton<Probe>.Live());
        // A destroyed instance no longer reads as live but stays registered until released, so the
        // first release succeeds and a repeated one finds nothing.
        Assert.True(HostSingleton<Probe>.Release(second));
        Assert.False(HostSingleton<Probe>.Release(second));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GetAdoptsASceneInstanceOnlyWhenAskedAndOtherwiseMakesAPersistentObject(bool adopt)
    {
        using var t = new TestHost();
        var placed = new GameObject("placed").AddComponent<Probe>();
        // Switched off, so adoption has to find inactive objects as well.
        placed.GameObject.SetActive(false);

        var got = HostSingleton<Probe>.Get("made", adopt);

        Assert.Equal(adopt, ReferenceEquals(placed, got));
        Assert.Equal(adopt ? "placed" : "made", got.GameObject.Name);
        if (!adopt)
        {
            Assert.Equal(t.Host.Scenes.PersistentScene, got.GameObject.Scene);
        }
        // The first call registered its result; the new name is ignored and no second object is
        // made.
        Assert.Same(got, HostSingleton<Probe>.Get("other", adopt));
    }

    [Fact]
    public void TheGamesSingleInstancesAreFoundThroughTheHostsServicesByType()
    {
        using var t = new TestHost();

        Assert.Same(EventManager.Instance, t.Host.Services.Get<EventManager>());
        Assert.Same(SettingsManager.Instance, t.Host.Services.Get<SettingsManager>());
        Assert.Same(Util.Process, t.Host.Services.Get<MainThreadProcess>());
    }

    [Fact]
    public void AThrowingSubscriberIsLoggedWithItsTagAndTheRestStillHearTheEvent()
    {
        using var log = new LogCapture();
        var heard = new List<string>();
        Action<int, string>? handlers = null;
        AtomicDelegate.Add(ref handlers, (n, s) => heard.Add("a" + n + s));
        AtomicDelegate.Add(ref handlers, (_, _) => throw new InvalidOperationException("boom"));
        AtomicDelegate.Add(ref handlers, (n, s) => heard.Add("c" + n + s));

        SafeRaise.Raise(handlers, 1, "x", "[Test] Thing");

        Assert.Equal(new[] { "a1x", "c1x" }, heard);
        var line = Assert.Single(log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Error);
        Assert.StartsWith("[Test] Thing subscriber failed:", line.Message, StringComparison.Ordinal);
        Assert.Contains("boom", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ARaiseToOneSubscriberAllocatesNothing()
    {
        var count = 0;
        Action<int>? handlers = null;
        AtomicDelegate.Add(ref handlers, n => count += n);
        // The first call may allocate for one-time set-up, so it runs outside the measurement. It
        // also accounts for the 1 in the final count.
        SafeRaise.Raise(handlers, 1, "[Test] warm-up");

        var rounds = 0;
        // `Fewest` decides how often the body runs, so `rounds` counts along: three rounds would
        // give 1 + 3000 = 3001 calls.
        Assert.Equal(0, AllocationRounds.Fewest(() =>
        {
            rounds++;
            for (var i = 0; i < 1000; i++)
            {
                SafeRaise.Raise(handlers, 1, "[Test] Counted");
            }
        }));
        Assert.Equal(1 + (1000 * rounds), count);
    }

    private sealed class Probe : Behaviour
    {
        public bool Leaving;
    }
}
