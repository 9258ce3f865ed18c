namespace Game.Data;

/// <summary>An attribute's value at a card's level and what the next level adds.</summary>
public readonly record struct CardAttributeValue(CardAttributeData? attribute, float value, float increase);
