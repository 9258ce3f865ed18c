using System.Text.Json.Serialization;

namespace Game.Items.Fishing;

/// <summary>The server's answer to a cast: an error text, the seconds until the bite and whether a fish will bite.</summary>
public sealed class FishingAnswer
{
    [JsonPropertyName("error")]
    public string error { get; set; } = "";

    [JsonPropertyName("wait")]
    public float wait { get; set; }

    [JsonPropertyName("bite")]
    public bool bite { get; set; }
}
