using System.Diagnostics;
using Engine;
using Engine.Core;
using Engine.Diagnostics;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// Opens web links in the desktop's browser. Only absolute http and https addresses are opened, and the opener is
/// started with the address as its one argument, never through a shell, so no text of a link can run a command.
/// </summary>
public static class SafeLinks
{
    private static readonly ServiceKey<Func<Uri, bool>> LauncherKey = new("SafeLinks.Launcher");
    private static readonly Func<Uri, bool> SystemOpener = Launch;

    /// <summary>
    /// Starts the opener for a checked address; answers whether it started. Each engine host keeps its own (a test
    /// replaces it on its host only); a host that set none starts the desktop's opener.
    /// </summary>
    /// <exception cref="InvalidOperationException">Set with no host current on this thread.</exception>
    public static Func<Uri, bool> Launcher
    {
        get => LauncherKey.Value ?? SystemOpener;
        set => LauncherKey.Value = value;
    }

    /// <summary>Whether <paramref name="url"/> is an address this game opens.</summary>
    public static bool IsOpenable(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }
        uri = parsed;
        return true;
    }

    /// <summary>Opens <paramref name="url"/> when it is an http or https address; false (and a log line) otherwise.</summary>
    public static bool Open(string? url)
    {
        if (!IsOpenable(url, out var uri))
        {
            Log.Warning("[Links] not an http or https address; not opened");
            return false;
        }
        return Launcher(uri!);
    }

    private static bool Launch(Uri uri)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("[Links] no browser could be started: " + e.Message);
            return false;
        }
    }
}
