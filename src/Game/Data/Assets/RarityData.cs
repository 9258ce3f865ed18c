namespace Game.Data;

/// <summary>A card rarity: its rank and the level at which a card of it starts. Main thread.</summary>
public sealed class RarityData
{
    public string name { get; set; } = "";

    public int rarity { get; set; }

    public int startLevel { get; set; }
}
