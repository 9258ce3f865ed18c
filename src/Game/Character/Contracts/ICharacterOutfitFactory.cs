using Engine;
using Engine.Animation;
using Engine.Core;
using Game.Core;
using Game.Data;

namespace Game.Character.Contracts;

/// <summary>Makes the outfit of a freshly built character model. Main thread.</summary>
public interface ICharacterOutfitFactory
{
    ICharacterOutfit Create(Transform model, Animator? animator, CharacterData_v2? record, RootCharacter owner);

    /// <summary>What the player's own character wears: its record's worn items, or a default outfit; a "payload" node.</summary>
    DataNode OwnWear(CharacterData_v2? record);
}
