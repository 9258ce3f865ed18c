using Game.Core;

namespace Game.Ui.Screens.Store;

/// <summary>The store's question for a price in gems, also the offer to cover a coin shortage. Main thread.</summary>
public sealed class UIGem_popup : UIPricePopupBase
{
    /// <summary>The gem popup of the current host's scene, or null when it has none.</summary>
    public static UIGem_popup? Instance => HostSingleton<UIGem_popup>.Live();

    protected override void OnCreate()
    {
        base.OnCreate();
        HostSingleton<UIGem_popup>.Claim(this);
    }

    protected override void OnDestroy() => HostSingleton<UIGem_popup>.Release(this);
}
