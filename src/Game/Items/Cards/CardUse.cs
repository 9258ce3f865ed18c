using Game.Character;
using Game.Character.Contracts;
using Game.Core.Shared;
using Game.Data;
using Game.Data.Economy;
using Game.Data.Records;
using Game.Ui.Framework;
using Protocol.World;

namespace Game.Items.Cards;

/// <summary>
/// Uses one ability card on a target, as the card screen does: the card's level, cost and checks first, then the
/// server spends it; only on the server's yes does the card play its side and its result go to the target's
/// client. Nothing is sent for a card that refuses here. Main thread.
/// </summary>
public sealed class CardUse
{
    private readonly IAbilityServer server;

    public CardUse(IAbilityServer? server = null) => this.server = server ?? ScriptAbilityServer.Instance;

    /// <summary>Requests sent to the server by this use (a refusal here sends none).</summary>
    public int RequestsSent { get; private set; }

    /// <summary>
    /// Starts using <paramref name="card"/> of the local character's <paramref name="data"/> on <paramref name="target"/>;
    /// false when a check refused it here. <paramref name="done"/> hears whether the server spent it.
    /// </summary>
    public bool Use(CharacterData_v2 data, InteractiveCardAbility card, RootCharacter target, Action<bool>? done = null)
    {
        if (!card.CheckLevel(data))
        {
            return false;
        }
        if (PlayerEconomy.Energy < card.GetEnergyCost(data))
        {
            Toast("not_enough_energy");
            return false;
        }
        if (!card.CanUseOn(target) || target.NetworkObject?.Owner is not { } owner)
        {
            return false;
        }

        RequestsSent++;
        server.AbilityRequest(data.name, card.name, owner.PlayerId, answer => Answered(card, target, answer, done));
        return true;
    }

    private static void Answered(InteractiveCardAbility card, RootCharacter target, AbilityResultData? answer, Action<bool>? done)
    {
        if (answer is null || !string.IsNullOrEmpty(answer.error))
        {
            // The server's refusal keys take the target's nickname where they name him.
            Toast(answer is null ? "request_failed" : answer.error, target.Nickname);
            done?.Invoke(false);
            return;
        }
        var result = card.ApplyTo(target, InteractionStamp.Now());
        if (target is { IsDestroyed: false } && target.NetworkObject is { } net)
        {
            net.SendRpc(RootCharacter.InteractionCharacterStringCall, RemoteCallTarget.Owner, card.name, result.ToString());
        }
        done?.Invoke(true);
    }

    private static void Toast(string key, params string?[] arguments) =>
        UIToast.ShowToast(ShareResource.IfPresent is null ? key : ShareResource.Localize(key, arguments));
}
