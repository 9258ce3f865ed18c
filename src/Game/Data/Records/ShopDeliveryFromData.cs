/*
 * Plain JSON record nested in ShopDeliveryData; both strings stay empty when the JSON omits them.
 */
using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>The seller of a delivery.</summary>
public sealed class ShopDeliveryFromData
{
    [JsonPropertyName("id")]
    public string id { get; set; } = "";

    [JsonPropertyName("nickname")]
    public string nickname { get; set; } = "";
}
