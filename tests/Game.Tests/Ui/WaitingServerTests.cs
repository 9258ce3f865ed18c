/*
 * Runs the waiting overlay against real ping requests to a local session server, once answered and
 * once ignored. The client signs in first, then the window scene is built on its host, and each
 * request's callback is wrapped by UIWaiting so that its answer ends the wait. Scene access goes
 * through client.Run, and time moves only as the test advances or pumps the client.
 */
using Game.Content.Shared;
using Game.Content.UiWindows;
using Game.Tests.Net.Session;
using Game.Ui.Framework;
using Protocol.Account;
using Zyvel.Core;

namespace Game.Tests.Ui;

/// <summary>The waiting overlay over real requests to the local server.</summary>
[Collection(SessionServerCollection.Name)]
public sealed class WaitingServerTests
{
    [Fact]
    public async Task AQuickAnswerNeverShowsTheOverlayAndAMissingOneShowsItAfterAQuarterSecondUntilTheRequestFails()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        var scene = client.Run(() =>
        {
            GameContent.Register(client.Host.Content);
            return GameWindowsScene.Build(withCamera: false);
        });

        var quick = new List<RequestResult<string>>();
        client.Run(() => ServerHandler.Instance.Request(RequestNames.Ping, UIWaiting.WrapCallback<RequestResult<string>>(quick.Add), string.Empty));
        Assert.True(await client.PumpUntil(() => quick.Count == 1));
        Assert.True(quick[0].Ok);
        // Half a second is past the reveal delay, so a wait the answer had not ended would be
        // visible by now.
        await client.Advance(0.5, 0.05);
        Assert.False(client.Run(() => scene.Waiting.Shown));

        // From here the server leaves requests unanswered, so only a time-out can end the next
        // one.
        server.Faults.IgnoreRequests = true;
        var slow = new List<RequestResult<string>>();
        client.Run(() => ServerHandler.Instance.Request(RequestNames.Ping, UIWaiting.WrapCallback<RequestResult<string>>(slow.Add), string.Empty));
        await client.Advance(0.2, 0.05);
        Assert.False(client.Run(() => scene.Waiting.Shown));
        // 0.2 + 0.1 s brings the wait to 0.3 s, past the quarter second.
        await client.Advance(0.1, 0.05);
        Assert.True(client.Run(() => scene.Waiting.Shown));
        // The overlay lets go of the wait 20 s after it began; the request layer fails the request at its own time-out.
        await client.Advance(ServerHandler.DefaultRequestTimeout, 0.5);
        Assert.False(client.Run(() => scene.Waiting.Shown));
        Assert.True(await client.PumpUntil(() => slow.Count == 1, 0.5), "the request failed at its time-out");

        // The failure arrives after the overlay let go, and must neither show it again nor push
        // the count below 0.
        Assert.False(client.Run(() => scene.Waiting.Shown));
        Assert.Equal(0, client.Run(() => scene.Waiting.PendingCount));
        var failed = Assert.Single(slow);
        Assert.False(failed.Ok);
    }
}
