using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>Vehicles and fare rows by name. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class VehicleCatalogNode
{
    [JsonPropertyName("vehicles")]
    public List<VehicleCatalogEntry>? vehicles { get; set; }

    [JsonPropertyName("fares")]
    public Dictionary<string, int[]>? fares { get; set; }
}
