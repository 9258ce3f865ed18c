/*
 * Tests what a session does when its first server address fails, against real local servers: it
 * moves on to the next address, remembers the one that worked, and reports the failure to the
 * server it reached. A refused connection moves on directly, while a silent server is first tried
 * again. The clients of one test share a preferences file, which is how a remembered fallback
 * outlives a restart, and their clock can be set days ahead to let it expire. Work on the client
 * goes through Run, and waiting through its pump.
 */
using Game.Net.Session;
using Protocol.Account;
using Zyvel.Core;
using Prefs = Engine.Preferences.Preferences;

namespace Game.Tests.Net.Session;

[Collection(SessionServerCollection.Name)]
public sealed class AddressFallbackIntegrationTests
{
    [Fact]
    public async Task TheFallbackIsUsedWhenTheFirstRefusesRememberedForADayAndReported()
    {
        await using var server = await SessionServer.StartAsync();
        var refusing = SessionServer.RefusingAddress();
        var working = SessionServer.Address(server);
        // A file of its own for each run, so a fallback remembered by another test cannot change
        // which address is tried first.
        var prefs = Path.Combine(Path.GetTempPath(), $"session-{Guid.NewGuid():N}.json");
        try
        {
            using (var first = new TestClient(prefs))
            {
                first.Log.Errors.Expect("[Disconnect]");
                Assert.True(await first.SignIn(SessionServer.ConfigFor(refusing, working)));
                // Waits for the kept errors to be emptied as well as for the report, since the
                // server can have the report before the client has cleared its list.
                Assert.True(await first.PumpUntil(() => server.ConnectionReports.Count == 1 && AddressFallback.KeptErrors.Count == 0));

                var report = server.ConnectionReports[0].Report;
                Assert.Equal(refusing, report.Fallback?.From);
                Assert.Equal(working, report.Fallback?.To);
                // False because this run found the fallback by failing over; it is true only when
                // the run began on a remembered one.
                Assert.False(report.Fallback?.Remembered);
                var error = Assert.Single(report.Errors!);
                Assert.Equal(refusing, error.Address);
                Assert.Equal("refused", error.Reason);
                Assert.Equal("wifi", error.Network);
                Assert.Equal("1.0", error.Version);
                // RoundtripKind keeps the kind written in the text, so the next check proves that
                // the time was sent as UTC.
                Assert.True(DateTime.TryParse(error.At, null, System.Globalization.DateTimeStyles.RoundtripKind, out var at));
                Assert.Equal(DateTimeKind.Utc, at.Kind);
                Assert.Single(first.Log.Containing("[Server] " + refusing + " failed: trying " + working));
                Assert.Contains("connection refused (server not listening)  (who=socket code=1006 phase=connecting",
                    Assert.Single(first.Log.Containing("[Disconnect] account:")));
                first.Run(() => Assert.Equal(working, Prefs.GetString(AddressFallback.FallbackKey)));

                // Signing in again in the same run, on the fallback now remembered, is no news: no second report.
                first.Run(() => ServerHandler.Instance.Disconnect());
                first.Run(() => ServerHandler.Instance.Connect());
                Assert.True(await first.PumpUntil(() => ServerHandler.Instance.State == ConnectionState.Online));
                // Gives a wrong second report time to arrive; without this wait the count below
                // could pass too early.
                await first.Settle();
                Assert.Single(server.ConnectionReports);
            }

            // A restart within the day goes to the remembered fallback at once.
            using (var again = new TestClient(prefs, daysLater: 0.5))
            {
                again.Run(() => SessionBootstrap.Start(SessionServer.ConfigFor(refusing, working), keepConnected: false));
                // Read right after Start, before pumping, so it shows the address chosen first and
                // not one reached by failing over.
                Assert.Contains(":" + server.BaseAddress.Port + "/", again.Run(() => ServerHandler.Instance.Socket!.Url));
                Assert.True(await again.PumpUntil(() => ServerHandler.Instance.State == ConnectionState.Online));
                // A new run on the remembered fallback does report, unlike the second sign-in
                // within one run. It carries no errors, because the refusing address was not
                // tried.
                Assert.True(await again.PumpUntil(() => server.ConnectionReports.Count == 2));
                Assert.True(server.ConnectionReports[1].Report.Fallback?.Remembered);
                Assert.Null(server.ConnectionReports[1].Report.Errors);
            }

            // The day over, the configured address is tried first again.
            using var later = new TestClient(prefs, daysLater: 1.6);
            later.Log.Errors.Expect("[Disconnect]");
            later.Run(() => SessionBootstrap.Start(SessionServer.ConfigFor(refusing, working), keepConnected: false));
            // At 1.6 days the memory has expired, so the first socket goes to the refusing port;
            // coming online afterwards takes a new failover.
            Assert.Contains(":" + new Uri(refusing).Port + "/connect/account", later.Run(() => ServerHandler.Instance.Socket!.Url));
            Assert.True(await later.PumpUntil(() => ServerHandler.Instance.State == ConnectionState.Online));
        }
        finally
        {
            File.Delete(prefs);
        }
    }

