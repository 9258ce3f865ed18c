/*
 * Checks that a push device token reaches the server's client data and the preferences file but
 * stays out of the log. The theory runs both orders: a token already stored before sign-in, and a
 * messaging service that supplies one after it.
 */
using Engine.Preferences;
using Game.Core;
using Game.Core.Scene;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

[Collection(SessionServerCollection.Name)]
public sealed class PushSessionTests
{
    private const string Secret = "device-token-9e2b7d";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TheDeviceTokenReachesTheServerOnceSignedInAndNeverTheLog(bool storedBeforeSignIn)
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        if (storedBeforeSignIn)
        {
            // A token from an earlier run, while the service has none to give now.
            client.Run(() =>
            {
                Preferences.SetString(BuildLineSetupBase.TokenKey, Secret);
                BuildLineSetupBase.Install(new DesktopPushMessaging(() => null));
            });
            // Lets frames pass while the service returns null, so the stored token has to survive
            // that and still be sent after sign-in.
            client.Step(0.1);
            client.Step(0.1);
        }
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        if (!storedBeforeSignIn)
        {
            client.Run(() => BuildLineSetupBase.Install(new DesktopPushMessaging(() => Secret)));
        }
        var id = client.Run(() => ServerHandler.Instance.AccountId);

        Assert.True(await client.PumpUntil(() => (string?)server.GetClientData(id)?["firebase"]?["token"] == Secret));
        // A new store reads the file from disk, which proves the token was saved and not just held
        // in memory.
        Assert.Equal(Secret, new PreferenceStore(client.PrefsFile).GetString(BuildLineSetupBase.TokenKey));
        Assert.DoesNotContain(Secret, client.Log.All);
    }
}
