/*
 * Checks that losing focus logs the reminder schedule and fills the notification sink, and that
 * regaining focus empties the sink. The test signs a client in to a local server, replaces the
 * manager's sink and clock, then takes focus away twice, the second time with reminders turned
 * off.
 */
using Game.Content.Shared;
using Game.Core;
using Game.Core.Scene;
using Game.Core.Shared;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

[Collection(SessionServerCollection.Name)]
public sealed class NotificationSessionTests
{
    /// <summary>
    /// Fixes the clock on the evening before 2026-03-02, the date that the expected log line names.
    /// </summary>
    private static readonly DateTime LocalEvening = new(2026, 3, 1, 20, 0, 0, DateTimeKind.Local);

    [Fact]
    public async Task LeavingTheGameLogsTheScheduleAndComingBackCancelsIt()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        client.Run(() => GameContent.Register(client.Host.Content));
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        var sink = new LoggedNotificationSink();
        client.Run(() =>
        {
            ShareResource.SetLanguage("en");
            var manager = NotificationManager.Instance;
            manager.Sink = sink;
            manager.LocalNow = () => LocalEvening;
        });
        client.Step(0.1);

        client.Run(() => client.Host.SetFocus(false));
        // The task reset at local midnight is moved out of the night.
        Assert.Single(client.Log.Containing("[Notification] 400 at 2026-03-02 09:00: New tasks"));
        Assert.Contains(NotificationManager.TasksId, sink.Scheduled);
        // Kept so that the second loss of focus can be shown to add no line.
        var logged = client.Log.Containing("[Notification] ").Count;

        client.Run(() => client.Host.SetFocus(true));
        Assert.Empty(sink.Scheduled);

        client.Run(() => NotificationManager.Instance.AllowReminders = false);
        client.Run(() => client.Host.SetFocus(false));
        Assert.Empty(sink.Scheduled);
        Assert.Equal(logged, client.Log.Containing("[Notification] ").Count);
        // The fallback is true, so this passes only if false was really stored in the flex data.
        Assert.False(client.Run(() => ServerHandler.Instance.ClientFlexData.Child("notification").Child("AllowReminders").GetBool(true)));
    }
}
