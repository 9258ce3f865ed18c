namespace Game.Data;

/// <summary>The ability that gives another player energy back.</summary>
public sealed class HealCardAbility : InteractiveCardAbility
{
    /// <summary>The energy one heal gives.</summary>
    public int healEnergy { get; set; }
}
