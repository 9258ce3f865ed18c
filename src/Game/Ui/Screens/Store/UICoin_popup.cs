using Game.Core;

namespace Game.Ui.Screens.Store;

/// <summary>The store's question for a price in coins. Main thread.</summary>
public sealed class UICoin_popup : UIPricePopupBase
{
    /// <summary>The coin popup of the current host's scene, or null when it has none.</summary>
    public static UICoin_popup? Instance => HostSingleton<UICoin_popup>.Live();

    protected override void OnCreate()
    {
        base.OnCreate();
        HostSingleton<UICoin_popup>.Claim(this);
    }

    protected override void OnDestroy() => HostSingleton<UICoin_popup>.Release(this);
}
