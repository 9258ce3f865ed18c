using System.Globalization;

namespace Game.Net.Session;

/// <summary>The account socket's URL built from a server address.</summary>
public static class AccountUrl
{
    /// <summary>The key of an address that gives no URL.</summary>
    public const string BadAddress = "bad_server_address";

    /// <summary>Path of the account socket.</summary>
    public const string Path = "/connect/account";

    /// <summary>
    /// "wss://host:port/connect/account" for an https or wss address, "ws://…" for an http or ws one, with
    /// "?instanceId=" and the escaped id when one is given. Any other address (not absolute, another scheme, no
    /// host) gives no URL: a secure address is never downgraded and nothing else is guessed at.
    /// </summary>
    public static bool TryBuild(string? address, string? instanceId, out string url, out Uri target)
    {
        url = string.Empty;
        target = null!;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) || uri.Host.Length == 0)
        {
            return false;
        }
        string scheme;
        switch (uri.Scheme)
        {
            case "https" or "wss":
                scheme = "wss";
                break;
            case "http" or "ws":
                scheme = "ws";
                break;
            default:
                return false;
        }
        url = scheme + "://" + uri.Host + ":" + uri.Port.ToString(CultureInfo.InvariantCulture) + Path;
        if (!string.IsNullOrEmpty(instanceId))
        {
            url += "?instanceId=" + Uri.EscapeDataString(instanceId);
        }
        target = new Uri(url);
        return true;
    }
}
