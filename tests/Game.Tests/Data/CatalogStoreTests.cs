/*
 * Checks how a catalog text becomes the catalog in force: Apply hands the text to a worker, and a
 * later main-thread frame stores the result and raises CatalogChanged. Tests build a DataHost
 * without the packaged content, subscribe to the event, apply a text and pump frames until
 * IsApplying is false, then compare the catalog, the event count and the captured log.
 * CatalogStore is reached statically but answers for the current host, so the host is created
 * first. The last tests call Reconcile directly, which pairs server entries with build assets by
 * name.
 */
using Engine.Diagnostics;
using Game.Data;
using Game.Data.Catalog;
using Zyvel.Core;

namespace Game.Tests.Data;

public sealed class CatalogStoreTests
{
    private const string Small = """{"resource":{"resources":[{"name":"coins","price":1}]}}""";

    /// <summary>
    /// The array and 42 are well-formed JSON, so those rows show that a top level other than an
    /// object is refused under the same prefix as broken text.
    /// </summary>
    public static TheoryData<string?, string?> Unusable => new()
    {
        // The catalog text and the error it logs (none: the "nothing came" line).
        { null, null },
        { "", null },
        { "this is not json", CatalogStore.DidNotParsePrefix },
        { "[{\"resource\":{}}]", CatalogStore.DidNotParsePrefix + "the catalog is an array" },
        { "42", CatalogStore.DidNotParsePrefix },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void AMissingOrUnreadableCatalogKeepsTheOneInForceAndRaisesNothing(string? text, string? error)
    {
        using var host = new DataHost(content: false);
        host.Apply(Small);
        var before = CatalogStore.Catalog;
        var changed = 0;
        // Subscribed after Small was applied, so the announcement of that first catalog is not
        // counted and 0 speaks for the second text alone.
        CatalogStore.CatalogChanged += () => changed++;
        if (error is not null)
        {
            host.Test.Errors.Expect(error);
        }

        host.Apply(text);

        // The same instance is asked for, not equal content: clearing the catalog or storing a
        // fresh copy would both fail here.
        Assert.Same(before, CatalogStore.Catalog);
        Assert.Equal(0, changed);
        if (error is null)
        {
            Assert.Single(host.Log.Containing(CatalogStore.NothingCameMessage));
        }
        else
        {
            Assert.Single(host.Log.LinesContaining(error), l => l.Level == LogLevel.Error);
        }
    }

    [Fact]
    public void ASignInWithoutCatalogInItsRemoteConfigurationChangesNothing()
    {
        using var host = new DataHost(content: false);
        // A sibling key makes the remote configuration non-empty, so the missing "catalog" child
        // is what is being tested.
        ServerHandler.Instance.RemoteConfig.Child("other").SetString("x");

        CatalogStore.ApplyFromRemoteConfig();

        // No frame is pumped before this check: without a text no read may be pending when the
        // call returns.
        Assert.False(CatalogStore.IsApplying);
        Assert.Null(CatalogStore.Catalog);
        Assert.Single(host.Log.Containing(CatalogStore.NothingCameMessage));
    }

    [Fact]
    public void ACatalogIsStoredOnTheMainThreadThenAnnouncedOnceAfterTheAppliedLine()
    {
        using var host = new DataHost(content: false);
        ServerHandler.Instance.RemoteConfig.Child("catalog").SetString(Small);
        var heard = new List<string>();
        // The handler reads the store itself, so hearing "coins" proves the new catalog was
        // already in place when the event was raised; "?" would show that it was not.
        CatalogStore.CatalogChanged += () => heard.Add(CatalogStore.Catalog?.resource?.resources?[0].name ?? "?");
        // The test's own thread runs the frames in Pump, so it stands as the main thread that the
        // announcement must come on.
        var thread = Environment.CurrentManagedThreadId;
        var announcedOn = -1;
        CatalogStore.CatalogChanged += () => announcedOn = Environment.CurrentManagedThreadId;

        CatalogStore.ApplyFromRemoteConfig();

        // Nothing is stored inside the call: the result waits for a main-thread drain, so the frame goes on at once.
        Assert.True(CatalogStore.IsApplying);
        Assert.Null(CatalogStore.Catalog);
        Assert.Empty(heard);
        host.Pump();
        Assert.Equal(["coins"], heard);
        Assert.Equal(thread, announcedOn);
        Assert.Single(host.Log.Containing(CatalogStore.AppliedMessage));
    }

    [Fact]
    public void ABadEntryIsLoggedOnTheMainThreadAndTheRestOfTheCatalogApplies()
    {
        using var host = new DataHost(content: false);
        var changed = 0;
        CatalogStore.CatalogChanged += () => changed++;

        // "many" is no number, so the gems entry is dropped, while coins, which merely lacks a
        // price, is kept. RefreshGemPrice starts with a capital here and still fills
        // refreshGemPrice.
        host.Apply("""{"resource":{"resources":[{"name":"gems","price":"many"},{"name":"coins"}]},"dailyDeal":{"RefreshGemPrice":10}}""");

        Assert.Equal(1, changed);
        Assert.Equal(["coins"], CatalogStore.Catalog!.resource!.resources!.Select(r => r.name));
        Assert.Equal(10, CatalogStore.Catalog.dailyDeal!.refreshGemPrice);
        // The logged path holds the index in the served array, 0 for gems, and not a place in the
        // list that is left after skipping.
        Assert.Single(host.Log.Containing("[catalog] skipped resource.resources[0]: 'resource.resources[0].price'"));
    }

    [Fact]
    public void TheLatestCatalogWinsOverOneStillBeingRead()
    {
        using var host = new DataHost(content: false);
        var changed = 0;
        CatalogStore.CatalogChanged += () => changed++;

        // No frame runs between the two calls, so neither result can be stored before the second
        // text is in. A count of 1 then shows that FIRST was dropped without being announced.
        CatalogStore.Apply("""{"dailyCode":{"code":"FIRST"}}""");
        CatalogStore.Apply("""{"dailyCode":{"code":"SECOND"}}""");
        host.Pump();

        Assert.Equal("SECOND", CatalogStore.Catalog!.dailyCode!.code);
        Assert.Equal(1, changed);
    }

    [Theory]
    [InlineData("this is not json")]
    [InlineData("[1,2,3]")]
    public void ABadTextThatArrivesWhileAGoodOneIsReadLeavesTheGoodOneApplied(string bad)
    {
        using var host = new DataHost(content: false);
        host.Test.Errors.Expect(CatalogStore.DidNotParsePrefix);
        var changed = 0;
        CatalogStore.CatalogChanged += () => changed++;

        // Either may be read first: the good one is applied once, whichever order the workers finish in.
        CatalogStore.Apply("""{"dailyCode":{"code":"GOOD"}}""");
        CatalogStore.Apply(bad);
        host.Pump();

        Assert.Equal("GOOD", CatalogStore.Catalog?.dailyCode?.code);
        Assert.Equal(1, changed);
        Assert.Single(host.Log.Containing(CatalogStore.AppliedMessage));

        // A newer good text still wins over an older one, and the older never shows after it.
        CatalogStore.Apply("""{"dailyCode":{"code":"OLDER"}}""");
        CatalogStore.Apply("""{"dailyCode":{"code":"NEWER"}}""");
        host.Pump();
        // One more frame after the pump gives a late OLDER result the chance to show itself. The
        // count of 2 is one for GOOD and one for NEWER.
        host.Test.Step();
        Assert.Equal("NEWER", CatalogStore.Catalog?.dailyCode?.code);
        Assert.Equal(2, changed);
    }

    [Fact]
    public void EachClientKeepsItsOwnCatalog()
    {
        using var first = new DataHost(content: false);
        first.Apply(Small);
        var mine = CatalogStore.Catalog;

        // Creating the second host makes it the current one, so the static Catalog reads null
        // although the first host has a catalog.
        using (var other = new DataHost(content: false))
        {
            Assert.Null(CatalogStore.Catalog);
            other.Apply("""{"dailyCode":{"code":"X"}}""");
            Assert.NotSame(mine, CatalogStore.Catalog);
        }

        // Switching back must give the first host's very instance, which shows that the other
        // host's Apply and Dispose left it alone.
        first.Host.MakeCurrent();
        Assert.Same(mine, CatalogStore.Catalog);
    }

    [Fact]
    public void AFailingAreaStepReportsTheCatalogAsUnappliedAndAnnouncesNothing()
    {
        using var host = new DataHost(content: false);
        host.Test.Errors.Expect(CatalogStore.DidNotParsePrefix + "no such asset table");
        var changed = 0;
        CatalogStore.CatalogChanged += () => changed++;
        // The Guid keeps this kind from clashing with another registered step, and the host check
        // inside the step limits the throw to this test's own catalog.
        var kind = "test-fails-" + Guid.NewGuid().ToString("N");
        var thisHost = host.Host;
        CatalogStore.RegisterAreaStep(kind, _ =>
        {
            if (Engine.Core.EngineHost.Current == thisHost)
            {
                throw new InvalidOperationException("no such asset table");
            }
        });

        host.Apply(Small);

        Assert.Equal(0, changed);
        // The catalog is stored before the area steps run, so a throwing step leaves it readable.
        // What is withheld is the applied line and the event.
        Assert.NotNull(CatalogStore.Catalog);
        Assert.Empty(host.Log.Containing(CatalogStore.AppliedMessage));
    }

    private sealed record Asset(string Name)
    {
        /// <summary>
        /// Starts at -1, a price that no entry below carries, so an asset that Reconcile never
        /// wrote to can be told from one that it did.
        /// </summary>
        public float Price { get; set; } = -1;
    }

    [Fact]
    public void ReconcileCopiesMatchedEntriesToTheFirstOfANameAndWarnsOnceForEachOneSidedOrDoubledName()
    {
        using var host = new DataHost(content: false);
        // The null entry must be passed over without a warning. Of the rest, coins and apple have
        // assets, while gold has none.
        var entries = new List<ResourceCatalogEntry?>
        {
            new() { name = "coins", price = 1 },
            new() { name = "gold", price = 9 },
            null,
            new() { name = "apple", price = 4 },
        };
        var assets = new List<Asset> { new("coins"), new("apple"), new("apple"), new("leaf"), new("apple") };

        CatalogStore.Reconcile("resources", entries, assets, e => e!.name, a => a.Name, (e, a) => a.Price = e!.price);

        // coins takes 1 and the first apple takes 4. The two later apples and leaf keep -1,
        // because a repeated name is written once and leaf has no entry.
        Assert.Equal([1f, 4f, -1f, -1f, -1f], assets.Select(a => a.Price));
        // The order counts too: doubled names come first, then names that the server alone has,
        // then names that the build alone has. Three apples still give a single line.
        Assert.Equal(
            [
                "[catalog] resources: this build has more than one asset named 'apple'; the first takes the server's values.",
                "[catalog] resources: the server has 'gold' and this build has no asset for it.",
                "[catalog] resources: 'leaf' is in this build but not in the server catalog.",
            ],
            host.Log.Containing("[catalog] resources:"));
    }

    [Fact]
    public void ReconcileDoesNothingWithoutAList()
    {
        using var host = new DataHost(content: false);

        // The copy callback throws, so reaching it would fail the test. A null list must also not
        // be taken for an empty one, or coins would be reported as absent from the server catalog.
        CatalogStore.Reconcile<ResourceCatalogEntry, Asset>("resources", null, [new("coins")], e => e.name, a => a.Name, (_, _) => throw new InvalidOperationException());

        Assert.Empty(host.Log.Containing("[catalog]"));
    }
}
