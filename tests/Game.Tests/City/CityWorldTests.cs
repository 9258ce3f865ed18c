/*
 * Runs the world manager and the city against a local server over loopback, checking timed
 * position saves, the cache calls, the server button's title and two players who see each other
 * walk. Each test starts a server and signs in one or more TestClients, whose state is read and
 * changed inside Run. Game time passes when a client is stepped, while replies arrive in real
 * time. Fixed stretches of game time therefore go through Advance or Frames, and waits for the
 * network go through PumpUntil or Pump, which give up after a timeout. Saved positions are checked
 * on both sides: in the client's flex data and in the server's stored account.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Core;
using Engine.Input;
using Game.Character;
using Game.Content.City;
using Game.Core;
using Game.Core.World;
using Game.Tests.Net.Session;
using Game.Tests.Net.World.Integration;
using LocalServer;
using Protocol.Account;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace Game.Tests.City;

/// <summary>The world manager and the city against the local server over loopback: saving, the cache, the server choice, and two players walking.</summary>
[Collection(WorldServerCollection.Name)]
public sealed class CityWorldTests
{
    /// <summary>
    /// The server's copy of the position; null as long as the account or any node on the path is
    /// missing, so it can be polled before the first save arrives.
    /// </summary>
    private static JsonNode? StoredSpawn(LocalGameServer server, string account) =>
        server.GetClientData(account)?["game"]?["spawn"]?["position"];

    /// <summary>A stored coordinate: numbers travel as invariant text in the client data.</summary>
    private static float? Coordinate(JsonNode? position, string axis) =>
        position?[axis] is JsonValue v && v.TryGetValue<string>(out var text) && float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : null;

    /// <summary>
    /// The client's copy of the saved x. NaN stands for nothing saved yet, a value no real position
    /// can be mistaken for.
    /// </summary>
    private static float StoredX(TestClient client) => client.Run(() =>
        ServerHandler.Instance.ClientFlexData.Has("game")
            ? ServerHandler.Instance.ClientFlexData.Child("game").Child("spawn").Child("position").Child("x").GetFloat(float.NaN)
            : float.NaN);

    [Fact]
    public async Task ThePositionIsSavedEvery15SecondsButNotInANoSaveZoneAndAgainAtTheNextTickAfterLeavingIt()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        var account = client.Run(() => ServerHandler.Instance.AccountId);
        var (world, person, zone) = client.Run(() =>
        {
            var w = new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();
            w.ConnectOnStart = false;
            var p = new GameObject("Person").AddComponent<RootCharacter>();
            p.Transform.Position = new Vector3(1, 2, 3);
            w.LocalCharacter = p;
            return (w, p, new GameObject("Zone").AddComponent<IgnoreSavePosition>());
        });

        // 14.8 s and then 0.4 s bring the clock from just before the 15 s tick to 15.2 s, just
        // after it.
        await client.Advance(14.8);
        Assert.True(float.IsNaN(StoredX(client)), "nothing before 15 s");
        await client.Advance(0.4);
        Assert.Equal(1f, StoredX(client));
        // The client's data changes at the tick, but the server gets it over the network, so this
        // is polled.
        Assert.True(await client.PumpUntil(() => Coordinate(StoredSpawn(server, account), "z") == 3f), "the position reaches the account");

        client.Run(() =>
        {
            world.AddIgnoreSavePosition(zone);
            person.Transform.Position = new Vector3(4, 5, 6);
        });
        // Four full save periods pass inside the zone, and the stored x stays 1 although the
        // person stands at 4.
        await client.Advance(60);
        Assert.Equal(1f, StoredX(client));

        client.Run(() => world.RemoveIgnoreSavePosition(zone));
        // Despite the variable's name, this is the time already run since the last tick. With 0.2
        // s on the timer the next advance is 14.5 s, which ends at 14.7 with nothing saved; 0.6 s
        // more passes 15 and saves. Leaving the zone neither saves at once nor restarts the timer.
        var left = client.Run(() => world.SaveTimer);
        Assert.InRange(left, 0f, 15f);
        await client.Advance(15 - left - 0.3);
        Assert.Equal(1f, StoredX(client));
        await client.Advance(0.6);
        Assert.Equal(4f, StoredX(client));
        Assert.True(await client.PumpUntil(() => Coordinate(StoredSpawn(server, account), "x") == 4f));
    }

    [Fact]
    public async Task TheCacheSendsWithOrWithoutACallbackAndTheServerChoiceNamesTheButton()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        var world = client.Run(() =>
        {
            var screens = new GameObject("Screens");
            // The button is hung on the window before ConnectToWorld runs, so the title has
            // somewhere to go when the server's details arrive.
            screens.AddComponent<Game.Ui.Hud.UIGameWindow>().uIChangeServerButton = screens.AddComponent<Game.Ui.Screens.Social.UIChangeServerButton>();
            return new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();
        });
        var key = WorldManager.PlaceKey(7, "uses");
        Assert.Equal("7_uses", key);
        double? counted = null;
        string? got = null;
        bool? exists = null;
        var set = false;
        client.Run(() =>
        {
            // Sent without a callback, this increment must still reach the server: the next one
            // reports 2 + 3 = 5.
            world.CacheIncrement(key, 2, TimeSpan.FromMinutes(5), null);
            world.CacheIncrement(key, 3, TimeSpan.FromMinutes(5), v => counted = v);
            world.CacheSet("7_note", "hello", TimeSpan.FromMinutes(1), () => set = true);
            // Nothing has set this key, so the callback receives the fallback.
            world.CacheGet("7_none", "fallback", v => got = v);
            world.CacheExists("7_note", v => exists = v);
            world.ConnectToWorld();
        });
        // The replies come at their own pace, so the wait ends when every callback has run and the
        // server's details are in.
        Assert.True(await client.PumpUntil(() => counted is not null && got is not null && exists is not null && set && world.ServerInfo is not null));
        Assert.Equal(5d, counted);
        Assert.Equal("fallback", got);
        Assert.True(exists);

        // Looks at what was really sent. Each script call carries its method name and an argument
        // list, in which index 1 is the key, 2 the amount and 3 the lifetime as text, here
        // 00:05:00 for five minutes.
        var calls = server.ReceivedRequests.Where(r => r.Name == RequestNames.LiveScriptRpc).Select(r => r.Args[0]!).ToList();
        var inc = calls.Where(c => (string?)c["method"] == ScriptMethods.CacheIncrement).ToList();
        Assert.Equal(2, inc.Count);
        Assert.Equal(key, (string?)inc[0]["args"]![1]);
        Assert.Equal(2d, (double?)inc[0]["args"]![2]);
        Assert.Equal("00:05:00", (string?)inc[0]["args"]![3]);
        Assert.Equal(world.ServerInfo!.Title, client.Run(() => Game.Ui.Hud.UIGameWindow.Instance!.uIChangeServerButton!.Title));
        Assert.False(string.IsNullOrEmpty(world.ServerInfo.Title));
    }

    /// <summary>The local server as its own program starts it (in memory, every player sent on into the world), until <paramref name="stop"/>.</summary>
    private static async Task<(LocalGameServer Server, Task<int> Run)> Standalone(CancellationToken stop)
    {
        // The server's start callback completes this source; the option keeps the waiting test
        // from running on inside that callback.
        var started = new TaskCompletionSource<LocalGameServer>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Port 0 lets the system pick a free port, so parallel runs do not collide. The task ends
        // when the server stops, so it is handed back unawaited for the caller to check.
        var run = StandaloneServer.RunAsync(
            ["--port", "0", "--in-memory"],
            name => name == "LOCALSERVER_API_KEY" ? SessionServer.ApiKey : null,
            TextWriter.Null,
            TextWriter.Null,
            s => started.TrySetResult(s),
            stop);
        return (await started.Task.WaitAsync(TestClient.NetworkTimeout), run);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TwoPlayersInTheCitySeeEachOtherAndTheWalkByTheKeysIsSyncedAndSaved(bool standalone)
    {
        using var stop = new CancellationTokenSource();
        // A session server has no program run to wait for, so a finished task with exit code 0
        // stands in and the cleanup below fits both cases.
        var (server, run) = standalone ? await Standalone(stop.Token) : (await SessionServer.StartAsync(), Task.FromResult(0));
        // Null for the standalone server, which is ended by the stop token instead; await using
        // skips null.
        await using var owned = standalone ? null : server;
        if (!standalone)
        {
            server.World.Options.JoinOnSignIn = true;
        }
        try
        {
            await WalkTogether(server);
        }
        finally
        {
            // Runs even when the walk fails: the standalone program is told to stop and must end
            // with exit code 0 within the timeout.
            await stop.CancelAsync();
            Assert.Equal(0, await run.WaitAsync(TestClient.NetworkTimeout));
        }
    }

    private static async Task WalkTogether(LocalGameServer server)
    {
        using var a = new TestClient();
        using var b = new TestClient();
        var keys = new HeadlessInput();
        // The city is created before signing in. A keeps its input in a variable so that the test
        // can work its keys; B's is never touched.
        a.Run(() =>
        {
            a.Host.Input = keys;
            Game.Content.Shared.GameContent.Register(a.Host.Content);
            GameSceneLoader.Create("local");
        });
        b.Run(() =>
        {
            b.Host.Input = new HeadlessInput();
            Game.Content.Shared.GameContent.Register(b.Host.Content);
            GameSceneLoader.Create("local");
        });
        Assert.True(await a.SignIn(SessionServer.ConfigFor(server)));
        Assert.True(await b.SignIn(SessionServer.ConfigFor(server)));
        var accountA = a.Run(() => ServerHandler.Instance.AccountId);

        // Gives 0 until the world manager exists, so it can be polled from the first frame.
        int Seen(TestClient c) => c.Run(() => WorldManager.Instance?.Characters.Count ?? 0);
        bool HasLocal(TestClient c) => c.Run(() => WorldManager.Instance?.LocalCharacter is not null);
        Assert.True(await Pump([a, b], () => HasLocal(a) && HasLocal(b) && Seen(a) == 2 && Seen(b) == 2), $"each sees both people: {HasLocal(a)} {HasLocal(b)} {Seen(a)} {Seen(b)}\n{a.Log.All}");

        var start = a.Run(() => WorldManager.Instance!.LocalCharacter!.Position);
        // Fresh players are spread along the street by their world player number, and under load the second game
        // can join first: A's place is the one its own number gives.
        var playerA = a.Run(() => GameNetworkHandler.Existing!.LocalPlayer!.PlayerId);
        Assert.Equal(WorldManager.SpreadSpawn(CityScene.StartPoint, playerA).X, start.X, 1);
        // The network id is the same in both games, so it is how B's list is searched for A's
        // person.
        var idA = a.Run(() => WorldManager.Instance!.LocalCharacter!.NetworkObject!.NetworkId);
        Assert.Equal("Player1", b.Run(() => WorldManager.Instance!.Characters.Single(c => c.NetworkObject!.NetworkId == idA).Nickname));

        keys.Press(KeyCode.W);
        await Frames([a, b], 3.0);
        keys.Release(KeyCode.W);
        // The axes ease out; a second later the stick is at rest.
        await Frames([a, b], 1.0);
        var walked = a.Run(() => WorldManager.Instance!.LocalCharacter!.Position);
        // Height is left out, so a step or slope does not count as distance walked. Three seconds
        // of W must cover 10 to 16 m, roughly 3.3 to 5.3 m/s.
        var flat = new Vector2(walked.X - start.X, walked.Z - start.Z);
        Assert.InRange(flat.Length(), 10f, 16f);
        Assert.Equal(0f, a.Run(() => InputSystemManager.leftStick!.value_2d.Length()), 3);

        // B shows A where A is, once the last records are in.
        Assert.True(await Pump([a, b], () =>
            Vector3.Distance(b.Run(() => WorldManager.Instance!.Characters.Single(c => c.NetworkObject!.NetworkId == idA).Position), walked) < 0.3f), "B sees A's walk");
        Assert.True(b.Run(() => WorldManager.Instance!.GetCharactersInRadius(walked, 1f, includeAll: false).Count == 1), "B finds A near where A went");

        // 16 s is longer than the 15 s save period, so at least one save falls after the walk. The
        // coarser 0.1 s frame makes that 160 steps instead of 960.
        await Frames([a, b], 16.0, frame: 0.1);
        Assert.True(await Pump([a, b], () => Coordinate(StoredSpawn(server, accountA), "z") is { } z && MathF.Abs(z - walked.Z) < 0.01f), "A's position is saved and synced");
        Assert.Empty(a.Log.Errors.Undeclared());
        Assert.Empty(b.Log.Errors.Undeclared());
    }

    /// <summary>
    /// Steps every client by 1/60 s and then tests the condition, until it holds or the real-time
    /// limit passes. The short delay lets network work run between rounds. A timeout returns false,
    /// so the caller's assertion can say what was awaited.
    /// </summary>
    private static async Task<bool> Pump(TestClient[] clients, Func<bool> done)
    {
        var deadline = DateTime.UtcNow + TestClient.NetworkTimeout;
        while (DateTime.UtcNow < deadline)
        {
            foreach (var c in clients)
            {
                c.Step(1.0 / 60);
            }
            if (done())
            {
                return true;
            }
            await Task.Delay(2);
        }
        return false;
    }

    private static async Task Frames(TestClient[] clients, double seconds, double frame = 1.0 / 60)
    {
        // Counts game time, whatever the wall clock says. The tiny margin stops rounding in the
        // running sum from adding a step: 3 s at 1/60 s is 180 steps, not 181.
        for (var t = 0.0; t < seconds - 1e-9; t += frame)
        {
            foreach (var c in clients)
            {
                c.Step(frame);
            }
            await Task.Delay(1);
        }
    }
}
