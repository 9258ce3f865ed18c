/*
 * Sends both fishing requests through one generic helper, which calls the script hub with the spot
 * as the argument and passes the typed answer on to the callback.
 */
using Engine.Diagnostics;
using Game.Net.Session;
using Protocol.Account;

namespace Game.Items.Fishing;

/// <summary>The fishing requests as calls of the server's fishing script over the account connection. Main thread.</summary>
public sealed class ScriptFishingServer : IFishingServer
{
    public static readonly ScriptFishingServer Instance = new();

    public void FishAt(string spot, Action<FishingAnswer?> done) => Call(FishingScripts.FishAt, spot, done);

    public void LandFish(string spot, Action<LandedFishAnswer?> done) => Call(FishingScripts.LandFish, spot, done);

    private static void Call<T>(string method, string spot, Action<T?> done) where T : class =>
        ScriptHubBase.GetHub<ScriptHub>(FishingScripts.Path).CallForResult<T>(method, r =>
        {
            if (!r.Ok)
            {
                Log.Warning("[Fishing] " + method + " was not answered: " + r.Error);
            }
            // The callback runs after a failed call too, with null, so the caller can stop waiting
            // and must handle null.
            done(r.Ok ? r.Value : null);
        }, spot);
}
