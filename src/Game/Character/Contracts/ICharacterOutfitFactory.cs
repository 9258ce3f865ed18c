using Engine;
using Engine.Animation;
using Engine.Core;
using Game.Data;

namespace Game.Character.Contracts;

/// <summary>Makes the outfit of a freshly built character model. Main thread.</summary>
public interface ICharacterOutfitFactory
{
    ICharacterOutfit Create(Transform model, Animator? animator, CharacterData_v2 record, RootCharacter owner);
}
