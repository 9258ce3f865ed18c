using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Zyvel.Core;

/// <summary>A request sent over the account connection and kept under its id until its reply completes it.</summary>
public sealed class PendingRequest
{
    public const int IdLength = 10;

    [JsonPropertyName("id")]
    public string Id { get; set; } = string.Empty;

    [JsonPropertyName("name")]
    public string Name { get; set; } = string.Empty;

    [JsonPropertyName("args")]
    public object?[] Args { get; set; } = [];

    /// <summary>Completed with the reply's "result" (or failed); never sent.</summary>
    [JsonIgnore]
    public TaskCompletionSource<JsonNode?> Completion { get; set; } =
        new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>A new request id: the first 10 hexadecimal digits of a new random GUID.</summary>
    public static string NewId() => Guid.NewGuid().ToString("N")[..IdLength];
}
