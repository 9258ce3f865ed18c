namespace Game.Data;

/// <summary>An attribute of a card at the card's level, and what the next level adds to it.</summary>
public sealed record CardAttributeValue(CardAttributeData? attribute, float value, float increase);
