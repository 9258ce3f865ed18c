using System.Text.Json.Serialization;

namespace Game.Places;

/// <summary>The answer to a request that starts timed work: an error key ("" for started) and the granted seconds.</summary>
public sealed class TimedWorkAnswer
{
    [JsonPropertyName("error")]
    public string error { get; set; } = "";

    [JsonPropertyName("duration")]
    public float duration { get; set; }
}

/// <summary>What a finished mine work yielded: an error key ("" for paid), the resource and its count.</summary>
public sealed class MineYieldAnswer
{
    [JsonPropertyName("error")]
    public string error { get; set; } = "";

    [JsonPropertyName("resource")]
    public string resource { get; set; } = "";

    [JsonPropertyName("count")]
    public int count { get; set; }
}

/// <summary>A salary claim's answer: an error key ("" for paid) and the coins received after tax.</summary>
public sealed class SalaryAnswer
{
    [JsonPropertyName("error")]
    public string error { get; set; } = "";

    [JsonPropertyName("amount")]
    public int amount { get; set; }
}
