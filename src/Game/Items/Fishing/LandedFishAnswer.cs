using System.Text.Json.Serialization;

namespace Game.Items.Fishing;

/// <summary>The server's answer to a landed fish: an error text, the resource put in the backpack and how many.</summary>
public sealed class LandedFishAnswer
{
    [JsonPropertyName("error")]
    public string error { get; set; } = "";

    [JsonPropertyName("resource")]
    public string resource { get; set; } = "";

    [JsonPropertyName("count")]
    public int count { get; set; }
}