    [Fact]
    public async Task WhenEveryAddressRefusesTheConnectionClosesOnce()
    {
        using var client = new TestClient();
        client.Log.Errors.Expect("[Disconnect]");
        var closes = new List<CloseReason>();
        client.Run(() => ServerHandler.Closed += closes.Add);
        client.Run(() => SessionBootstrap.Start(SessionServer.ConfigFor(SessionServer.RefusingAddress(), SessionServer.RefusingAddress()), keepConnected: false));

        Assert.True(await client.PumpUntil(() => closes.Count == 1));
        // Lets a possible second close turn up before the codes are compared.
        await client.Settle();

        // Two addresses fail but listeners hear a single close, with the socket's code 1006, once
        // no address is left.
        Assert.Equal(new[] { 1006 }, closes.Select(c => c.Code));
        // One line for each address that failed, each with its cause.
        var lines = client.Log.Containing("[Disconnect] account:");
        Assert.Equal(2, lines.Count);
        Assert.All(lines, line => Assert.Contains("connection refused (server not listening)  (who=socket code=1006 phase=connecting", line));
        // No server was reached to take the report, so both errors stay kept.
        Assert.Equal(2, client.Run(() => AddressFallback.KeptErrors.Count));
    }

    [Fact]
    public async Task ASilentSignInReconnectsTwiceThenMovesToTheFallback()
    {
        await using var silent = await SessionServer.StartAsync();
        await using var working = await SessionServer.StartAsync();
        // The server accepts the connection but does not answer, so only the client's own silence
        // limit can end the attempt.
        silent.Faults.Silent = true;
        using var client = new TestClient();
        client.Run(() => SessionBootstrap.Start(SessionServer.ConfigFor(SessionServer.Address(silent), SessionServer.Address(working)), keepConnected: false));

        // Three silences have to pass on the first address, the first attempt and two reconnects,
        // with 1 s over to be past the last limit.
        await client.Advance(3 * ServerHandler.SilenceLimit + 1);
        Assert.True(await client.PumpUntil(() => ServerHandler.Instance.State == ConnectionState.Online));

        Assert.Equal(2, client.Log.Containing("[Server] Nothing came during the login; connecting again.").Count);
        Assert.Contains(":" + working.BaseAddress.Port + "/", client.Run(() => ServerHandler.Instance.Socket!.Url));
        Assert.True(await client.PumpUntil(() => working.ConnectionReports.Count == 1));
        // Three silent attempts on one address make one error in the report, not three.
        var error = Assert.Single(working.ConnectionReports[0].Report.Errors!);
        Assert.Equal("silent", error.Reason);
        Assert.Equal(AddressFallback.SilentDetail, error.Detail);
    }
}
