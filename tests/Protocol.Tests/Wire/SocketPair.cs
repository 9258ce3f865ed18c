using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;

namespace Protocol.Tests.Wire;

/// <summary>
/// Two WebSockets over one loopback TCP connection (a free port), with small socket buffers so that a side that
/// stops reading makes the other one's sends wait soon.
/// </summary>
internal sealed class SocketPair : IDisposable
{
    private const int SmallBuffer = 4096;

    private readonly TcpClient clientTcp;
    private readonly TcpClient serverTcp;

    private SocketPair(TcpClient clientTcp, TcpClient serverTcp)
    {
        this.clientTcp = clientTcp;
        this.serverTcp = serverTcp;
        Client = WebSocket.CreateFromStream(clientTcp.GetStream(), isServer: false, subProtocol: null, keepAliveInterval: Timeout.InfiniteTimeSpan);
        Server = WebSocket.CreateFromStream(serverTcp.GetStream(), isServer: true, subProtocol: null, keepAliveInterval: Timeout.InfiniteTimeSpan);
    }

    public WebSocket Client { get; }

    public WebSocket Server { get; }

    public static async Task<SocketPair> OpenAsync()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var client = new TcpClient { SendBufferSize = SmallBuffer, ReceiveBufferSize = SmallBuffer, NoDelay = true };
            var accepting = listener.AcceptTcpClientAsync();
            await client.ConnectAsync(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
            var server = await accepting;
            server.SendBufferSize = SmallBuffer;
            server.ReceiveBufferSize = SmallBuffer;
            server.NoDelay = true;
            return new SocketPair(client, server);
        }
        finally
        {
            listener.Stop();
        }
    }

    public void Dispose()
    {
        Client.Dispose();
        Server.Dispose();
        clientTcp.Dispose();
        serverTcp.Dispose();
    }
}
