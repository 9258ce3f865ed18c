using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Net.Session;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace Game.Content.TestScene;

/// <summary>A line of text at the left, near the top: frames per second, the player's position, the server address, the account's sign-in state and the world session's.</summary>
public sealed class StatusLine : Behaviour
{
    private const double WorldSearchInterval = 0.25;

    private float smoothedFrameTime;
    private AccountKey accountKey;
    private string accountText = string.Empty;
    private WorldKey worldKey;
    private string worldText = string.Empty;
    private GameNetworkHandler? world;
    private double nextWorldSearch;

    public Transform? Player { get; set; }

    public string ServerAddress { get; set; } = string.Empty;

    public int FontSize { get; set; } = 20;

    /// <summary>The line's top edge, in pixels from the top of the window.</summary>
    public int Top { get; set; } = 10;

    /// <summary>Whether the line is drawn this frame; its text is kept up to date either way.</summary>
    public bool Shown { get; set; } = true;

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
        var account = CachedAccountText(ServerHandler.Current);
        var world = CachedWorldText(FindWorld());
        var server = ServerAddress.Length == 0 ? "none" : ServerAddress;
        var fps = FramesPerSecond;
        // Written into a stack buffer from whole numbers (formatting a float allocates) and made a string only
        // when what it shows changed, so that a frame where nothing moved allocates nothing.
        Span<char> buffer = stackalloc char[256];
        var line = new LineWriter(buffer);
        if (float.IsFinite(fps) && LineWriter.FitsTenths(p.X) && LineWriter.FitsTenths(p.Y) && LineWriter.FitsTenths(p.Z)
            && line.Whole((long)MathF.Round(fps, MidpointRounding.AwayFromZero)) && line.Text(" fps   position (")
            && line.Tenths(p.X) && line.Text(", ") && line.Tenths(p.Y) && line.Text(", ") && line.Tenths(p.Z)
            && line.Text(")   server ") && line.Text(server) && line.Text("   account ") && line.Text(account)
            && line.Text("   world ") && line.Text(world))
        {
            if (!line.Written.SequenceEqual(Text))
            {
                Text = new string(line.Written);
            }
        }
        else
        {
            Text = string.Format(
                CultureInfo.InvariantCulture,
                "{0:0} fps   position ({1:0.0}, {2:0.0}, {3:0.0})   server {4}   account {5}   world {6}",
                fps,
                p.X,
                p.Y,
                p.Z,
                server,
                account,
                world);
        }
        if (Shown)
        {
            Overlay.DrawText(Text, 10, Top, FontSize, TextColor);
        }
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

    // The phrases are made again only when what they depend on changed: the sign-in phrase carries the nickname
    // and the world phrase the player count, and making them every frame would allocate every frame.
    private string CachedAccountText(ServerHandler? handler)
    {
        var key = handler is null
            ? default
            : new AccountKey(handler, handler.ForceUpdate is not null, handler.Restriction is not null, handler.State, handler.Nickname);
        if (accountText.Length == 0 || key != accountKey)
        {
            accountKey = key;
            accountText = AccountText(handler);
        }
        return accountText;
    }

    private string CachedWorldText(GameNetworkHandler? handler)
    {
        var key = handler is null ? default : new WorldKey(handler, handler.IsJoined, handler.IsJoined ? handler.Players.Count : 0);
        if (worldText.Length == 0 || key != worldKey)
        {
            worldKey = key;
            worldText = WorldText(handler);
        }
        return worldText;
    }

    /// <summary>
    /// The world handler. Looking for one that is not there walks the whole scene and allocates, so while there is
    /// none it is looked for only a few times a second: often enough for a line a person reads.
    /// </summary>
    private GameNetworkHandler? FindWorld()
    {
        if (world is not null && EngineObject.IsAlive(world) && ReferenceEquals(world, GameNetworkHandler.Existing))
        {
            return world;
        }
        var now = Time.RealtimeSinceStartup;
        if (world is null && now < nextWorldSearch)
        {
            return null;
        }
        world = GameNetworkHandler.Existing;
        nextWorldSearch = now + WorldSearchInterval;
        return world;
    }

    private readonly record struct AccountKey(ServerHandler? Handler, bool ForceUpdate, bool Restricted, ConnectionState State, string? Nickname);

    private readonly record struct WorldKey(GameNetworkHandler? Handler, bool Joined, int Players);

    /// <summary>Appends to a fixed buffer; false once the buffer is full.</summary>
    private ref struct LineWriter(Span<char> buffer)
    {
        // Beyond this the tenths no longer fit a long; such positions take the formatted path.
        private const float TenthsLimit = 1e15f;

        private readonly Span<char> buffer = buffer;
        private int length;

        public readonly ReadOnlySpan<char> Written => buffer[..length];

        public static bool FitsTenths(float v) => float.IsFinite(v) && MathF.Abs(v) < TenthsLimit;

        public bool Text(string text)
        {
            if (!text.AsSpan().TryCopyTo(buffer[length..]))
            {
                return false;
            }
            length += text.Length;
            return true;
        }

        public bool Whole(long value)
        {
            if (!value.TryFormat(buffer[length..], out var n, default, CultureInfo.InvariantCulture))
            {
                return false;
            }
            length += n;
            return true;
        }

        /// <summary>One decimal, rounded half away from zero; a value that rounds to zero shows without a sign.</summary>
        public bool Tenths(float value)
        {
            var tenths = (long)MathF.Round(value * 10f, MidpointRounding.AwayFromZero);
            if (tenths < 0 && !Text("-"))
            {
                return false;
            }
            tenths = Math.Abs(tenths);
            return Whole(tenths / 10) && Text(".") && Whole(tenths % 10);
        }
    }
}
