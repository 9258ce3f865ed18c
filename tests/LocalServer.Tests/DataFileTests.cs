/*
 * Starts servers on a data file in a temporary directory and checks what is left on disk and what
 * a later server reads back. One test registers, stops the server and signs in again with the same
 * token; the other starts on broken JSON. Each test instance gets its own directory, which Dispose
 * deletes with everything in it.
 */
using System.Text.Json.Nodes;
using Protocol.Account;

namespace LocalServer.Tests;

public sealed class DataFileTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("localserver-").FullName;

    private string DataFile => Path.Combine(directory, "accounts.json");

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public async Task AccountsAndClientDataSurviveARestartAndTokensAreNotStoredInClear()
    {
        string token;
        string id;
        // The block disposes the client and then the server, so the file is inspected and reopened
        // only after the first server has stopped.
        await using (var server = await ServerFixture.StartAsync(o => o.DataFile = DataFile))
        {
            await using var client = await RawAccountClient.ConnectAsync(server);
            (token, var result) = await client.RegisterAsync();
            id = result["accountId"]!.GetValue<string>();
            await client.RequestAsync(RequestNames.SyncClientFlexData, [new JsonObject { ["clientFlexData"] = new JsonObject { ["game"] = new JsonObject { ["language"] = "en" } } }]);
        }

        Assert.DoesNotContain(token, File.ReadAllText(DataFile));
        // Unix file modes don't exist on Windows; elsewhere only the owner may read or write the
        // file.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DataFile));
        }

        // No temporary file may stay beside the data file once the server has stopped.
        Assert.False(File.Exists(DataFile + ".tmp"));

        await using var again = await ServerFixture.StartAsync(o => o.DataFile = DataFile);
        await using var second = await RawAccountClient.ConnectAsync(again);
        var signedIn = await second.SignInAsync(token);

        Assert.Equal(id, signedIn["accountId"]!.GetValue<string>());
        Assert.Equal("en", signedIn["clientFlexData"]!["game"]!["language"]!.GetValue<string>());
    }

    [Fact]
    public async Task ACorruptDataFileIsSetAsideAndTheServerStartsEmpty()
    {
        await File.WriteAllTextAsync(DataFile, "{ not json");

        await using var server = await ServerFixture.StartAsync(o => o.DataFile = DataFile);

        Assert.Empty(server.Accounts);
        // The unreadable file is kept under a new name, so its content isn't lost when the server
        // starts empty.
        Assert.Single(Directory.GetFiles(directory, "accounts.json.corrupt-*"));
    }
}
