namespace Game.Data;

/// <summary>One value a card gives: which attribute, and its value before level multipliers.</summary>
public sealed class CardAttribute
{
    public CardAttributeData? card { get; set; }

    public float baseValue { get; set; }
}
