using Engine;
using Engine.Core;
using Game.Core;

namespace Game.Ui.Screens.Store;

/// <summary>The shop window: whether a purchase is under way, and a refresh of its data. One per host. Main thread.</summary>
public sealed class UIShopWindow : Behaviour
{
    public static UIShopWindow? Instance => HostSingleton<UIShopWindow>.Live();

    /// <summary>A purchase is under way.</summary>
    public bool PurchaseInProgress { get; set; }

    /// <summary>How many refreshes have been asked for.</summary>
    public int Refreshes { get; private set; }

    /// <summary>Fetches the shop's data again; <paramref name="done"/> (may be null) runs when it is in.</summary>
    public void RefreshData(Action? done)
    {
        Refreshes++;
        SafeRaise.Raise(done, "[Shop] refresh done");
    }

    protected override void Awake() => HostSingleton<UIShopWindow>.Claim(this);

    protected override void OnDestroy() => HostSingleton<UIShopWindow>.Release(this);
}
