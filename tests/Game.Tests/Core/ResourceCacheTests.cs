/*
 * Checks the cache in front of the engine's assets: what it keeps, when a release pass drops an
 * idle entry and what it logs on a miss. Tests register content through Assets, load it through
 * ResourceCache and move time on with the host's Step, which takes seconds. IsCached then tells
 * whether a path is still held, apart from whether the content could supply it again.
 */
using Engine;
using Engine.Core;
using Game.Core;

namespace Game.Tests.Core;

public sealed class ResourceCacheTests
{
    [Theory]
    // seconds since the entry was last asked for when the next release pass runs, whether it is still cached
    [InlineData(10, true)]
    [InlineData(59, true)]
    [InlineData(60, true)]
    [InlineData(61, false)]
    [InlineData(600, false)]
    public void TheReleasePassDropsEntriesIdleForLongerThanTheIdleTime(double idle, bool cached)
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var text = new TextAsset("sfx_door", "door");
        // Inside Game.* the namespace Game.Content would hide the engine's static Content class.
        Assets.Register("Sfx/door", text);
        Assets.RegisterText("Tips/first", "hello");
        ResourceCache.Init();
        // Each idle time in the rows is at least the 10 second check interval, so a single step
        // makes a pass due. The limit itself is still allowed: 60 stays, 61 goes.
        ResourceCache.Configure(maxIdle: 60, checkInterval: 10);
        t.Step();
        Assert.Same(text, ResourceCache.Load<TextAsset>("Sfx/door"));
        // A folder load stores each asset under its own full path, so it ages like one loaded
        // singly.
        Assert.Equal(["first"], ResourceCache.LoadAll<TextAsset>("Tips").Select(a => a.Name));
        Assert.True(ResourceCache.IsCached("Tips/first"));

        t.Step(idle);

        Assert.Equal(cached, ResourceCache.IsCached("Sfx/door"));
        Assert.Equal(cached, ResourceCache.IsCached("Tips/first"));
        // Two entries, one from each load: the folder itself adds none to the count.
        Assert.Equal(cached ? 2 : 0, ResourceCache.Count);
        // Released from the cache, not from the content: the next load finds the asset again.
        Assert.Same(text, ResourceCache.Load<TextAsset>("Sfx/door"));
        Assert.True(ResourceCache.IsCached("Sfx/door"));
        Assert.Empty(log.Containing("[ResourceCache]"));
    }

    [Fact]
    public void AGameStartedThroughTheCoreStartUpRunsTheReleasePasses()
    {
        using var t = new TestHost();
        // The test never calls ResourceCache.Init, so the start-up has to create the object that
        // runs the passes.
        CoreStartup.Install(t.Host);
        Assets.Register("Sfx/horn", new TextAsset("sfx_horn", "horn"));
        t.Step();
        Assert.NotNull(GameObject.Find(ResourceCache.ObjectName));
        Assert.NotNull(ResourceCache.Load<TextAsset>("Sfx/horn"));

        // Puts the entry one second over the limit; the step after it lets a full check interval
        // go by, so a pass falls due once the entry has expired.
        t.Step(ResourceCache.DefaultMaxIdle + 1);
        t.Step(ResourceCache.DefaultCheckInterval);

        Assert.False(ResourceCache.IsCached("Sfx/horn"));
    }

    [Theory]
    // what is asked for, what is logged, whether the path is cached afterwards
    [InlineData("a second load", "", true)]
    [InlineData("another type", "", true)]
    [InlineData("a missing path", "[ResourceCache] Missing asset: Sfx/horn", false)]
    [InlineData("an empty folder", "[ResourceCache] LoadAll empty: Tips/none", false)]
    public void LoadsAreServedFromTheCacheAndMissesAreReported(string ask, string logged, bool cached)
    {
        using var t = new TestHost();
        // Only the missing asset is declared as an expected error; the empty folder's line is
        // checked through the log alone.
        if (logged.Length > 0 && logged.Contains("Missing", StringComparison.Ordinal))
        {
            t.Errors.Expect(logged);
        }
        using var log = new LogCapture();
        var text = new TextAsset("door", "door");
        Assets.Register("Sfx/door", text);
        Assert.Same(text, ResourceCache.Load<TextAsset>("Sfx/door"));
        // Gone from the content: only the cache can still answer for it.
        Assets.Unload("Sfx/door");

        string path;
        switch (ask)
        {
            case "a second load":
                path = "Sfx/door";
                Assert.Same(text, ResourceCache.Load<TextAsset>(path));
                break;
            case "another type":
                path = "Sfx/door";
                // Asking for the wrong type gives null but must not evict the entry: the next load
                // still finds the text, which the content no longer has.
                Assert.Null(ResourceCache.Load<GameObject>(path));
                Assert.Same(text, ResourceCache.Load<TextAsset>(path));
                break;
            case "a missing path":
                path = "Sfx/horn";
                Assert.Null(ResourceCache.Load<TextAsset>(path));
                break;
            default:
                path = "Tips/none";
                Assert.Empty(ResourceCache.LoadAll<TextAsset>(path));
                break;
        }

        Assert.Equal(cached, ResourceCache.IsCached(path));
        // Compares the complete list of cache lines, so a hit must log nothing and a miss exactly
        // one line.
        Assert.Equal(logged.Length == 0 ? [] : new[] { logged }, log.Containing("[ResourceCache]"));
    }
}
