/*
 * Puts a game offline in three ways and checks what its status line says about each. The test
 * starts a local server, spoils one thing (the address, the key or the stored refresh token),
 * starts the session and steps the host until the line begins with "offline (". Every touch of the
 * engine goes through Run, which makes this test's host and preference store current first.
 */
using Engine;
using Engine.Core;
using Engine.Preferences;
using Game.Content.TestScene;
using Game.Net.Session;
using LocalServer;
using Tests.Shared.Desktop;
using Zyvel.Core;

namespace Game.Desktop.Tests;

/// <summary>The status line of a game that is offline says why, and that another attempt is coming.</summary>
public sealed class StatusLineOfflineTests : IDisposable
{
    private readonly string prefsFile = Path.Combine(Path.GetTempPath(), $"status-{Guid.NewGuid():N}.json");
    private readonly PreferenceStore store;
    private readonly EngineHost host = new(new ManualClock());

    public StatusLineOfflineTests() => store = new PreferenceStore(prefsFile);

    public void Dispose()
    {
        // The handler has to be disconnected and destroyed while its host is still current, so
        // this comes before the host is disposed and the preference file deleted.
        Run(() =>
        {
            if (ServerHandler.Current is { } handler)
            {
                handler.Disconnect();
                GameObject.DestroyImmediate(handler.GameObject);
            }
        });
        host.Dispose();
        File.Delete(prefsFile);
    }

    /// <summary>
    /// The test awaits between steps and may resume on another thread, while the preference store
    /// is chosen per thread. Store and host are therefore set again on each call, and the store is
    /// let go when the action returns.
    /// </summary>
    private T Run<T>(Func<T> action)
    {
        using var current = Engine.Preferences.Preferences.UseOnThisThread(store);
        host.MakeCurrent();
        return action();
    }

    private void Run(Action action) => Run(() =>
    {
        action();
        return true;
    });

    [Theory]
    [InlineData("refused", true)]
    [InlineData("unauthorized", false)]
    [InlineData("not found", false)]
    public async Task TheStatusLineSaysWhyTheGameIsOffline(string why, bool retried)
    {
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions { ApiKey = "right-key" });
        var address = server.BaseAddress.GetLeftPart(UriPartial.Authority);
        var key = "right-key";
        switch (why)
        {
            case "refused":
                // Taking a free port and giving it up at once leaves an address where nothing
                // listens, so the connection is refused.
                var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
                listener.Start();
                address = "http://127.0.0.1:" + ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
                listener.Stop();
                break;
            case "unauthorized":
                key = "wrong-key";
                break;
            default:
                // A token this server never issued: its sign-in ends in "not-found-user".
                Run(() => Engine.Preferences.Preferences.SetString(ServerHandler.RefreshTokenKey, "a-token-nobody-knows"));
                break;
        }

        var config = new ZyvelConfig { ServerAddress = address, ApiKey = key, Version = "1.0", BuildName = "tests" };
        Run(() => SessionBootstrap.Start(config));
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        string text;
        do
        {
            // The host is stepped by zero time, so the polling itself does not run down the two
            // seconds of the retry text; the real delay below gives the network time to answer.
            Run(() => host.Step(0));
            text = Run(() => StatusLine.AccountText(ServerHandler.Current));
            await Task.Delay(2);
        }
        while (!text.StartsWith("offline (", StringComparison.Ordinal) && DateTime.UtcNow < deadline);

        Assert.StartsWith("offline (" + why, text);
        // Only the refused connection is expected to announce another attempt; a wrong key and an
        // unknown token are not.
        Assert.Equal(retried, text.Contains("retrying in 2 s", StringComparison.Ordinal));
    }
}
