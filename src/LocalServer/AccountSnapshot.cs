using System.Text.Json.Nodes;

namespace LocalServer;

/// <summary>A copy of one stored account (for tests); changing it changes nothing on the server.</summary>
public sealed record AccountSnapshot(string AccountId, string UniqueId, string Nickname, JsonObject ClientData);
