namespace Game.Data;

/// <summary>A resource kind of the content (coins, gems, energy, materials, food), kept under "GameModels/Resource". Main thread.</summary>
public class ResourceData_v2
{
    /// <summary>The kind's identifier: the key of its state and the name of its catalog entry.</summary>
    public string name { get; set; } = "";

    /// <summary>The localization key of the shown name.</summary>
    public string? title { get; set; }

    /// <summary>The resource's picture on tiles.</summary>
    public Engine.Ui.Sprite? icon { get; set; }

    /// <summary>Its rarity, which picks the tile's frame; null reads as no known rarity.</summary>
    public RarityData? rarity { get; set; }
}
