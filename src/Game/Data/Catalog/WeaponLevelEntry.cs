using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One level row of a weapon. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class WeaponLevelEntry
{
    [JsonPropertyName("level")]
    public int level { get; set; }

    [JsonPropertyName("magazine")]
    public int magazine { get; set; }

    [JsonPropertyName("range")]
    public float range { get; set; }

    [JsonPropertyName("damage")]
    public float damage { get; set; }

    [JsonPropertyName("recoil")]
    public float recoil { get; set; }

    [JsonPropertyName("fireRate")]
    public float fireRate { get; set; }

    [JsonPropertyName("reloadTime")]
    public float reloadTime { get; set; }

    [JsonPropertyName("upgradeCoinCost")]
    public int upgradeCoinCost { get; set; }
}
