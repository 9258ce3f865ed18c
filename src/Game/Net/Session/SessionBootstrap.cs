using System.Globalization;
using Engine;
using Engine.Core;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace Game.Net.Session;

/// <summary>
/// Starts the account connection of a game client. The executable, started without a server address, starts the
/// local server in-process first and points the configuration at it:
/// <code>
/// var server = await LocalGameServer.StartAsync(new LocalServerOptions { Port = 0, ApiKey = key });
/// var config = SessionBootstrap.ForServer(server.BaseAddress, key, version, buildName);
/// // on the host's main thread, before or between frames:
/// var handler = SessionBootstrap.Start(config);
/// </code>
/// With <c>--server URL</c> it passes that address instead. The handler then signs in on the frames that follow
/// (<see cref="ServerHandler.SignedIn"/>, <see cref="ServerHandler.Closed"/>) and a <see cref="SessionKeeper"/>
/// keeps it connected.
/// </summary>
public static class SessionBootstrap
{
    /// <summary>A configuration for the account server at <paramref name="serverAddress"/> (http, https, ws or wss).</summary>
    /// <param name="serverAddress">The server's base address.</param>
    /// <param name="apiKey">The key the server expects, or null; the environment variable of the configuration wins when set.</param>
    /// <param name="version">The client version sent at sign-in.</param>
    /// <param name="buildName">The build name sent at sign-in.</param>
    /// <param name="fallbacks">Further addresses to try when the first fails.</param>
    public static ZyvelConfig ForServer(Uri serverAddress, string? apiKey, string version, string buildName, params string[] fallbacks)
    {
        ArgumentNullException.ThrowIfNull(serverAddress);
        var config = new ZyvelConfig
        {
            ServerAddress = serverAddress.GetLeftPart(UriPartial.Authority),
            FallbackAddresses = fallbacks ?? [],
            ApiKey = apiKey ?? string.Empty,
            Version = version ?? string.Empty,
            BuildName = buildName ?? string.Empty,
        };
        config.ApplyEnvironment();
        return config;
    }

    /// <summary>A configuration for a local server on 127.0.0.1 at <paramref name="port"/>.</summary>
    public static ZyvelConfig ForLocalServer(int port, string? apiKey, string version, string buildName) =>
        ForServer(new Uri("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/"), apiKey, version, buildName);

    /// <summary>
    /// Registers <paramref name="config"/> as the "Zyvel" configuration, makes the handler (with a
    /// <see cref="SessionKeeper"/> unless <paramref name="keepConnected"/> is false), links the world session to it
    /// (the server's "join-to-session" joins the world, the world's keep-alive rides on its requests) and starts
    /// connecting. Call on the host's main thread. <paramref name="ownServer"/>: the server is the game's own embedded
    /// one, whose unknown token is worth a new registration (<see cref="ServerHandler.RegisterWhenUnknown"/>).
    /// </summary>
    public static ServerHandler Start(ZyvelConfig config, bool keepConnected = true, bool ownServer = false)
    {
        ArgumentNullException.ThrowIfNull(config);
        _ = EngineHost.Current ?? throw new InvalidOperationException("Start the session on the game's main thread, with its host current.");
        Assets.Register(ZyvelConfig.ResourceName, config);
        var handler = ServerHandler.Instance;
        handler.Config = config;
        if (keepConnected && handler.GetComponent<SessionKeeper>() is null)
        {
            handler.GameObject.AddComponent<SessionKeeper>();
        }
        handler.RegisterWhenUnknown = ownServer;
        WorldSessionLink.Attach(handler);
        handler.Connect();
        return handler;
    }
}
