using System.Text.Json.Nodes;

namespace Zyvel.GameNetwork.General;

/// <summary>A JSON request of the world session waiting for its response.</summary>
public sealed class WorldPendingRequest
{
    /// <summary>A new random GUID in its default text form (32 hexadecimal digits in groups with hyphens).</summary>
    public string Id { get; init; } = Guid.NewGuid().ToString();

    public string Name { get; init; } = string.Empty;

    public JsonObject Input { get; init; } = new();

    /// <summary>Receives the response; may be null.</summary>
    public Action<WorldResponse>? Callback { get; init; }
}
