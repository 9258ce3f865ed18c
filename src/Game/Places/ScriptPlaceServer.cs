/*
 * Turns each place request into one named hub call and hands the outcome to the caller's callback.
 * Requests with a reference-type answer go through Call, those with an int answer through
 * CallValue; both fetch the hub for each request and turn a failed result into a logged warning
 * and a null answer. No request state is kept here, so callers match answers to requests through
 * their own callbacks.
 */
using Engine.Diagnostics;
using Game.Net.Session;
using Game.Data.Records;
using Protocol.Account;

namespace Game.Places;

/// <summary>The places' requests as calls of the server's place script over the account connection. Main thread.</summary>
public sealed class ScriptPlaceServer : IPlaceServer
{
    public static readonly ScriptPlaceServer Instance = new();

    private static ScriptHub Hub() => ScriptHubBase.GetHub<ScriptHub>(PlaceScripts.Path);

    /// <summary>
    /// The class constraint makes T? a plain reference that can be null; the args go on to the hub
    /// in the order the request lists them.
    /// </summary>
    private static void Call<T>(string method, Action<T?> done, params object?[] args) where T : class =>
        Hub().CallForResult<T>(method, r =>
        {
            if (!r.Ok)
            {
                Log.Warning("[Places] " + method + " was not answered: " + r.Error);
            }
            // Runs after a failure too, so a caller waiting on its callback is released with null;
            // the error text reaches only the log.
            done(r.Ok ? r.Value : null);
        }, args);

    /// <summary>
    /// With the struct constraint T? is Nullable&lt;T&gt;, so an answered price of 0 arrives as 0
    /// and stays distinct from null, which marks a failed call.
    /// </summary>
    private static void CallValue<T>(string method, Action<T?> done, params object?[] args) where T : struct =>
        Hub().CallForResult<T>(method, r =>
        {
            if (!r.Ok)
            {
                Log.Warning("[Places] " + method + " was not answered: " + r.Error);
            }
            done(r.Ok ? r.Value : null);
        }, args);

    public void PayInteraction(string interaction, int amount, Action<string?> done) => Call(PlaceScripts.PayInteraction, done, interaction, amount);

    /// <summary>
    /// The worker string is sent even when withWorker is false.
    /// </summary>
    public void Craft(string workshop, string build, string worker, bool withWorker, Action<TimedWorkAnswer?> done) =>
        Call(PlaceScripts.Craft, done, workshop, build, worker, withWorker);

    public void CraftWithGems(string workshop, string build, string worker, bool withWorker, Action<TimedWorkAnswer?> done) =>
        Call(PlaceScripts.CraftWithGems, done, workshop, build, worker, withWorker);

    public void CompleteCraft(string workshop, string build, Action<string?> done) => Call(PlaceScripts.CompleteCraft, done, workshop, build);

    public void MissingMaterialsPrice(string workshop, string build, Action<int?> done) =>
        CallValue(PlaceScripts.MissingMaterialsPrice, done, workshop, build);

    public void OvertimeOffer(string worker, Action<int?> done) => CallValue(PlaceScripts.OvertimeOffer, done, worker);

    public void BuyOvertime(string worker, Action<string?> done) => Call(PlaceScripts.BuyOvertime, done, worker);

    public void WheelView(string wheel, Action<WheelViewData?> done) => Call(PlaceScripts.WheelView, done, wheel);

    public void WheelSpin(string wheel, Action<SpinResultData?> done) => Call(PlaceScripts.WheelSpin, done, wheel);

    public void MineStart(string mine, Action<TimedWorkAnswer?> done) => Call(PlaceScripts.MineStart, done, mine);

    public void MineCollect(string mine, Action<MineYieldAnswer?> done) => Call(PlaceScripts.MineCollect, done, mine);

    public void ClaimSalary(Action<SalaryAnswer?> done) => Call(PlaceScripts.ClaimSalary, done);

    public void ChangeNickname(string nickname, Action<string?> done) => Call(PlaceScripts.ChangeNickname, done, nickname);
}
