using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Game.Data.Economy;
using Game.Ui.Screens.Store;

namespace Game.Ui.Hud.Header;

/// <summary>
/// The HUD's header: the experience, gem, coin and energy counters, shown and hidden together, and the energy
/// button that sells a full refill for gems at the server's price. One per host. Main thread.
/// </summary>
public sealed class UIHeader : Behaviour
{
    private static readonly ServiceKey<RefillFlow> Refill = new("UIHeader.Refill");

    public UIGameResourceInfo? xpInfo;
    public UIGameResourceInfo? gemInfo;
    public UIGameResourceInfo? coinInfo;
    public UIGameResourceInfo? energyInfo;

    /// <summary>The energy button.</summary>
    public Button? energyButton;

    private UiAnimator? animator;

    public static UIHeader? Instance => HostSingleton<UIHeader>.Live();

    /// <summary>Shows the header; every counter shows its next value at once.</summary>
    public void Show()
    {
        animator?.SetBool("show", true);
        xpInfo?.ResetDisplay();
        gemInfo?.ResetDisplay();
        coinInfo?.ResetDisplay();
        energyInfo?.ResetDisplay();
    }

    public void Hide() => animator?.SetBool("show", false);

    /// <summary>Offers to fill the energy for gems; nothing when it is full.</summary>
    public void EnergyClick()
    {
        var missing = PlayerEconomy.MaxEnergy - PlayerEconomy.Energy;
        if (missing <= 0)
        {
            return;
        }
        Refill.GetOrCreate(static () => new RefillFlow()).Start();
    }

    protected override void Awake() => HostSingleton<UIHeader>.Claim(this);

    protected override void Start()
    {
        animator = GetComponent<UiAnimator>();
        energyButton?.OnClick.AddListener(EnergyClick);
    }

    protected override void OnDestroy() => HostSingleton<UIHeader>.Release(this);

    // The refill's callbacks are made on first use and kept.
    private sealed class RefillFlow
    {
        private readonly Action<int> onPrice;
        private readonly Action onConfirm;
        private readonly Action<string?> onBought;

        public RefillFlow()
        {
            onPrice = OnPrice;
            onConfirm = () => HudRequests.BuyEnergyRefill(onBought!);
            onBought = reply => HudRequests.Succeeded(reply);
        }

        public void Start() => HudRequests.EnergyRefillPrice(onPrice);

        private void OnPrice(int price)
        {
            if (price <= 0)
            {
                return;
            }
            UIGem_popup.Instance?.Show(price, ShareResource.Localize("buy_energy"), ShareResource.Localize("full_charge_energy"), onConfirm, null);
        }
    }
}
