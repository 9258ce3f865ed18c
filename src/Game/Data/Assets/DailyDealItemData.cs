using Game.Core;
using Game.Core.Shared;
using Game.Data.Economy;

namespace Game.Data;

/// <summary>
/// One daily deal slot: what it gives (coins, gems, a chest or a character card), how much, and the price kind of
/// each successive purchase of the day. Its state is the parent's node / "slots" / name. Main thread.
/// </summary>
public sealed class DailyDealItemData
{
    /// <summary>The reward kinds of <see cref="rewardType"/>.</summary>
    public const int RewardCoins = 0, RewardGems = 1, RewardChestType = 2, RewardCharacterCard = 3;

    public string name { get; set; } = "";

    public DailyDealData? parent { get; set; }

    public RarityData? rewardRarity { get; set; }

    /// <summary>The content object the slot refers to (a chest, a card or a resource).</summary>
    public object? targetItem { get; set; }

    public int minCount { get; set; }

    public int maxCount { get; set; }

    public int requiredLevel { get; set; }

    /// <summary>0 coins, 1 gems, 2 a chest, 3 a character card.</summary>
    public int rewardType { get; set; }

    /// <summary>The price kind of each successive purchase of the day.</summary>
    public List<CostKind> costs { get; set; } = [];

    /// <summary>The slot's presence setting from the catalog.</summary>
    public int existPresent { get; set; }

    /// <summary>The parent's node / "slots" / name (a detached node for a slot without a parent).</summary>
    public DataNode StateNode => (parent?.StateNode ?? new DataNode()).Child("slots").Child(name);

    /// <summary>The purchases made today.</summary>
    public int SaleStep => StateNode.Child("saleStep").GetInt(0);

    public bool SoldOut => SaleStep >= costs.Count;

    /// <summary>The name of today's reward (a card or a chest).</summary>
    public string RewardItem => StateNode.Child("rewardItem").GetString("");

    public bool Exists => StateNode.Child("exist").GetBool(false);

    public int RewardCount => StateNode.Child("rewardCount").GetInt(0);

    /// <summary>The main card of a shared character named <see cref="RewardItem"/>; null when none is.</summary>
    public CardData? RewardCard
    {
        get
        {
            var item = RewardItem;
            foreach (var character in ShareResource.Instance.characters)
            {
                if (character?.main_card is { } card && card.name == item)
                {
                    return card;
                }
            }
            return null;
        }
    }

    /// <summary>The shared chest named <see cref="RewardItem"/>; null when none is.</summary>
    public ChestData? RewardChest
    {
        get
        {
            var item = RewardItem;
            return ShareResource.Instance.chests.FirstOrDefault(c => c is not null && c.name == item);
        }
    }

    /// <summary>For a card reward, the coins the rewarded cards are worth; 0 for every other reward.</summary>
    public int CardCoinPrice =>
        rewardType == RewardCharacterCard ? (RewardCard?.rarity?.coinPrice ?? 0) * RewardCount : 0;

    /// <summary>The coins of the reward: the count for coins, gems at the economy's rate; 0 for chests and cards.</summary>
    public int RewardValue => rewardType switch
    {
        RewardCoins => RewardCount,
        RewardGems => (int)MathF.Round(RewardCount * PlayerEconomy.GemToCoinRatio),
        _ => 0,
    };

    /// <summary>The price kind of the next purchase; past the list, the last kind (the slot is then sold out).</summary>
    public CostKind CurrentCost
    {
        get
        {
            if (costs.Count == 0)
            {
                return CostKind.Free;
            }
            var step = SaleStep;
            return step >= 0 && step < costs.Count ? costs[step] : costs[^1];
        }
    }
}
