namespace Game.Data;

/// <summary>A price: its kind, amount and any extra data of the kind.</summary>
public sealed class Cost
{
    public int type { get; set; }

    public int amount { get; set; }

    public string metaData { get; set; } = "";
}
