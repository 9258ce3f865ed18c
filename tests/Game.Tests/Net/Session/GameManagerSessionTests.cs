using Engine.Preferences;
using Game.Content.Shared;
using Game.Core;
using Game.Net.Session;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

[Collection(SessionServerCollection.Name)]
public sealed class GameManagerSessionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_player_id_is_stored_once_and_an_equal_one_is_not_written_again(bool storedAlready)
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        client.Run(() => GameContent.Register(client.Host.Content));
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        var id = client.Run(() => ServerHandler.Instance.AccountId);
        if (storedAlready)
        {
            // In memory only: a rewrite would save it to the file.
            client.Run(() => Preferences.SetString(GameManager.PlayerIdKey, id));
        }

        client.Run(() => GameManager.Install());
        client.Step(0.1);

        var onDisk = new PreferenceStore(client.PrefsFile).GetString(GameManager.PlayerIdKey, "absent");
        Assert.Equal(storedAlready ? "absent" : id, onDisk);
        Assert.Equal(id, client.Run(() => Preferences.GetString(GameManager.PlayerIdKey)));
    }
}
