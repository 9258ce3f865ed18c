using System.Net;

namespace Game.Net.Session;

/// <summary>
/// Keeps a session that began over TLS on TLS: an address the server hands over (a redirect, the world session, a
/// fallback) must not move a wss session to plain ws, where anyone on the way could read and change it. Loopback
/// addresses are exempt: nothing travels over a network there.
/// </summary>
public static class TransportGuard
{
    /// <summary>
    /// True when going from <paramref name="from"/> (the address in use) to <paramref name="to"/> drops TLS: from is
    /// https or wss, to is http or ws, and to's host is not a loopback one.
    /// </summary>
    public static bool IsDowngrade(string? from, string? to)
    {
        if (!Uri.TryCreate(from?.Trim(), UriKind.Absolute, out var source) || source.Scheme is not ("https" or "wss"))
        {
            return false;
        }

        if (!Uri.TryCreate(to?.Trim(), UriKind.Absolute, out var target) || target.Scheme is not ("http" or "ws"))
        {
            return false;
        }

        return !IsLoopback(target.Host);
    }

    private static bool IsLoopback(string host) =>
        string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
}
