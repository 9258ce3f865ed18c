using System.Net.WebSockets;
using Microsoft.Extensions.Logging;

namespace LocalServer;

/// <summary>One open account socket. The receive loop runs on one task; sends from any thread are serialised.</summary>
internal sealed class AccountConnection
{
    private readonly WebSocket socket;
    private readonly ILogger logger;
    private readonly SemaphoreSlim sendLock = new(1, 1);
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public AccountConnection(long id, WebSocket socket, ILogger logger)
    {
        Id = id;
        this.socket = socket;
        this.logger = logger;
    }

    public long Id { get; }

    /// <summary>Completes when the receive loop has ended.</summary>
    public Task Finished => finished.Task;

    public async Task RunAsync()
    {
        var buffer = new byte[8192];
        try
        {
            while (socket.State is WebSocketState.Open or WebSocketState.CloseSent)
            {
                var result = await socket.ReceiveAsync(buffer, CancellationToken.None).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    if (socket.State == WebSocketState.CloseReceived)
                    {
                        await SendCloseAsync(WebSocketCloseStatus.NormalClosure, string.Empty).ConfigureAwait(false);
                    }

                    return;
                }
            }
        }
        catch (WebSocketException ex)
        {
            logger.LogDebug(ex, "socket {Id} ended without a close", Id);
        }
        catch (OperationCanceledException)
        {
            // aborted by a close that timed out
        }
        finally
        {
            finished.TrySetResult();
        }
    }

    /// <summary>Starts the close handshake and waits for the peer's answer, aborting the socket after <paramref name="timeout"/>.</summary>
    public async Task CloseAsync(WebSocketCloseStatus status, string reason, TimeSpan timeout)
    {
        await SendCloseAsync(status, reason).ConfigureAwait(false);
        try
        {
            await finished.Task.WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            logger.LogWarning("socket {Id} did not answer the close in time", Id);
            socket.Abort();
        }
    }

    private async Task SendCloseAsync(WebSocketCloseStatus status, string reason)
    {
        await sendLock.WaitAsync().ConfigureAwait(false);
        try
        {
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                await socket.CloseOutputAsync(status, reason, CancellationToken.None).ConfigureAwait(false);
            }
        }
        catch (Exception ex) when (ex is WebSocketException or ObjectDisposedException)
        {
            logger.LogDebug(ex, "close of socket {Id} failed", Id);
        }
        finally
        {
            sendLock.Release();
        }
    }
}
