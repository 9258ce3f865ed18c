using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>Tip amounts. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class TipCatalogNode
{
    [JsonPropertyName("tips")]
    public List<TipCatalogEntry>? tips { get; set; }
}
