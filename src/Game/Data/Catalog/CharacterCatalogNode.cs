using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>Playable characters and their abilities. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class CharacterCatalogNode
{
    [JsonPropertyName("characters")]
    public List<CharacterCatalogEntry>? characters { get; set; }

    [JsonPropertyName("abilities")]
    public List<CharacterAbilityCatalogEntry>? abilities { get; set; }
}
