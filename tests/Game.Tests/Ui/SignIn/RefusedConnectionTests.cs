/*
 * Checks that a connection nobody accepts is reported with its own reason and its own text. The
 * client is pointed at a refusing address, the first CloseReason is caught from
 * ServerHandler.Closed, and UILogin turns it into a key and a text.
 */
using Game.Net.Session;
using Game.Tests.Net.Session;
using Game.Ui.Screens.SignIn;
using Zyvel.Core;

namespace Game.Tests.Ui.SignIn;

/// <summary>A sign-in or a reconnect to an address where no server listens.</summary>
[Collection(SessionServerCollection.Name)]
[Trait("Group", "settings")]
public sealed class RefusedConnectionTests
{
    [Fact]
    public async Task ARefusedConnectionIsToldAsRefusedNotAsADroppedOne()
    {
        using var client = new TestClient();
        client.Log.Errors.Expect("[Disconnect]");
        var closes = new List<CloseReason>();
        client.Run(() =>
        {
            Game.Content.Shared.GameContent.Register(client.Host.Content);
            // Subscribed before the start, so that the first close cannot be missed.
            ServerHandler.Closed += closes.Add;
            SessionBootstrap.Start(SessionServer.ConfigFor(SessionServer.RefusingAddress()), keepConnected: false);
        });

        Assert.True(await client.PumpUntil(() => closes.Count > 0));

        var close = closes[0];
        // 1006 is WebSocket's code for an abnormal closure and a dropped connection carries it
        // too, so the reason alone tells the two apart.
        Assert.Equal((1006, ServerHandler.RefusedReason), (close.Code, close.Reason));
        client.Run(() =>
        {
            Assert.Equal("DisError_refused", UILogin.ErrorKey(close));
            Assert.NotEqual(UILogin.ErrorText(new CloseReason(1006, "Abnormal")), UILogin.ErrorText(close));
        });
    }
}
