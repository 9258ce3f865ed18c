using Engine;
using Engine.Core;
using Engine.Diagnostics;

namespace Game.Core;

/// <summary>
/// Receives the links that open the game ("zelvar://redirect?t=..."), parses them and hands them to the listeners;
/// a link that comes before any listener is kept for the first one. Other links are ignored. One set of listeners
/// per engine host. Main thread.
/// </summary>
public static class DeepLink
{
    public const string Scheme = "zelvar";
    public const string Host = "redirect";
    public const string TargetKey = "t";

    private static readonly ServiceKey<State> Slot = new("DeepLink.State");

    private static State Current => Slot.GetOrCreate(static () => new State());

    /// <summary>A link is waiting for its first listener.</summary>
    public static bool HasPending => Current.Pending is not null;

    /// <summary>
    /// Starts listening for links for the whole run; <paramref name="launchLink"/> is the link the game was started
    /// through (the desktop passes it on the command line), handled at once.
    /// </summary>
    public static void Install(string? launchLink = null)
    {
        if (!string.IsNullOrEmpty(launchLink))
        {
            OnLink(launchLink);
        }
    }

    /// <summary>The record of a "zelvar://redirect" link, or null for any other text.</summary>
    public static DeepLinkData? Parse(string? url)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return null;
        }
        if (!string.Equals(uri.Scheme, Scheme, StringComparison.OrdinalIgnoreCase)
            || !string.Equals(uri.Host, Host, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        var data = new DeepLinkData { url = url };
        var query = uri.Query.TrimStart('?');
        foreach (var part in query.Split('&'))
        {
            if (part.Length == 0)
            {
                continue;
            }
            var eq = part.IndexOf('=');
            var key = eq < 0 ? part : part[..eq];
            var value = eq < 0 ? string.Empty : part[(eq + 1)..].Replace('+', ' ');
            data.@params[Uri.UnescapeDataString(key)] = Uri.UnescapeDataString(value);
        }
        data.target = data.Get(TargetKey);
        return data;
    }

    /// <summary>Handles one received link: listeners get it, or it waits for the first one.</summary>
    public static void OnLink(string? url)
    {
        if (Parse(url) is not { } data)
        {
            return;
        }
        // A link comes from outside: no line breaks or control characters of its own reach the log.
        Log.Info("[DeepLink] " + PrintableText.Of(data.url));
        var state = Current;
        var listeners = Volatile.Read(ref state.Listeners);
        if (listeners is null)
        {
            state.Pending = data;
            return;
        }
        SafeRaise.Raise(listeners, data, "[DeepLink] listener");
    }

    /// <summary>Adds a listener and hands it the waiting link, if any; null is ignored.</summary>
    public static void Listen(Action<DeepLinkData>? callback)
    {
        if (callback is null)
        {
            return;
        }
        var state = Current;
        AtomicDelegate.Add(ref state.Listeners, callback);
        if (state.Pending is { } pending)
        {
            state.Pending = null;
            SafeRaise.Raise(callback, pending, "[DeepLink] listener");
        }
    }

    /// <summary>Removes a listener.</summary>
    public static void Unlisten(Action<DeepLinkData>? callback)
    {
        if (callback is not null)
        {
            AtomicDelegate.Remove(ref Current.Listeners, callback);
        }
    }

    private sealed class State
    {
        public Action<DeepLinkData>? Listeners;
        public DeepLinkData? Pending;
    }
}
