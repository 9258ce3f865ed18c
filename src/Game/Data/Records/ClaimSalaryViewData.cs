/*
 * Carries the salary figures and two flags as JSON properties, with no logic of its own. A number
 * the JSON omits reads as 0 and a missing canClaim as false.
 */
using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>The bank's salary view.</summary>
public sealed class ClaimSalaryViewData
{
    [JsonPropertyName("salary")]
    public int salary { get; set; }

    [JsonPropertyName("tax")]
    public int tax { get; set; }

    [JsonPropertyName("employeeShare")]
    public int employeeShare { get; set; }

    [JsonPropertyName("received")]
    public int received { get; set; }

    [JsonPropertyName("canClaim")]
    public bool canClaim { get; set; }

    [JsonPropertyName("citizenScoreLow")]
    public bool citizenScoreLow { get; set; }
}
