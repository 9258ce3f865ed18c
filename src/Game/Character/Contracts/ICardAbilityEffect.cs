using Game.Core;

namespace Game.Character.Contracts;

/// <summary>A card ability whose effect plays on the target's client when its user's call arrives. Main thread.</summary>
public interface ICardAbilityEffect
{
    void OnApplied(RootCharacter user, DataNode data, InteractionStamp stamp);
}
