using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>Weapons and each weapon's level rows. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class WeaponCatalogNode
{
    [JsonPropertyName("weapons")]
    public List<WeaponCatalogEntry>? weapons { get; set; }

    [JsonPropertyName("levels")]
    public Dictionary<string, List<WeaponLevelEntry>>? levels { get; set; }
}
