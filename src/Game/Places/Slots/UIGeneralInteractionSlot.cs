/*
 * Takes a tap on a place's slot through to the start of that place. ShowForPlace stores the place
 * and clears the busy flag; Click then hides the slot, checks energy and looks up the catalog
 * cost. With no cost entry the place begins at once; otherwise OnCostView picks a popup or goes
 * straight to PayAndStart, whose server answer either begins the place or shows a toast. The
 * popups and the server reply through callbacks, so the flow can go on after Click has returned
 * and the slot is hidden.
 */
using System.Globalization;
using Engine.Ui;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Data.Catalog;
using Game.Data.Records;
using Game.Ui.Framework;
using Game.Ui.Screens.Store;

namespace Game.Places.Slots;

/// <summary>
/// The slot a place offers: its icon and title; a tap checks the energy, settles the place's price as the
/// catalog gives it (coins, gems, a resource or nothing) and then begins the place. It stays busy from the first
/// tap until it is shown again, so a second tap during a payment is ignored. Main thread.
/// </summary>
public class UIGeneralInteractionSlot : UIInteractionSlotBase
{
    public Image? iconImage;
    public LUIText? titleTxt;
    private bool busy;
    private InteractionBase? place;

    /// <summary>The server that takes the payments; the place script by default.</summary>
    public IPlaceServer Server { get; set; } = ScriptPlaceServer.Instance;

    public InteractionBase? Place => place;

    public bool Busy => busy;

    public virtual void ShowForPlace(InteractionBase target)
    {
        // Both fields are set before activation, since OnEnable announces the slot itself and a
        // listener may read Place or Busy.
        busy = false;
        place = target;
        GameObject.SetActive(true);
        if (iconImage is not null)
        {
            iconImage.Sprite = target.icon;
            iconImage.Enabled = target.icon is not null;
        }

        if (titleTxt is not null)
        {
            titleTxt.Text = target.title;
        }
    }

    public virtual void StartPlace() => place?.BeginInteraction();

    public override void Click()
    {
        // SlotTap is asked last, so a tap on a busy or unbound slot never reaches it.
        if (busy || place is null || !SlotTap.Admit(this))
        {
            return;
        }

        busy = true;
        base.Click();
        // A cost of 0 or less skips the check; having exactly the cost is enough, so a cost of 5
        // passes with 5 energy and stops with 4.
        if (place.energyCost > 0 && InteractionBase.EnergyNow() < place.energyCost)
        {
            UIToast.ShowToast(ShareResource.Localize("not_enough_energy"));
            return;
        }

        // The runtime type's name without its namespace is the catalog key: a wheel is looked up
        // as "WheelOfFortuneInteractive", so renaming a place class needs its catalog entry
        // renamed too.
        var className = place.GetType().Name;
        if (CostOf(className) is not { } entry)
        {
            StartPlace();
            return;
        }

        OnCostView(className, new InteractionCostViewData
        {
            interaction = entry.interaction ?? className,
            costType = entry.costType ?? "none",
            amount = entry.amount,
            resource = entry.resource ?? string.Empty,
            reward = entry.reward ?? string.Empty,
            rewardCount = entry.rewardCount,
        });
    }

    /// <summary>The catalog's cost of the interaction named <paramref name="className"/>, or null when it has none.</summary>
    public static InteractionCostCatalogEntry? CostOf(string className) =>
        CatalogStore.Catalog?.interaction?.costs?.FirstOrDefault(c => c is not null && c.interaction == className);

    /// <summary>
    /// Only coins hand their price to PayAndStart; the other cases pass 0. An unknown or "none"
    /// cost type asks for no confirmation but still goes through the server.
    /// </summary>
    public void OnCostView(string className, InteractionCostViewData? view)
    {
        if (view is null)
        {
            return;
        }

        var popup = UIConfirm_popup.Instance;
        switch (view.costType)
        {
            case "coin":
                if (popup is null)
                {
                    return;
                }
                popup.Show(ShareResource.Localize("popup_coin_title"),
                    ShareResource.Localize("popup_coin_desc") + "\n" + view.amount.ToString(CultureInfo.InvariantCulture),
                    ShareResource.Localize("yes"), () => PayAndStart(className, view.amount), ShareResource.Localize("no"), null, true, "", false);
                break;
            case "gem":
                if (UIGem_popup.Instance is { } gems)
                {
                    gems.Show(view.amount, ShareResource.Localize("pay_gem"), ShareResource.Localize("pay_gem_continue"), () => PayAndStart(className, 0), null);
                }
                break;
            case "resource":
                var record = ShareResource.Instance.AllResources.FirstOrDefault(r => r is not null && r.name == view.resource);
                if (record is null)
                {
                    return;
                }
                // No backpack counts as 0 held; holding exactly the amount is enough.
                var have = ShareResource.Instance.mainBackpack?.CountOf(record) ?? 0;
                if (have < view.amount)
                {
                    UIToast.ShowToast(ShareResource.Localize("not_enough_resource"));
                    return;
                }
                popup?.Show(ShareResource.Localize("pay_resource"), ShareResource.Localize("pay_resource_continue"),
                    ShareResource.Localize("pay_resource"), () => PayAndStart(className, 0), "Cancel", null, true, "", false);
                break;
            default:
                PayAndStart(className, 0);
                break;
        }
    }

    public void PayAndStart(string className, int amount) =>
        Server.PayInteraction(className, amount, error =>
        {
            // Null means the request failed, an empty text means success, and other text is the
            // localization key of the refusal.
            if (error is null)
            {
                UIToast.ShowToast(ShareResource.Localize("request_failed"));
            }
            else if (error.Length == 0)
            {
                StartPlace();
            }
            else
            {
                UIToast.ShowToast(ShareResource.Localize(error));
            }
        });
}
