using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>Card-ability effects and the prison time. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class AbilityCatalogNode
{
    [JsonPropertyName("effects")]
    public List<AbilityEffectCatalogEntry>? effects { get; set; }

    [JsonPropertyName("PrisonMinutes")]
    public int prisonMinutes { get; set; }
}
