using Protocol.Account;

namespace LocalServer;

/// <summary>A connection report received through "account.connectionReport".</summary>
public sealed record StoredConnectionReport(string? AccountId, ConnectionReport Report, DateTimeOffset ReceivedAt);
