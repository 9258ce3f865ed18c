namespace Game.Data;

/// <summary>A resource in a list of goods or yields, with the percent chance of a yield (unused for goods).</summary>
public sealed class SubItem
{
    public ResourceData_v2? resource { get; set; }

    /// <summary>The percent chance of yielding the resource.</summary>
    public float chance { get; set; }
}
