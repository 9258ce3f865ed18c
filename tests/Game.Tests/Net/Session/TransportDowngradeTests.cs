/*
 * Checks that a session begun over TLS is not led to a plain address on another host. The rule is
 * first tested alone through TransportGuard.IsDowngrade, then at two places where a new address
 * comes in: the fallback list of AddressFallback and the join message handled by ServerHandler.
 * Both of those tests read the client's log as well as the outcome, since a skipped or refused
 * address must leave exactly one line.
 */
using Game.Net.Session;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

/// <summary>Addresses handed over during a session never move it from wss to plain ws off the machine.</summary>
public sealed class TransportDowngradeTests
{
    /// <summary>
    /// A downgrade needs a secure start, a plain target and a target off this machine. The http and
    /// https spellings count like ws and wss, loopback targets pass as a name, an IPv4 or an IPv6
    /// address, and an unreadable or empty address on either side gives false.
    /// </summary>
    [Theory]
    [InlineData("wss://game.example:443/connect/account", "ws://world.example:80/connect/world", true)]
    [InlineData("https://game.example", "http://other.example", true)]
    [InlineData("wss://game.example", "wss://world.example", false)]
    [InlineData("wss://game.example", "https://world.example", false)]
    [InlineData("ws://game.example", "ws://world.example", false)]
    [InlineData("wss://game.example", "ws://127.0.0.1:5000/connect/world", false)]
    [InlineData("wss://game.example", "ws://localhost:5000", false)]
    [InlineData("wss://game.example", "ws://[::1]:5000", false)]
    [InlineData("wss://game.example", "not an address", false)]
    [InlineData("", "ws://world.example", false)]
    public void LeavingTlsForAnotherHostIsADowngrade(string from, string to, bool downgrade) =>
        Assert.Equal(downgrade, TransportGuard.IsDowngrade(from, to));

    [Fact]
    public void APlainFallbackOfASecureAddressIsSkippedWithOneLine()
    {
        const string secure = "https://a.example:443";
        const string plain = "http://b.example:80";
        const string alsoSecure = "https://c.example:443";
        using var client = new TestClient();
        // Declared beforehand, because an error line the test did not declare fails it when the
        // client is disposed.
        client.Log.Errors.Expect("[Server] fallback " + plain + " skipped");
        client.Run(() =>
        {
            AddressFallback.Init(SessionServer.ConfigFor(secure, plain, alsoSecure));
            // From the first address the plain second one is passed over, so a single call already
            // yields the third.
            Assert.Equal(alsoSecure, AddressFallback.NextAddress(1006, "", silent: false));
        });

        Assert.Single(client.Log.Containing("[Server] fallback " + plain + " skipped"));
    }

    [Theory]
    [InlineData("ws://world.example:80/connect/world", false)]
    [InlineData("wss://world.example:443/connect/world", true)]
    public void AWorldAddressThatLeavesTlsIsRefusedOnASecureSession(string address, bool joined)
    {
        using var client = new TestClient();
        // Expect permits a line without demanding it: the wss row logs no refusal and still
        // passes, which is why the count is asserted separately at the end.
        client.Log.Errors.Expect("[Server] world address " + address + " refused");
        client.Log.Errors.Expect("[Disconnect]");
        var joins = new List<string>();
        client.Run(() =>
        {
            var handler = ServerHandler.Instance;
            // Only the scheme is changed to https, which makes the session count as secure. The
            // join message is handed straight to the handler below, so no server has to send it.
            handler.Config = SessionServer.ConfigFor(SessionServer.RefusingAddress().Replace("http://", "https://", StringComparison.Ordinal));
            // Stands in for the real join and records the connection string, so an accepted
            // address shows up as one entry and a refused one as none.
            handler.WorldJoinReceiver = (c, _, _) => joins.Add(c);
            handler.ConnectAccountSocket(handler.Config.ServerAddress, null);
            var message = System.Text.Encoding.UTF8.GetBytes(
                "{\"type\":\"join-to-session\",\"data\":{\"info\":{\"connectionString\":\"" + address + "\",\"ticket\":\"t\",\"spareTicket\":\"s\"}}}");
            handler.HandleServerMessage(message, 0, message.Length, true);
        });

        Assert.Equal(joined, joins.Count == 1);
        Assert.Equal(joined ? 0 : 1, client.Log.Containing("[Server] world address " + address + " refused").Count);
    }
}
