using System.Text.Json.Nodes;

namespace Zyvel.GameNetwork.General;

/// <summary>A binary request of the world session waiting for its reply, kept under its id.</summary>
public sealed class WorldRequestEntry
{
    public int Id { get; init; }

    public string Name { get; init; } = string.Empty;

    public IReadOnlyList<object?> Args { get; init; } = [];

    /// <summary>Completes the request: the reply's value, or the error text and code when it failed.</summary>
    internal Action<JsonNode?, string?, int> Completion { get; init; } = static (_, _, _) => { };
}
