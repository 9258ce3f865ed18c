using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>Costs and rewards of interactions. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class InteractionCatalogNode
{
    [JsonPropertyName("costs")]
    public List<InteractionCostCatalogEntry>? costs { get; set; }
}
