/*
 * A row of VehicleCatalogNode.vehicles, in which an omitted number or flag reads as 0 or false and
 * cannot be told from one the server sent.
 */
using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One vehicle. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class VehicleCatalogEntry
{
    [JsonPropertyName("name")]
    public string? name { get; set; }

    [JsonPropertyName("title")]
    public string? title { get; set; }

    [JsonPropertyName("coinCost")]
    public int coinCost { get; set; }

    [JsonPropertyName("fuelCap")]
    public int fuelCap { get; set; }

    /// <summary>
    /// A fraction such as 0.5 parses here, whereas the int fuelCap would make the deserializer
    /// throw.
    /// </summary>
    [JsonPropertyName("fuelConsumption")]
    public float fuelConsumption { get; set; }

    [JsonPropertyName("passengerCap")]
    public int passengerCap { get; set; }

    [JsonPropertyName("passengerService")]
    public bool passengerService { get; set; }

    /// <summary>
    /// Null when omitted, unlike requiredLevel, whose absence reads as 0.
    /// </summary>
    [JsonPropertyName("requiredCharacter")]
    public string? requiredCharacter { get; set; }

    [JsonPropertyName("requiredLevel")]
    public int requiredLevel { get; set; }
}
