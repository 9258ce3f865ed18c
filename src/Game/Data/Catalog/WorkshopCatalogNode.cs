using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>Workshops and craft builds. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class WorkshopCatalogNode
{
    [JsonPropertyName("workshops")]
    public List<WorkshopCatalogEntry>? workshops { get; set; }

    [JsonPropertyName("builds")]
    public List<CraftBuildCatalogEntry>? builds { get; set; }
}
