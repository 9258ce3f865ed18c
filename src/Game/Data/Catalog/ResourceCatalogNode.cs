using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>The resource kinds. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class ResourceCatalogNode
{
    [JsonPropertyName("resources")]
    public List<ResourceCatalogEntry>? resources { get; set; }
}
