using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>Motions. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class MotionCatalogNode
{
    [JsonPropertyName("motions")]
    public List<MotionCatalogEntry>? motions { get; set; }
}
