using Game.Net.Session;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

/// <summary>
/// How a client comes back to a server that went away: pauses with a random part, so that the clients of one
/// server spread out, and a short one after the server said it was stopping.
/// </summary>
[Collection(SessionServerCollection.Name)]
public sealed class RestartReconnectTests
{
    [Theory]
    [InlineData(true, 0.0, 1.0)]
    [InlineData(true, 0.5, 0.75)]
    [InlineData(false, 0.0, 2.0)]
    [InlineData(false, 0.5, 1.5)]
    [InlineData(false, 0.999, 1.001)]
    public async Task ThePauseBeforeReconnectingHasARandomPartAndIsShortAfterAnOrderlyStop(bool orderly, double random, double pause)
    {
        var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server), keepConnected: true));
        client.Run(() => ServerHandler.Instance.GetComponent<SessionKeeper>()!.RandomSource = () => random);
        client.Log.Errors.Expect("[Disconnect]");

        if (orderly)
        {
            var stop = server.StopAsync();
            Assert.True(await client.PumpUntil(() => ServerHandler.Instance.State == ConnectionState.Offline));
            await stop;
        }
        else
        {
            server.Faults.AbortAll();
            Assert.True(await client.PumpUntil(() => ServerHandler.Instance.State == ConnectionState.Offline));
            await server.StopAsync();
        }

        var waitLeft = client.Run(() => ServerHandler.Instance.GetComponent<SessionKeeper>()!.WaitLeft);
        Assert.Equal(pause, waitLeft, 3);
    }
}
