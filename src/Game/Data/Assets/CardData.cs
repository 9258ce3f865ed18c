using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Data.Catalog;
using Game.Data.Economy;

namespace Game.Data;

/// <summary>
/// A card: the thing a character or item is owned and levelled through. Its level and copy count live in the
/// player's client data under "cards" / name; its levels follow the rows of the catalog's upgrade table (row i holds
/// the values of level i). A level without a row is the last level: no cards, coins or experience to the next, and a
/// multiplier of 1 where even the current row is missing. Main thread.
/// </summary>
public sealed class CardData
{
    // What a card without a name reads and writes: never part of the player's data.
    private static readonly DataNode Unnamed = new();

    public string name { get; set; } = "";

    public Sprite? icon { get; set; }

    public RarityData? rarity { get; set; }

    /// <summary>The character, vehicle or weapon the card stands for.</summary>
    public UpgradableItemData_v2? upgradableItemData { get; set; }

    /// <summary>The values the card gives, in display order.</summary>
    public List<CardAttribute> cardAttributes { get; set; } = [];

    /// <summary>The card's node in the client data; a shared detached node when the card has no name.</summary>
    public DataNode StateNode => string.IsNullOrEmpty(name) ? Unnamed : PlayerState.Root.Child("cards").Child(name);

    private int StartLevel => rarity?.startLevel ?? 0;

    // A stored level below 0 is no level the table knows: rows are looked up from level 0 then.
    private int RowLevel => Math.Max(0, Level);

    public int Level => StateNode.Child("level").GetInt(StartLevel);

    public int Count => StateNode.Child("count").GetInt(0);

    /// <summary>Owned once levelled past its rarity's start level, or while at least one copy is held.</summary>
    public bool IsOwned => Level > StartLevel || Count > 0;

    /// <summary>At or past the table's last upgradable level (its row count less 2), or when there is no next row.</summary>
    public bool IsMaxLevel
    {
        get
        {
            var rows = PlayerEconomy.UpgradeTable.Count;
            return RowLevel >= rows - 2 || Row(RowLevel + 1) is null;
        }
    }

    /// <summary>The copies the next level takes; 0 past the table.</summary>
    public int CardsForNextLevel => Row(RowLevel + 1)?.cards ?? 0;

    public bool CanUpgrade => !IsMaxLevel && Count >= CardsForNextLevel;

    /// <summary>The coins of the next upgrade; 0 past the table.</summary>
    public int NextUpgradeCoinCost => Row(RowLevel + 1)?.coin ?? 0;

    /// <summary>The experience the next upgrade gives, counted from the rarity's start level; 0 past the table.</summary>
    public int NextUpgradeXp => Row(Math.Max(0, Level - StartLevel) + 1)?.xp ?? 0;

    /// <summary>
    /// Each attribute's value at the card's level (its base times the level's multiplier) and what the next level
    /// adds; the last level adds nothing.
    /// </summary>
    public List<CardAttributeValue> AttributeValues()
    {
        var level = RowLevel;
        var now = MultiplierOfRow(level);
        var next = Row(level + 1) is { } row ? row.normalMultiplier : now;
        var list = new List<CardAttributeValue>(cardAttributes.Count);
        foreach (var attribute in cardAttributes)
        {
            if (attribute is null)
            {
                continue;
            }
            var value = attribute.baseValue * now;
            list.Add(new CardAttributeValue(attribute.card, value, attribute.baseValue * next - value));
        }
        return list;
    }

    /// <summary>The attribute multiplier of the upgrade table's row <paramref name="index"/>, clamped to the table; 1 without a table.</summary>
    public static float MultiplierOfRow(int index)
    {
        var table = PlayerEconomy.UpgradeTable;
        return table.Count == 0 ? 1 : table[Math.Clamp(index, 0, table.Count - 1)].normalMultiplier;
    }

    private static UpgradeCatalogEntry? Row(int index)
    {
        var table = PlayerEconomy.UpgradeTable;
        return index >= 0 && index < table.Count ? table[index] : null;
    }
}
