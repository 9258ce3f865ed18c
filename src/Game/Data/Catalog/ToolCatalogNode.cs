using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>Tools. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class ToolCatalogNode
{
    [JsonPropertyName("tools")]
    public List<ToolCatalogEntry>? tools { get; set; }
}
