using Engine.Rendering;
using Engine.Ui;

namespace Game.Data;

/// <summary>A card rarity: its rank, the level at which a card of it starts and what one card of it costs. Main thread.</summary>
public sealed class RarityData
{
    public string name { get; set; } = "";

    public Sprite? icon { get; set; }

    public string? title { get; set; }

    public int startLevel { get; set; }

    /// <summary>The rank of the rarity (0 common and up).</summary>
    public int rarity { get; set; }

    /// <summary>The coin price of one card of this rarity.</summary>
    public int coinPrice { get; set; }
}
