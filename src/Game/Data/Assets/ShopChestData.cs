namespace Game.Data;

/// <summary>A chest offered in the shop. Main thread.</summary>
public sealed class ShopChestData
{
    public string name { get; set; } = "";

    /// <summary>The offer's kind ("gem" for chests sold for gems).</summary>
    public string type { get; set; } = "";

    public int amount { get; set; }

    public ChestData? chest { get; set; }
}
