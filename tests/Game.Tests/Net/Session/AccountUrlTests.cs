/*
 * Tests how a configured server address becomes the account socket's URL, and what happens when it
 * cannot. The first tests call the builder directly, the next checks the marker the socket client
 * adds to a finished URL, and the last starts a whole session on a bad address and reads the close
 * reason, the state and the log.
 */
using Game.Net.Session;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

public sealed class AccountUrlTests
{
    [Theory]
    [InlineData("https://game.example:443", null, "wss://game.example:443/connect/account")]
    [InlineData("https://game.example", null, "wss://game.example:443/connect/account")]
    [InlineData("wss://game.example:9443/", null, "wss://game.example:9443/connect/account")]
    [InlineData("http://127.0.0.1:5000/some/path", null, "ws://127.0.0.1:5000/connect/account")]
    [InlineData("ws://game.example", null, "ws://game.example:80/connect/account")]
    [InlineData("  http://game.example:81  ", "city 7/b", "ws://game.example:81/connect/account?instanceId=city%207%2Fb")]
    [InlineData("http://[::1]:5000", null, "ws://[::1]:5000/connect/account")]
    public void SecureAddressesStaySecureAndPlainOnesPlain(string address, string? instanceId, string expected)
    {
        Assert.True(AccountUrl.TryBuild(address, instanceId, out var url, out var target));
        Assert.Equal(expected, url);
        Assert.Equal(new Uri(expected), target);
    }

    [Theory]
    [InlineData("ftp://game.example")]
    [InlineData("file:///tmp/game")]
    [InlineData("game.example:80")]
    [InlineData("not an address")]
    [InlineData("")]
    [InlineData(null)]
    public void AnythingElseIsABadServerAddress(string? address)
    {
        // A host and port without a scheme fail too: no scheme is assumed.
        Assert.False(AccountUrl.TryBuild(address, null, out _, out _));
    }

    [Theory]
    [InlineData("ws://h:1/connect/account", "ws://h:1/connect/account?p=2")]
    [InlineData("ws://h:1/connect/account?instanceId=7", "ws://h:1/connect/account?instanceId=7&p=2")]
    public void TheSocketClientAddsTheWireMarker(string url, string expected)
    {
        using var client = new TestClient();
        // The marker joins with "?" on a bare URL and with "&" after an existing query, so the
        // instance id survives.
        Assert.Equal(expected, client.Run(() => new SocketClient(url, smallPackets: false, bufferSize: 0).Url));
    }

    [Fact]
    public void ABadAddressClosesWithCode0AndMakesNoSocket()
    {
        using var client = new TestClient();
        client.Log.Errors.Expect("[Disconnect]");
        var closes = new List<CloseReason>();
        client.Run(() => ServerHandler.Closed += closes.Add);
        var config = SessionServer.ConfigFor("ftp://game.example");

        // Even with keepConnected on, a bad address must close once and not be tried again.
        client.Run(() => SessionBootstrap.Start(config, keepConnected: true));
        client.Step(1);

        var closed = Assert.Single(closes);
        Assert.Equal(0, closed.Code);
        Assert.Equal(AccountUrl.BadAddress, closed.Reason);
        client.Run(() =>
        {
            Assert.Null(ServerHandler.Instance.Socket);
            Assert.Equal(ConnectionState.Offline, ServerHandler.Instance.State);
        });
        Assert.Contains("[Disconnect] account: connect: no answer (bad_server_address)  (who=connect code=0",
            Assert.Single(client.Log.Containing("[Disconnect]")));
    }
}
