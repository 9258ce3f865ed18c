using Game.Core;
using Zyvel.GameNetwork.General;

namespace Game.Character.Contracts;

/// <summary>Takes the player-to-player packets that reach the local character. Main thread.</summary>
public interface IInteractionHandler
{
    void Handle(NetPlayer sender, RootCharacter senderCharacter, DataNode packet, InteractionStamp stamp);
}
