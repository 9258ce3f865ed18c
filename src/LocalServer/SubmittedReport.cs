namespace LocalServer;

/// <summary>A player report received through ReportManager "Submit".</summary>
public sealed record SubmittedReport(string Id, string? AccountId, string Kind, string TargetId, string Source, string Reason);
