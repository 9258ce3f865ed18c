namespace Game.Content.Records;

/// <summary>The shapes drawn on content icons.</summary>
public enum IconGlyph
{
    Coin,
    Gem,
    Bolt,
    Drop,
    Apple,
    Leaf,
    Log,
    Rock,
    Ingot,
    Star,
    Chest,
    Card,
    Wheel,
    Car,
    Gun,
    Person,
    Note,
    Shirt,
    Heart,
    Flag,
}
