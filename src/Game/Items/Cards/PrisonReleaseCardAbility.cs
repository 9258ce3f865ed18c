using Game.Character;
using Game.Character.Contracts;
using Game.Core;
using Game.Core.World;
using Game.Data;
using Game.Places.Prison;

namespace Game.Items.Cards;

/// <summary>The card that lets a prisoner out: his own client runs the prison's release routine. Main thread.</summary>
public sealed class PrisonReleaseCardAbility : InteractiveCardAbility
{
    public override bool CanUseOn(RootCharacter target)
    {
        if (PrisonArea.AreaOf(target.Transform.Position) is null)
        {
            return Refuse("nickname_is_not_in_prison", target.Nickname);
        }
        if (!CardReach.IsNear(target))
        {
            return Refuse("too_far_from_target", target.Nickname);
        }
        return true;
    }

    public override void OnApplied(RootCharacter user, DataNode result, InteractionStamp stamp)
    {
        // A prisoner who has already left (his time ran out, or another release came first) has nothing to leave.
        if (WorldManager.Instance?.LocalCharacter is { } local && PrisonArea.AreaOf(local.Transform.Position) is { } area)
        {
            RunRoutine(area.ReleaseRoutine());
        }
    }
}
