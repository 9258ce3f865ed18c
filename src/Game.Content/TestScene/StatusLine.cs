using System.Globalization;
using Engine;
using Engine.Rendering;
using Game.Net.Session;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace Game.Content.TestScene;

/// <summary>A line of text at the top-left: frames per second, the player's position, the server address, the account's sign-in state and the world session's.</summary>
public sealed class StatusLine : Behaviour
{
    private float smoothedFrameTime;

    public Transform? Player { get; set; }

    public string ServerAddress { get; set; } = string.Empty;

    public int FontSize { get; set; } = 20;

    public Color TextColor { get; set; } = Color.White;

    /// <summary>The text shown this frame.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>Frames per second, eased over about half a second.</summary>
    public float FramesPerSecond => smoothedFrameTime > 1e-6f ? 1f / smoothedFrameTime : 0f;

    protected override void LateUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0)
        {
            smoothedFrameTime = smoothedFrameTime <= 0 ? dt : smoothedFrameTime + (dt - smoothedFrameTime) * MathF.Min(1f, dt * 2f);
        }
        var p = Player is { } player && EngineObject.IsAlive(player) ? player.Position : default;
        Text = string.Format(
            CultureInfo.InvariantCulture,
            "{0:0} fps   position ({1:0.0}, {2:0.0}, {3:0.0})   server {4}   account {5}   world {6}",
            FramesPerSecond,
            p.X,
            p.Y,
            p.Z,
            ServerAddress.Length == 0 ? "none" : ServerAddress,
            AccountText(ServerHandler.Current),
            WorldText(GameNetworkHandler.Existing));
        Overlay.DrawText(Text, 10, 10, FontSize, TextColor);
    }

    /// <summary>How the account connection stands, in the few words the status line has room for.</summary>
    public static string AccountText(ServerHandler? handler) => handler switch
    {
        null => "not started",
        { ForceUpdate: not null } => "update required",
        { Restriction: not null } => "restricted",
        { State: ConnectionState.Online } h => h.Nickname.Length == 0 ? "signed in" : "signed in as " + h.Nickname,
        { State: ConnectionState.SigningIn } => "signing in",
        { State: ConnectionState.Connecting } => "connecting",
        { } h => OfflineText(h),
    };

    /// <summary>"offline", with why when it is known and when the next attempt comes: "offline (refused, retrying in 3 s)".</summary>
    public static string OfflineText(ServerHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var parts = new List<string>(2);
        if (OfflineReason(handler) is { } why)
        {
            parts.Add(why);
        }
        if (handler.GetComponent<SessionKeeper>() is { WaitLeft: >= 0 } keeper)
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"retrying in {MathF.Ceiling(keeper.WaitLeft):0} s"));
        }
        return parts.Count == 0 ? "offline" : "offline (" + string.Join(", ", parts) + ")";
    }

    /// <summary>Why the account connection is down, in one or two words, or null when nothing says.</summary>
    public static string? OfflineReason(ServerHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (SessionServices.Current.Network == NetworkReachability.NotReachable)
        {
            return "no network";
        }
        if (handler.Trace is not { Reported: true } trace)
        {
            return null;
        }
        var text = trace.ReportedText;
        if (trace.ReportedCode == 404)
        {
            return "not found";
        }
        if (trace.ReportedCode is 401 or 403 || text.Contains("unauthorized", StringComparison.Ordinal) || text.Contains("auth (HTTP", StringComparison.Ordinal))
        {
            return "unauthorized";
        }
        if (text.Contains("refused", StringComparison.Ordinal))
        {
            return "refused";
        }
        if (text.Contains("no network", StringComparison.Ordinal))
        {
            return "no network";
        }
        if (text.Contains("timed out", StringComparison.Ordinal))
        {
            return "timed out";
        }
        return null;
    }

    /// <summary>How the world session stands: not joined, joining, or joined with the players in it.</summary>
    public static string WorldText(GameNetworkHandler? handler) => handler switch
    {
        null => "not joined",
        { IsJoined: true } h => h.Players.Count == 1 ? "joined, 1 player" : string.Create(CultureInfo.InvariantCulture, $"joined, {h.Players.Count} players"),
        _ => "joining",
    };
}
