using System.Diagnostics;
using Engine;
using Engine.Core;
using Game.Content.Shared;
using Game.Core;
using Game.Data;
using Game.Data.Catalog;
using Game.Tests.Core;
using Zyvel.Core;

namespace Game.Tests.Data;

/// <summary>
/// A headless host with the game's packaged content registered, a signed-out account handler whose client data the
/// test fills, and a capture of this test's log lines. Error lines the test did not declare fail it when it ends.
/// </summary>
internal sealed class DataHost : IDisposable
{
    private static readonly TimeSpan ParseTimeout = TimeSpan.FromSeconds(30);

    public DataHost(bool content = true)
    {
        Test = new TestHost();
        Log = new LogCapture();
        Util.Init();
        if (content)
        {
            GameContent.Register(Test.Host.Content);
        }
    }

    public TestHost Test { get; }

    public LogCapture Log { get; }

    public EngineHost Host => Test.Host;

    public DataNode ClientData => ServerHandler.Instance.ClientFlexData;

    /// <summary>Applies <paramref name="catalog"/> and runs frames until the worker's result has been handed over.</summary>
    public void Apply(string? catalog)
    {
        CatalogStore.Apply(catalog);
        Pump();
    }

    /// <summary>Runs frames until no catalog is being read; the worker gets real time between them.</summary>
    public void Pump()
    {
        var waited = Stopwatch.StartNew();
        while (CatalogStore.IsApplying && waited.Elapsed < ParseTimeout)
        {
            Test.Step();
            Thread.Sleep(1);
        }
        Assert.False(CatalogStore.IsApplying, "the catalog was not handed over");
    }

    public void Dispose()
    {
        Log.Dispose();
        Test.Dispose();
    }
}
