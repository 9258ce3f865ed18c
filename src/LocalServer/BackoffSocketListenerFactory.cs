using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging;

namespace LocalServer;

/// <summary>
/// Kestrel's TCP listener with one change: when an accept fails because the process (or the system) has no
/// descriptor left, it waits before the next one, from <see cref="FirstPause"/> doubling up to
/// <see cref="LongestPause"/>, instead of trying again at once for as long as the shortage lasts (a loop that takes a
/// whole core and starves the connections that would free descriptors). Other accept failures (a connection reset
/// while it waited in the backlog) are tried again at once, as Kestrel does.
/// </summary>
internal sealed class BackoffSocketListenerFactory : IConnectionListenerFactory
{
    public static readonly TimeSpan FirstPause = TimeSpan.FromMilliseconds(5);

    public static readonly TimeSpan LongestPause = TimeSpan.FromMilliseconds(500);

    private readonly ILoggerFactory loggers;

    public BackoffSocketListenerFactory(ILoggerFactory loggers) => this.loggers = loggers;

    public ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        var socket = new Socket(endpoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(endpoint);
            socket.Listen(512);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            socket.Dispose();
            throw new AddressInUseException(e.Message, e);
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        var logger = loggers.CreateLogger("LocalServer");
        var contexts = new SocketConnectionContextFactory(new SocketConnectionFactoryOptions(), logger);
        return ValueTask.FromResult<IConnectionListener>(new Listener(socket, contexts, logger));
    }

    /// <summary>
    /// Accepts with <paramref name="accept"/> until it gives a socket; a shortage of descriptors waits through
    /// <paramref name="pause"/>, longer each time, and tells <paramref name="onShortage"/> how long. Null when
    /// <paramref name="ct"/> is cancelled or the listening socket is gone.
    /// </summary>
    public static async ValueTask<Socket?> AcceptWithBackoffAsync(
        Func<CancellationToken, ValueTask<Socket>> accept,
        Func<TimeSpan, CancellationToken, Task> pause,
        Action<TimeSpan>? onShortage,
        CancellationToken ct)
    {
        var wait = FirstPause;
        while (!ct.IsCancellationRequested)
        {
            try
            {
                return await accept(ct).ConfigureAwait(false);
            }
            catch (ObjectDisposedException)
            {
                return null;
            }
            catch (OperationCanceledException)
            {
                return null;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.OperationAborted)
            {
                return null;
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.TooManyOpenSockets or SocketError.NoBufferSpaceAvailable)
            {
                onShortage?.Invoke(wait);
                try
                {
                    await pause(wait, ct).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return null;
                }

                wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, LongestPause.Ticks));
            }
            catch (SocketException)
            {
                // Reset while it waited in the backlog: the next one.
            }
        }

        return null;
    }

    private sealed class Listener : IConnectionListener
    {
        private readonly Socket socket;
        private readonly SocketConnectionContextFactory contexts;
        private readonly ILogger logger;
        private readonly ThrottledWarning shortages = new();

        public Listener(Socket socket, SocketConnectionContextFactory contexts, ILogger logger)
        {
            this.socket = socket;
            this.contexts = contexts;
            this.logger = logger;
        }

        public EndPoint EndPoint => socket.LocalEndPoint!;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            var accepted = await AcceptWithBackoffAsync(
                ct => socket.AcceptAsync(ct),
                (wait, ct) => Task.Delay(wait, ct),
                wait => shortages.Log(logger, "[LocalServer] no descriptor left to accept a connection; accepting again in {Wait} ms", (int)wait.TotalMilliseconds),
                cancellationToken).ConfigureAwait(false);
            if (accepted is null)
            {
                return null;
            }

            accepted.NoDelay = true;
            return contexts.Create(accepted);
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            socket.Dispose();
            return ValueTask.CompletedTask;
        }

        public ValueTask DisposeAsync()
        {
            socket.Dispose();
            contexts.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
