namespace Game.Data;

/// <summary>An ability card a character uses on other players (arrest, heal, harvest). Main thread.</summary>
public class InteractiveCardAbility : CardAttributeData
{
    /// <summary>The character level from which the ability can be used.</summary>
    public int requiredCharacterLevel { get; set; }

    /// <summary>The energy one use costs.</summary>
    public int energy { get; set; }

    /// <summary>Whether a use counts as one of the day's tasks.</summary>
    public bool decreesTasks { get; set; }

    public int coinSalary { get; set; }

    public int star { get; set; }

    /// <summary>Whether the ability is offered in the tool box.</summary>
    public bool inToolbox { get; set; }

    /// <summary>The terms the player accepts before the first use; none when there are none.</summary>
    public TermsAndConditionData? termsAndCondition { get; set; }
}
