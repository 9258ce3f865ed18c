using Engine.Diagnostics;
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Game.Data.Records;
using Game.Net.Session;
using Game.Ui.Framework;
using Protocol.Account;

namespace Game.Ui.Hud;

/// <summary>
/// The HUD's requests to the server's economy script: the salary claim view, the energy refill's price and purchase,
/// and the permission to play a motion. A reply of "" is success and any other text is a localization key; a lost or
/// empty (null) reply is a failure too, shown as the generic failure toast, never taken for success. Main thread.
/// </summary>
public static class HudRequests
{
    /// <summary>The toast for a request that got no usable answer.</summary>
    public const string FailedKey = "request_failed";

    private static ScriptHub Hub() => ScriptHubBase.GetHub<ScriptHub>(ScriptPaths.EconomyManager);

    public static void SalaryView(Action<ClaimSalaryViewData?> done) =>
        Hub().CallForResult<ClaimSalaryViewData>(ScriptMethods.SalaryView, r => done(r.Ok ? r.Value : null));

    /// <summary>The refill's price in gems; a failed ask reads as 0 (nothing offered) and is logged.</summary>
    public static void EnergyRefillPrice(Action<int> done) =>
        Hub().CallForResult<int>(ScriptMethods.EnergyRefillPrice, r =>
        {
            if (!r.Ok)
            {
                Log.Warning("[HUD] the energy refill price was not answered: " + LogRedaction.ForLog(r.Error));
            }
            done(r.Ok ? r.Value : 0);
        });

    public static void BuyEnergyRefill(Action<string?> done) =>
        Hub().CallForResult<string>(ScriptMethods.BuyEnergyRefill, r => done(r.Ok ? r.Value : null));

    public static void PlayMotion(string animationName, Action<string?> done) =>
        Hub().CallForResult<string>(ScriptMethods.PlayMotion, r => done(r.Ok ? r.Value : null), animationName);

    /// <summary>
    /// Whether <paramref name="reply"/> means success; otherwise its toast is shown: the server's key, or the generic
    /// failure for a missing reply.
    /// </summary>
    public static bool Succeeded(string? reply)
    {
        if (reply is null)
        {
            UIToast.ShowToast(ShareResource.Localize(FailedKey));
            return false;
        }
        if (reply.Length == 0)
        {
            return true;
        }
        UIToast.ShowToast(ShareResource.Localize(reply));
        return false;
    }
}
