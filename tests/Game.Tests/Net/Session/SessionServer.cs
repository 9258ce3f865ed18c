/*
 * Starts a local server for a test and builds client configurations with the same API key, which a
 * test must change itself to be refused. The server comes first, because its address is read from
 * the running instance.
 */
using LocalServer;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

/// <summary>The local server for one test, and client configurations pointing at it.</summary>
internal static class SessionServer
{
    public const string ApiKey = "session-test-key";

    public static Task<LocalGameServer> StartAsync(Action<LocalServerOptions>? configure = null, int port = 0)
    {
        var options = new LocalServerOptions { ApiKey = ApiKey, Port = port, RecordRequests = true };
        // Runs after the defaults are set, so a test can override any of them, the key and port
        // included.
        configure?.Invoke(options);
        return LocalGameServer.StartAsync(options, CancellationToken.None);
    }

    public static ZyvelConfig ConfigFor(LocalGameServer server, params string[] fallbacks) => ConfigFor(Address(server), fallbacks);

    public static ZyvelConfig ConfigFor(string address, params string[] fallbacks) => new()
    {
        ServerAddress = address,
        FallbackAddresses = fallbacks,
        ApiKey = ApiKey,
        Version = "1.0",
        BuildName = "tests",
    };

    /// <summary>
    /// Keeps scheme, host and port and drops any path.
    /// </summary>
    public static string Address(LocalGameServer server) => server.BaseAddress.GetLeftPart(UriPartial.Authority);

    /// <summary>An address on loopback where nothing listens: connecting to it is refused.</summary>
    public static string RefusingAddress()
    {
        // Port 0 lets the system pick a free port, which must be read before Stop releases it.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return "http://127.0.0.1:" + port;
    }
}
