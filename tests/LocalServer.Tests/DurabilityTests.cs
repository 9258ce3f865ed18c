using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Protocol.Account;

namespace LocalServer.Tests;

/// <summary>
/// What a client is told is kept survives a crash of the server: the data file a kill would leave behind (a copy
/// taken the moment the answer arrives, with the server still running) already holds it.
/// </summary>
public sealed class DurabilityTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("localserver-durable-").FullName;

    private string DataFile => Path.Combine(directory, "accounts.json");

    public void Dispose() => Directory.Delete(directory, recursive: true);

    /// <summary>A server whose lazy writes would come long after any answer, so only a write the answer waited for is on disk.</summary>
    private Task<LocalGameServer> StartAsync(string? dataFile = null) => ServerFixture.StartAsync(o =>
    {
        o.DataFile = dataFile ?? DataFile;
        o.WriteDelay = TimeSpan.FromHours(1);
    });

    /// <summary>The file as a kill now would leave it, served by a server of its own.</summary>
    private async Task<LocalGameServer> StartOnWhatAKillLeavesAsync()
    {
        var copy = Path.Combine(directory, "after-kill-" + Guid.NewGuid().ToString("N") + ".json");
        if (File.Exists(DataFile))
        {
            File.Copy(DataFile, copy);
        }

        return await ServerFixture.StartAsync(o => o.DataFile = copy);
    }

    [Fact]
    public async Task ARegistrationIsOnDiskBeforeItsTokenIsHandedOut()
    {
        await using var server = await StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        var (token, result) = await client.RegisterAsync();

        await using var restarted = await StartOnWhatAKillLeavesAsync();
        await using var again = await RawAccountClient.ConnectAsync(restarted);
        var signedIn = await again.SignInAsync(token);

        Assert.Equal((string?)result["accountId"], (string?)signedIn["accountId"]);
    }

    [Fact]
    public async Task AChangeIsOnDiskBeforeTheReplyThatAcceptsIt()
    {
        await using var server = await StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        var (token, _) = await client.RegisterAsync();
        var reply = await client.RequestAsync(RequestNames.SyncClientFlexData,
            [new JsonObject { ["clientFlexData"] = new JsonObject { ["game"] = new JsonObject { ["language"] = "en" } } }]);
        Assert.True((bool)reply["result"]!);

        await using var restarted = await StartOnWhatAKillLeavesAsync();
        await using var again = await RawAccountClient.ConnectAsync(restarted);
        var signedIn = await again.SignInAsync(token);

        Assert.Equal("en", (string?)signedIn["clientFlexData"]!["game"]!["language"]);
    }

    [Fact]
    public async Task ASignInOrARequestThatChangesNothingWritesNothing()
    {
        await using var server = await StartAsync();
        string token;
        await using (var first = await RawAccountClient.ConnectAsync(server))
        {
            (token, _) = await first.RegisterAsync();
        }

        var writes = server.Store.WriteCount;
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.SignInAsync(token);
        await client.RequestAsync(RequestNames.Ping, [""]);

        Assert.Equal(writes, server.Store.WriteCount);
    }

    [Fact]
    public async Task RegistrationsAtOnceAreAllOnDiskWhenAnswered()
    {
        await using var server = await StartAsync();
        var clients = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => RawAccountClient.ConnectAsync(server)));
        try
        {
            var tokens = await Task.WhenAll(clients.Select(async c => (await c.RegisterAsync()).Token));

            // Writes coalesce: never more than one per registration, and every answered one is in the file.
            Assert.InRange(server.Store.WriteCount, 1, tokens.Length);
            await using var restarted = await StartOnWhatAKillLeavesAsync();
            Assert.Equal(tokens.Length, restarted.Accounts.Count);
        }
        finally
        {
            foreach (var c in clients)
            {
                await c.DisposeAsync();
            }
        }
    }

    [Fact]
    public async Task ARegistrationThatCannotBeSavedIsClosedWithItsReasonInsteadOfAnswered()
    {
        var folder = Path.Combine(directory, "gone");
        await using var server = await StartAsync(Path.Combine(folder, "accounts.json"));
        Directory.Delete(folder, recursive: true);
        await using var client = await RawAccountClient.ConnectAsync(server);

        await client.SendConnectAsync(null);

        await client.Closed.WaitAsync(RawAccountClient.Generous);
        Assert.Equal(WebSocketCloseStatus.InternalServerError, client.CloseStatus);
        Assert.Equal(CloseReasons.StorageFailed, client.CloseDescription);
    }
}
