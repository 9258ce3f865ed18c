using System.Text.Json.Nodes;

namespace Zyvel.GameNetwork.General;

/// <summary>What a JSON request of the world session got: a matched response is a success.</summary>
public sealed class WorldResponse
{
    /// <summary>True when a response with the request's id arrived.</summary>
    public bool Success { get; init; }

    /// <summary>The response's "output", or null when absent.</summary>
    public JsonNode? Output { get; init; }
}
