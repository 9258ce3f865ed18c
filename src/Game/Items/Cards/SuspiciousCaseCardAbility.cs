using Game.Character;
using Game.Character.Contracts;
using Game.Core;
using Game.Core.World;
using Game.Data;
using Game.Ui.Hud;

namespace Game.Items.Cards;

/// <summary>The card that reports a suspicious player: he is marked wanted on every screen. Main thread.</summary>
public sealed class SuspiciousCaseCardAbility : InteractiveCardAbility
{
    public const string WalkieTalkieClip = "walkieTalkie";

    public override DataNode ApplyTo(RootCharacter target, InteractionStamp stamp)
    {
        WorldManager.Instance?.LocalCharacter?.NetworkAudio?.PlayAudioFx(WalkieTalkieClip, 1f);
        return EmptyResult();
    }

    public override void OnApplied(RootCharacter user, DataNode result, InteractionStamp stamp)
    {
        if (WorldManager.Instance?.LocalCharacter is { } local)
        {
            // The target goes first and explicitly: alone, the kind would be taken for the target and the call
            // would reach the owner only, without its argument.
            local.NetworkObject?.SendRpc(RootCharacter.ShowAlertCall, Protocol.World.RemoteCallTarget.All, 1);
            local.NetworkAudio?.PlayAudioFx(HandcuffsCardAbility.WantedClip, 1f);
        }
        UIWanted.Instance?.SetWanted(1);
    }
}
