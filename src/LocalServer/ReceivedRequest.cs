using System.Text.Json.Nodes;

namespace LocalServer;

/// <summary>A request as the server received it (for tests).</summary>
/// <param name="AccountId">The signed-in account, or null before sign-in.</param>
/// <param name="Id">The request's "id".</param>
/// <param name="Name">The request's "name".</param>
/// <param name="Args">A copy of "args".</param>
/// <param name="ReceivedAt">Server clock at arrival.</param>
public sealed record ReceivedRequest(string? AccountId, string Id, string Name, JsonArray Args, DateTimeOffset ReceivedAt);
