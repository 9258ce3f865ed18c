using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>Jobs. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class JobCatalogNode
{
    [JsonPropertyName("jobs")]
    public List<JobCatalogEntry>? jobs { get; set; }
}
