using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>One part slot of a vehicle as the garage shows it.</summary>
public sealed class ProbViewData
{
    [JsonPropertyName("vehicle")]
    public string vehicle { get; set; } = "";

    [JsonPropertyName("slot")]
    public string slot { get; set; } = "";

    [JsonPropertyName("selected")]
    public string selected { get; set; } = "";

    [JsonPropertyName("items")]
    public List<ProbItemViewData>? items { get; set; } = [];

    /// <summary>The first item named <paramref name="prob"/> (ordinal), or null; null too when there are no items.</summary>
    public ProbItemViewData? Find(string prob)
    {
        if (items is null)
        {
            return null;
        }
        foreach (var item in items)
        {
            if (item is not null && string.Equals(item.prob, prob, StringComparison.Ordinal))
            {
                return item;
            }
        }
        return null;
    }
}
