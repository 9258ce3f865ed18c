using System.Numerics;
using Game.Core;
using Game.Data;

namespace Game.Character.Contracts;

/// <summary>The worn items of one character model, as the root uses them. Main thread.</summary>
public interface ICharacterOutfit
{
    /// <summary>The record the outfit was made for.</summary>
    CharacterData_v2? Character { get; }

    /// <summary>Puts on what a "payload" node lists.</summary>
    void Apply(DataNode payload);

    /// <summary>How far the worn items reach above the head point (lifts the name tag).</summary>
    float ExtraHeight(Vector3 headPoint);

    /// <summary>Told once a frame whether the character holds items.</summary>
    void SetHoldsItems(bool holds);
}
