using Engine.Animation;
using Game.Core;
using Game.Data.Economy;

namespace Game.Data;

/// <summary>A playable character of the content; its main card says whether the player owns it and at what level. Main thread.</summary>
public sealed class CharacterData_v2 : UpgradableItemData_v2
{
    /// <summary>The wearable slots, in the order a snapshot lists them.</summary>
    public static readonly string[] WearSlots =
    [
        "character_clothes", "character_hat", "character_glasses", "character_watch", "character_gloves", "character_shoes", "character_pet",
    ];

    /// <summary>What a resource's worth grows by for each level of the main card.</summary>
    public const float ResourceValueFactor = 0.05f;

    /// <summary>The card level past which a resource's worth stops growing.</summary>
    public const int ResourceValueBound = 10;

    // Answered while the asset has no name, so a half-made asset never writes into the player's data.
    private readonly DataNode fallbackNode = new();

    public JobData? job { get; set; }

    /// <summary>Tasks the character can do per day.</summary>
    public int taskCount { get; set; }

    public Avatar? animatorAvatar { get; set; }

    /// <summary>The craft builds the character can make, each from a character level.</summary>
    public List<CharacterAbilityItem> buildAbilities { get; set; } = [];

    /// <summary>The content address of the character's model.</summary>
    public string characterResourceAddress { get; set; } = "";

    public int health { get; set; }

    public int moveSpeed { get; set; }

    public float mass { get; set; }

    public CharacterOffsetSetup? bodySetup { get; set; }

    /// <summary>The character's scale while seated in a vehicle.</summary>
    public float vehicleScaleFactor { get; set; } = 1;

    /// <summary>The ability cards the character can use on other players.</summary>
    public List<InteractiveCardAbility> interactiveCardAbilities { get; set; } = [];

    /// <summary>The animations played on the character selection screen.</summary>
    public List<IntroductionData> characterSelectionIntroductions { get; set; } = [];

    /// <summary>"characters" / name; the asset's own detached node while it has no name.</summary>
    public override DataNode StateNode => string.IsNullOrEmpty(name) ? fallbackNode : PlayerState.Root.Child("characters").Child(name);

    public int DoneTasks => StateNode.Child("doneTasks").GetInt(0);

    /// <summary><see cref="taskCount"/>, twice that while the player's bonus is on.</summary>
    public int DailyTaskCount => PlayerState.BonusActive ? taskCount * 2 : taskCount;

    /// <summary>The tasks left today; never below 0, even when more were recorded than the day allows.</summary>
    public int RemainingTasks => Math.Max(0, DailyTaskCount - DoneTasks);

    /// <summary>The time until the next calendar day begins on the device's clock.</summary>
    public static TimeSpan TimeToDailyReset
    {
        get
        {
            var local = Game.Net.Session.SessionServices.Current.UtcNow().ToLocalTime();
            return local.Date.AddDays(1) - local;
        }
    }

    /// <summary>The attribute values of the main card at its level; none without a card.</summary>
    public List<CardAttributeValue> CardAttributeValues => main_card?.AttributeValues() ?? [];

    /// <summary>The base health times the multiplier of the upgrade table's first row (1 while there is no table).</summary>
    public int HealthValue => (int)MathF.Round(health * CardData.MultiplierOfRow(0));

    /// <summary>
    /// The coins a resource is worth to this character: its price grown by 5% for each card level up to 10, times the
    /// player's level multiplier of the economy (1 while the catalog gives none), rounded.
    /// </summary>
    public int ResourceValue(ResourceData_v2 resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        var level = Math.Clamp(main_card?.Level ?? 0, 0, ResourceValueBound);
        var perLevel = PlayerEconomy.NormalMultiplier(PlayerEconomy.Level);
        if (perLevel <= 0)
        {
            perLevel = 1;
        }
        return (int)MathF.Round(resource.price * (1 + ResourceValueFactor * level) * perLevel);
    }

    /// <summary>The card's upgrade is ready (enough copies, not at max level).</summary>
    public override bool UpgradeReady => main_card?.CanUpgrade ?? false;

    /// <summary>"character" and the worn items with their non-zero adjustments, slot by slot.</summary>
    public override DataNode SaveSnapshot()
    {
        var snapshot = new DataNode();
        snapshot.Child("character").SetString(name);
        var state = StateNode;
        if (!state.Has("prob"))
        {
            return snapshot;
        }
        var prob = state.Child("prob");
        foreach (var slot in WearSlots)
        {
            if (!prob.Has(slot))
            {
                continue;
            }
            var stored = prob.Child(slot);
            var selected = stored.Has("selected") ? stored.Child("selected").GetString("") : "";
            if (selected.Length > 0)
            {
                snapshot.Child("prob").Child(slot).Child("selected").SetString(selected);
            }
            if (!stored.Has("adjust"))
            {
                continue;
            }
            var adjust = stored.Child("adjust");
            foreach (var key in adjust.Keys.ToArray())
            {
                var value = adjust.Child(key).GetInt(0);
                if (value != 0)
                {
                    snapshot.Child("prob").Child(slot).Child("adjust").Child(key).SetInt(value);
                }
            }
        }
        return snapshot;
    }
}
