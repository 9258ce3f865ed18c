using Engine.Rendering;
using Engine.Ui;

namespace Game.Data;

/// <summary>A pack of coins sold for gems in the shop. Main thread.</summary>
public sealed class ShopCoinData
{
    public string name { get; set; } = "";

    public Sprite? icon { get; set; }

    public string? title { get; set; }

    public int amount { get; set; }

    public int gemPrice { get; set; }
}
