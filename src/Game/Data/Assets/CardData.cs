using Game.Core;
using Zyvel.Core;

namespace Game.Data;

/// <summary>
/// A card: the thing a character or item is owned and levelled through. Its level and copy count live in the
/// player's client data under "cards" / name. Main thread.
/// </summary>
public sealed class CardData
{
    // What a card without a name reads and writes: never part of the player's data.
    private static readonly DataNode Unnamed = new();

    public string name { get; set; } = "";

    public RarityData? rarity { get; set; }

    /// <summary>The card's picture on tiles.</summary>
    public Engine.Ui.Sprite? icon { get; set; }

    /// <summary>The attributes the card carries, in the order tiles list them.</summary>
    public List<CardAttribute> cardAttributes { get; set; } = [];

    /// <summary>The card's node in the client data; a shared detached node when the card has no name.</summary>
    public DataNode StateNode => string.IsNullOrEmpty(name) ? Unnamed : ServerHandler.Instance.ClientFlexData.Child("cards").Child(name);

    public int Level => StateNode.Child("level").GetInt(rarity?.startLevel ?? 0);

    public int Count => StateNode.Child("count").GetInt(0);

    /// <summary>Owned once levelled past its rarity's start level, or while at least one copy is held.</summary>
    public bool IsOwned => Level > (rarity?.startLevel ?? 0) || Count > 0;

    /// <summary>
    /// Each attribute at the card's level: its base value times the upgrade table's multiplier of that level, and the
    /// increase the next level brings (the base times the next row's multiplier, minus the value). Levels beyond the
    /// table read its last row; an empty table gives the base values with no increase.
    /// </summary>
    public List<CardAttributeValue> AttributeValues()
    {
        var table = PlayerEconomy.UpgradeTable;
        var level = Level;
        var values = new List<CardAttributeValue>(cardAttributes.Count);
        foreach (var a in cardAttributes)
        {
            if (a is null)
            {
                continue;
            }
            if (table.Count == 0)
            {
                values.Add(new CardAttributeValue(a.attribute, a.baseValue, 0));
                continue;
            }
            var now = a.baseValue * table[Math.Clamp(level, 0, table.Count - 1)].normalMultiplier;
            var next = a.baseValue * table[Math.Clamp(level + 1, 0, table.Count - 1)].normalMultiplier;
            values.Add(new CardAttributeValue(a.attribute, now, next - now));
        }
        return values;
    }
}
