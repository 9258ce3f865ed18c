/*
 * Covers two ways a world connection fails before it opens: an address that cannot be used, and a
 * server that accepts the connection but stays silent. Both must end in one close with code 1006.
 * The first goes through GameNetworkConnectionHandler and its log lines, the second drives
 * SocketClientWorldSocket directly through its callbacks, and in both the client has to be stepped
 * or pumped before the close is seen.
 */
using System.Net;
using System.Net.Sockets;
using Game.Tests.Net.Session;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World;

/// <summary>The world session on the account connection's socket client, where the address or the server fails it.</summary>
public sealed class WorldSocketTests
{
    [Fact]
    public void AWorldAddressThatIsNoAddressEndsTheJoinAsAnAbnormalCloseOnTheNextFrame()
    {
        using var client = new TestClient();
        client.Log.Errors.Expect("[GameNetwork] Socket error");
        client.Log.Errors.Expect("[Disconnect] game session");
        var closes = new List<int>();
        client.Run(() =>
        {
            GameNetworkConnectionHandler.Closed += closes.Add;
            GameNetworkConnectionHandler.Instance.JoinSession("no address", "ticket-1", "ticket-2");
        });
        // JoinSession must return without raising Closed; the failure is reported by the step
        // below.
        Assert.Empty(closes);

        client.Step(0.1);

        Assert.Equal([1006], closes);
        Assert.Single(client.Log.Containing("[GameNetwork] Socket error:"));
        Assert.Single(client.Log.Containing("[Disconnect] game session:"));
        Assert.Null(client.Run(() => GameNetworkConnectionHandler.Existing));
    }

    [Fact]
    public async Task AConnectTheServerNeverAnswersFailsAfterTheConnectLimitAsATimeout()
    {
        // Takes the connection and never answers the upgrade.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port, which the address below reads back from
        // LocalEndpoint.
        listener.Start();
        var accepted = listener.AcceptTcpClientAsync();
        try
        {
            using var client = new TestClient();
            Exception? error = null;
            var closes = new List<int>();
            client.Run(() =>
            {
                var socket = new SocketClientWorldSocket("ws://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/world", false, 2048);
                // Set before Open so that it governs this attempt and keeps the wait short.
                socket.Client!.ConnectTimeout = TimeSpan.FromMilliseconds(300);
                socket.OnError = (e, _) => error = e;
                socket.OnClose = (code, _) => closes.Add(code);
                socket.Open();
            });

            Assert.True(await client.PumpUntil(() => closes.Count > 0));

            Assert.Equal([1006], closes);
            Assert.IsType<TimeoutException>(error);
        }
        finally
        {
            // Stopping first makes an accept that is still pending fail, so the await below cannot
            // hang when no connection came.
            listener.Stop();
            try
            {
                (await accepted).Dispose();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // never connected
            }
        }
    }
}
