using Engine.Rendering;
using Engine.Ui;

namespace Game.Data;

/// <summary>An attribute a card can give (speed, strength...), and the base of the ability cards. Main thread.</summary>
public class CardAttributeData
{
    public string name { get; set; } = "";

    public Sprite? icon { get; set; }

    public string? title { get; set; }

    public string? description { get; set; }

    /// <summary>The value of this attribute on the character's main card at its level; 0 when the card does not give it.</summary>
    public float ValueFor(CharacterData_v2? character)
    {
        if (character is null)
        {
            return 0;
        }
        foreach (var value in character.CardAttributeValues)
        {
            if (ReferenceEquals(value.attribute, this))
            {
                return value.value;
            }
        }
        return 0;
    }
}
