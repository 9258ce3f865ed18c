/*
 * Opening the counter wires the page's button to the claim and asks for the salary view, whose
 * answer fills in the amounts and enables or disables the button. A claim goes through the server,
 * and its answer drives the toast, the collector and the body text. Both answers come by callback,
 * so each looks the page up afresh.
 */
using System.Globalization;
using Game.Core.Shared;
using Game.Ui.Framework;
using Game.Ui.Hud;
using Game.Ui.Hud.Collector;

namespace Game.Places.City;

/// <summary>The bank's counter, a map element tagged "Bank": it shows the salary due and pays it on a tap. Main thread.</summary>
public class BankCounter : InteractionBase
{
    public const string MapTag = "Bank";

    private bool claiming;

    /// <summary>The server that pays the salary; the place script by default.</summary>
    public IPlaceServer Server { get; set; } = ScriptPlaceServer.Instance;

    private UIPlacePage? Page => OpenedPage as UIPlacePage;

    protected override void Start()
    {
        base.Start();
        UIMapWindow.Instance?.RegisterElement(MapTag, Transform);
    }

    public override void BeginInteraction()
    {
        base.BeginInteraction();
        if (Page is not { } page)
        {
            return;
        }

        page.Action = Claim;
        // Disabled until the view's answer tells whether there is a salary to claim.
        page.SetAction("bank_claim_salary", false);
        page.SetBody("bank_salary_desc");
        HudRequests.SalaryView(view =>
        {
            if (Page is not { } open)
            {
                return;
            }

            if (view is null)
            {
                open.SetBody("request_failed");
                return;
            }

            // Already localized with the amounts filled in, so the page must not treat it as a
            // key.
            open.SetBody(ShareResource.Localize("bank_salary_amount", view.received.ToString(CultureInfo.InvariantCulture), view.tax.ToString(CultureInfo.InvariantCulture)), key: false);
            open.SetAction("bank_claim_salary", view.canClaim);
        });
    }

    public void Claim()
    {
        if (claiming)
        {
            return;
        }

        // Set before the request, so that a callback run at once still leaves the flag cleared.
        claiming = true;
        Page?.SetAction("bank_claim_salary", false);
        Server.ClaimSalary(answer =>
        {
            claiming = false;
            // Null means the request failed; a non-empty error is itself the localization key
            // shown.
            if (answer is null || !string.IsNullOrEmpty(answer.error))
            {
                UIToast.ShowToast(ShareResource.Localize(answer is null ? "request_failed" : answer.error));
                return;
            }

            UIToast.ShowToast(ShareResource.Localize("bank_salary_paid", answer.amount.ToString(CultureInfo.InvariantCulture)));
            UIItemCollector.Instance?.CollectSalary(answer.amount);
            Page?.SetBody("bank_salary_none");
        });
    }
}
