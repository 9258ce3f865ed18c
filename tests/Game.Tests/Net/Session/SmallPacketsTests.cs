/*
 * Checks the day-long small-packets switch of SocketClient, which outlives a restart because it is
 * kept in the preference store. One test carries a single preference file through three clients in
 * turn, the later two with their UTC clock moved on. The other writes unusable text straight under
 * the stored key and reads the switch back.
 */
using Game.Net.Session;
using Prefs = Engine.Preferences.Preferences;

namespace Game.Tests.Net.Session;

public sealed class SmallPacketsTests
{
    [Fact]
    public async Task SmallPacketsStayOnForADayAcrossRestarts()
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"session-{Guid.NewGuid():N}.json");
        try
        {
            using (var client = new TestClient(prefs))
            {
                Assert.False(client.Run(() => SocketClient.SmallPacketsActive));
                client.Run(() => SocketClient.EnableSmallPackets(1));
                Assert.True(client.Run(() => SocketClient.SmallPacketsActive));
                // Twenty-three frames of an hour each make 82,800 seconds, still short of the
                // 86,400 of one day.
                await client.Advance(23 * 3600, 3600);
                Assert.True(client.Run(() => SocketClient.SmallPacketsActive));
            }

            // The offset counts from the test client's fixed UTC start, not from where the first
            // client stopped, so 0.99 days is 85,536 seconds after the switch was set.
            using (var restarted = new TestClient(prefs, daysLater: 0.99))
            {
                Assert.True(restarted.Run(() => SocketClient.SmallPacketsActive));
                Assert.True(restarted.Run(() => new SocketClient("ws://127.0.0.1:1/connect/account", SocketClient.SmallPacketsActive, 0).SmallPackets));
            }

            // Declared inside the try, so this client ends before the finally block deletes the
            // file it uses.
            using var later = new TestClient(prefs, daysLater: 1.01);
            Assert.False(later.Run(() => SocketClient.SmallPacketsActive));
        }
        finally
        {
            File.Delete(prefs);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("12.5")]
    [InlineData("99999999999999999999999")]
    public void AnEmptyOrGarbledValueReadsAsOff(string stored)
    {
        using var client = new TestClient();
        client.Run(() =>
        {
            Prefs.SetString(SocketClient.SmallPacketsUntilKey, stored);
            Assert.False(SocketClient.SmallPacketsActive);
        });
    }
}
