/*
 * Runs servers one after another on the same accounts.json in a temp directory and checks what the
 * file carries from one to the next. The tests start a server through ServerFixture, drive it over
 * a RawAccountClient socket, stop it, and then read the file or start another server on it. The
 * stop has to finish before the next start, because a data file in use refuses a second server.
 * xUnit builds a new instance for each test case, so the directory is not shared between cases,
 * and Dispose deletes it once the test body has stopped its servers.
 */
using System.Text.Json.Nodes;
using Protocol.Account;

namespace LocalServer.Tests;

/// <summary>Accounts that last: the data file across restarts, written together and atomically, held by one server.</summary>
public sealed class RestartTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("localserver-restart-").FullName;

    private string DataFile => Path.Combine(directory, "accounts.json");

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public async Task ChangesNoClientWaitsForWaitForTheDelayAndAStopWritesWhatIsPending()
    {
        string token;
        await using (var server = await ServerFixture.StartAsync(o =>
        {
            o.DataFile = DataFile;
            // An hour is far longer than the test runs, so nothing found on disk later can have
            // come from the timer.
            o.WriteDelay = TimeSpan.FromHours(1);
        }))
        {
            await using var client = await RawAccountClient.ConnectAsync(server);
            (token, var result) = await client.RegisterAsync();
            // The spawn x goes from 600 to 619 and each request replaces the one before, so 619 is
            // the value to find after the restart.
            for (var i = 0; i < 20; i++)
            {
                await client.RequestAsync(RequestNames.SyncClientFlexData, [new JsonObject { ["clientFlexData"] = new JsonObject { ["game"] = new JsonObject { ["spawn"] = new JsonObject { ["x"] = 600 + i } } } }]);
            }

            // A restriction is no answer to anyone: it waits for the delay or the stop.
            var writes = server.Store.WriteCount;
            server.RestrictAccount(result["accountId"]!.GetValue<string>(), "spam", DateTime.UtcNow.AddDays(1));
            // The write count was taken before the restriction, so a write made at once would
            // raise it within these 50 ms and fail the next line.
            await Task.Delay(50);
            Assert.Equal(writes, server.Store.WriteCount);
        }

        // Looked for after the server is disposed, when no write is still under way that could
        // rename or remove a temp file.
        Assert.Empty(Directory.GetFiles(directory, "*.tmp", SearchOption.AllDirectories));
        await using var again = await ServerFixture.StartAsync(o => o.DataFile = DataFile);
        await using var second = await RawAccountClient.ConnectAsync(again);
        Assert.Equal(619, again.Accounts.Single().ClientData["game"]!["spawn"]!["x"]!.GetValue<int>());
        // The token dates from before the restart. An unknown token would be answered with
        // NotFoundUser, so the restriction hint shows that both the token and the restriction
        // reached the file.
        await second.SendConnectAsync(token);
        var refused = await second.NextAsync(m => (string?)m["type"] == "server-exception");
        Assert.Equal(ServerHints.AccountRestriction, (string?)refused["data"]!["hints"]![0]!["name"]);
    }

    [Fact]
    public async Task APlantedTempFileIsNeverWrittenThrough()
    {
        // Another user's link where a fixed temp name would be: a writer that reuses that name writes into the target.
        var victim = Path.Combine(directory, "victim.txt");
        await File.WriteAllTextAsync(victim, "keep me");
        // Opening this path for writing would follow the link and replace the text in victim.txt,
        // which the test reads back after the stop.
        File.CreateSymbolicLink(DataFile + ".tmp", victim);

        await using (var server = await ServerFixture.StartAsync(o => o.DataFile = DataFile))
        {
            await using var client = await RawAccountClient.ConnectAsync(server);
            await client.RegisterAsync();
        }

        Assert.Equal("keep me", await File.ReadAllTextAsync(victim));
        // Without this check the test would also pass if the server had written nothing at all.
        Assert.Contains("AccountId", await File.ReadAllTextAsync(DataFile));
        // Unix file modes are not supported on Windows. The comparison is exact: read and write
        // for the owner, with no bit set for group or others.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DataFile));
        }
    }

    [Fact]
    public async Task ASecondServerOnTheSameDataFileRefusesToStartUntilTheFirstStops()
    {
        // Held without await using because the test has to stop this server itself, midway, before
        // the last start.
        var first = await ServerFixture.StartAsync(o => o.DataFile = DataFile);
        await using (var client = await RawAccountClient.ConnectAsync(first))
        {
            await client.RegisterAsync();
        }

        var refused = await Assert.ThrowsAsync<LocalServerStartException>(() => ServerFixture.StartAsync(o => o.DataFile = DataFile));
        Assert.Contains("in use by another server", refused.Message);

        // The refused start left the first server and its file alone.
        await using (var client = await RawAccountClient.ConnectAsync(first))
        {
            await client.RegisterAsync();
        }

        await first.StopAsync();
        await using var next = await ServerFixture.StartAsync(o => o.DataFile = DataFile);
        // One account was registered before the refused start and one after it, so both must have
        // reached the file.
        Assert.Equal(2, next.Accounts.Count);
    }

    [Theory]
    [InlineData("folder", "is a folder")]
    [InlineData("under-a-file", "cannot be used")]
    public async Task ADataFileThatCannotBeUsedStopsTheStartWithAReason(string kind, string reason)
    {
        string path;
        if (kind == "folder")
        {
            path = Path.Combine(directory, "accounts");
            Directory.CreateDirectory(path);
        }
        else
        {
            // A plain file stands where the path needs a directory, so accounts.json cannot be
            // created beneath it.
            var file = Path.Combine(directory, "plain-file");
            await File.WriteAllTextAsync(file, "x");
            path = Path.Combine(file, "accounts.json");
        }

        var e = await Assert.ThrowsAsync<LocalServerStartException>(() => ServerFixture.StartAsync(o => o.DataFile = path));
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public async Task ARepeatedRegistrationAfterARestartGetsTheSameAccount()
    {
        var registerId = Guid.NewGuid().ToString("N");
        string id;
        await using (var server = await ServerFixture.StartAsync(o => o.DataFile = DataFile))
        {
            await using var client = await RawAccountClient.ConnectAsync(server);
            id = (await client.RegisterAsync(registerId)).Result["accountId"]!.GetValue<string>();
        }

        // The id must not appear in the file in either letter case, yet the next server has to
        // recognise it. The match after the restart therefore has to rest on something other than
        // the plain id.
        Assert.DoesNotContain(registerId, await File.ReadAllTextAsync(DataFile), StringComparison.OrdinalIgnoreCase);
        await using var again = await ServerFixture.StartAsync(o => o.DataFile = DataFile);
        await using var second = await RawAccountClient.ConnectAsync(again);
        Assert.Equal(id, (await second.RegisterAsync(registerId)).Result["accountId"]!.GetValue<string>());
        // Comparing ids is not enough: a second account could have been added beside the first.
        Assert.Single(again.Accounts);
    }
}
