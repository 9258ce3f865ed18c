using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>Mines. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class MineCatalogNode
{
    [JsonPropertyName("mines")]
    public List<MineCatalogEntry>? mines { get; set; }
}
