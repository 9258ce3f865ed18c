using Protocol.Account;

namespace Zyvel.Core;

public sealed partial class ServerHandler
{
    /// <summary>
    /// Tells the server the local character was hurt by <paramref name="amount"/> for <paramref name="reason"/>. The
    /// server prices the hurt itself; <paramref name="handler"/> (may be null) gets "" or its error key on the main
    /// thread. Main thread.
    /// </summary>
    public void ReportDamage(int amount, string reason, Action<string>? handler = null) =>
        Request<string>(CombatRequests.ReportDamage, handler is null ? null : r => handler(Answer(r)), amount, reason);

    /// <summary>
    /// The pick-up request: one unit of <paramref name="resource"/> picked up from the ground, with the source "main".
    /// <paramref name="handler"/> gets "" on success or the error key to show. Main thread.
    /// </summary>
    public void CollectDropRequest(string resource, string source, Action<string> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Request<string>(CombatRequests.CollectDrop, r => handler(Answer(r)), resource, source);
    }

    // A request that failed to travel is shown as its error text; an answer is the server's key ("" for success).
    private static string Answer(RequestResult<string> result) =>
        result.Ok ? result.Value ?? string.Empty : (string.IsNullOrEmpty(result.Error) ? "request_failed" : result.Error);
}
