using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using LocalServer.World;

namespace LocalServer;

/// <summary>
/// The loopback game server. Binds to 127.0.0.1 only and serves the account socket at "/connect/account".
/// Start it with <see cref="StartAsync"/>; every member is thread-safe.
/// </summary>
public sealed class LocalGameServer : IAsyncDisposable
{
    /// <summary>Path of the account socket.</summary>
    public const string AccountPath = "/connect/account";

    private readonly WebApplication app;
    private readonly LocalServerOptions options;
    private readonly CancellationTokenSource stopping = new();
    private readonly ConcurrentDictionary<long, AccountConnection> connections = new();
    private long nextConnectionId;
    private int stopState;

    private LocalGameServer(WebApplication app, LocalServerOptions options)
    {
        this.app = app;
        this.options = options;
        Logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("LocalServer");
        World = new WorldServer(() => BaseAddress, Logger); // world session: src/LocalServer/World
    }

    /// <summary>The world side: tickets for "join-to-session", the world socket, fault injection.</summary>
    public WorldServer World { get; }

    /// <summary>http://127.0.0.1:port of the running server.</summary>
    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1/");

    /// <summary>ws://127.0.0.1:port/connect/account.</summary>
    public Uri AccountSocketAddress => new($"ws://127.0.0.1:{BaseAddress.Port}{AccountPath}");

    /// <summary>Number of account sockets open right now.</summary>
    public int OpenConnectionCount => connections.Count;

    internal ILogger Logger { get; }

    /// <summary>Starts Kestrel on 127.0.0.1 and returns once it listens.</summary>
    public static async Task<LocalGameServer> StartAsync(LocalServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Port is < 0 or > 65535)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.Port, "port must be 0..65535");
        }

        // The empty builder reads no configuration files and no environment, so nothing outside can
        // move the server off loopback or change its port.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, options.Port);
            k.AddServerHeader = false;
        });
        builder.Services.AddRoutingCore();
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);

        var webApp = builder.Build();
        var server = new LocalGameServer(webApp, options);
        webApp.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        webApp.Use(server.World.Middleware); // world session: src/LocalServer/World
        webApp.Run(server.HandleRequestAsync);

        await webApp.StartAsync(ct).ConfigureAwait(false);
        var addresses = webApp.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        var bound = addresses?.Addresses.FirstOrDefault() ?? throw new InvalidOperationException("the server reported no address");
        server.BaseAddress = new Uri(bound.Replace("[::1]", "127.0.0.1", StringComparison.Ordinal) + "/");
        return server;
    }

    /// <summary>Closes every open socket with a normal close, then stops Kestrel. Safe to call more than once.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopState, 1) != 0)
        {
            return;
        }

        await stopping.CancelAsync().ConfigureAwait(false);
        await World.StopAsync().ConfigureAwait(false); // world session: src/LocalServer/World
        var closing = connections.Values
            .Select(c => c.CloseAsync(WebSocketCloseStatus.NormalClosure, "server stopping", options.CloseTimeout))
            .ToArray();
        await Task.WhenAll(closing).ConfigureAwait(false);

        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        stopping.Dispose();
    }

    /// <inheritdoc />
    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    private async Task HandleRequestAsync(HttpContext context)
    {
        if (context.Request.Path != AccountPath)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        if (stopping.IsCancellationRequested)
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }

        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        var id = Interlocked.Increment(ref nextConnectionId);
        var connection = new AccountConnection(id, socket, Logger);
        connections[id] = connection;
        try
        {
            if (stopping.IsCancellationRequested)
            {
                await connection.CloseAsync(WebSocketCloseStatus.NormalClosure, "server stopping", options.CloseTimeout).ConfigureAwait(false);
            }

            await connection.RunAsync().ConfigureAwait(false);
        }
        finally
        {
            connections.TryRemove(id, out _);
        }
    }
}
