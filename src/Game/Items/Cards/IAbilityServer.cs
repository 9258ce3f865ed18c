using Game.Data.Records;

namespace Game.Items.Cards;

/// <summary>The server that spends ability cards; answers arrive on the main thread, null when none came.</summary>
public interface IAbilityServer
{
    void AbilityRequest(string characterName, string cardName, uint targetPlayerId, Action<AbilityResultData?> done);
}
