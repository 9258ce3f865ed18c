using Game.Character;
using Game.Core.World;
using Protocol.Account;

namespace Game.Items.Cards;

/// <summary>How far a card's target stands: from the local character to the target's root. Main thread.</summary>
public static class CardReach
{
    /// <summary>Metres between the local character and <paramref name="target"/>; infinity without a local character.</summary>
    public static float DistanceTo(RootCharacter target) =>
        WorldManager.Instance?.LocalCharacter is { } local
            ? System.Numerics.Vector3.Distance(local.Transform.Position, target.Transform.Position)
            : float.PositiveInfinity;

    /// <summary>Whether <paramref name="target"/> stands less than the near distance from the local character.</summary>
    public static bool IsNear(RootCharacter target) => DistanceTo(target) < CardScripts.NearDistance;
}
