namespace Game.Data;

/// <summary>An attribute on a card with its base value, which the upgrade table's multipliers scale by level. Main thread.</summary>
public sealed class CardAttribute
{
    public CardAttributeData? attribute { get; set; }

    public float baseValue { get; set; }
}
