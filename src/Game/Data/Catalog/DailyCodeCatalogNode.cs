using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>The current daily code; empty or null when there is none. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class DailyCodeCatalogNode
{
    [JsonPropertyName("code")]
    public string? code { get; set; }
}
