using System.Text.Json.Nodes;
using Protocol.Account;

namespace LocalServer.Tests;

public sealed class DataFileTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("localserver-").FullName;

    private string DataFile => Path.Combine(directory, "accounts.json");

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public async Task Accounts_and_client_data_survive_a_restart_and_tokens_are_not_stored_in_clear()
    {
        string token;
        string id;
        await using (var server = await ServerFixture.StartAsync(o => o.DataFile = DataFile))
        {
            await using var client = await RawAccountClient.ConnectAsync(server);
            (token, var result) = await client.RegisterAsync();
            id = result["accountId"]!.GetValue<string>();
            await client.RequestAsync(RequestNames.SyncClientFlexData, [new JsonObject { ["clientFlexData"] = new JsonObject { ["game"] = new JsonObject { ["language"] = "en" } } }]);
        }

        Assert.DoesNotContain(token, File.ReadAllText(DataFile));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DataFile));
        }

        Assert.False(File.Exists(DataFile + ".tmp"));

        await using var again = await ServerFixture.StartAsync(o => o.DataFile = DataFile);
        await using var second = await RawAccountClient.ConnectAsync(again);
        var signedIn = await second.SignInAsync(token);

        Assert.Equal(id, signedIn["accountId"]!.GetValue<string>());
        Assert.Equal("en", signedIn["clientFlexData"]!["game"]!["language"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_corrupt_data_file_is_set_aside_and_the_server_starts_empty()
    {
        await File.WriteAllTextAsync(DataFile, "{ not json");

        await using var server = await ServerFixture.StartAsync(o => o.DataFile = DataFile);

        Assert.Empty(server.Accounts);
        Assert.Single(Directory.GetFiles(directory, "accounts.json.corrupt-*"));
    }
}
