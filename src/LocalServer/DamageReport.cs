namespace LocalServer;

/// <summary>A hurt the server took: whose, what it cost by the server's pricing, why, and the health left.</summary>
public sealed record DamageReport(string AccountId, int Amount, string Reason, int HealthLeft);
