using Engine.Diagnostics;
using Game.Data.Records;
using Game.Net.Session;
using Protocol.Account;

namespace Game.Items.Cards;

/// <summary>The card requests as calls of the server's ability script over the account connection. Main thread.</summary>
public sealed class ScriptAbilityServer : IAbilityServer
{
    public static readonly ScriptAbilityServer Instance = new();

    public void AbilityRequest(string characterName, string cardName, uint targetPlayerId, Action<AbilityResultData?> done) =>
        ScriptHubBase.GetHub<ScriptHub>(CardScripts.Path).CallForResult<AbilityResultData>(CardScripts.UseOn, r =>
        {
            if (!r.Ok)
            {
                Log.Warning("[Cards] " + CardScripts.UseOn + " was not answered: " + r.Error);
            }
            done(r.Ok ? r.Value : null);
        }, characterName, cardName, targetPlayerId);
}
