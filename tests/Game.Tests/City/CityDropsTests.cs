/*
 * Plays two clients, A and B, against one local server and follows single units of a resource from
 * the ground to a backpack. Each test starts a server, joins A and then B, and acts through the
 * Player record, which runs its reads and actions inside that client's game. Because the results
 * travel between the games, a test acts, then waits with time.Until for both sides to show the
 * outcome, and only then compares counts. The order of joining matters: A, in first, holds the
 * things that lie in the world.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Content.City;
using Game.Core.Shared;
using Game.Core.World;
using Game.Places;
using Game.Places.Drops;
using Game.Tests.Net.Session;
using Game.Tests.Net.World.Integration;
using LocalServer;
using Zyvel.GameNetwork.General;

namespace Game.Tests.City;

/// <summary>The spilt apples in two whole games against the local server: each unit goes to one player only.</summary>
[Collection(WorldServerCollection.Name)]
[Trait("Group", "city")]
public sealed class CityDropsTests
{
    /// <summary>
    /// One player's game as the tests see it. Everything goes through Client.Run, so that static
    /// instances such as ShareResource.Instance are those of this client and not of the other one.
    /// </summary>
    private sealed record Player(TestClient Client, GameSceneLoader Loader)
    {
        /// <summary>
        /// Counts only drops that are alive, active and not mirrors. Names are matched by their
        /// beginning, and the result is empty while the client has no world yet.
        /// </summary>
        public DropResource[] Drops() => Client.Run(() => GameNetworkHandler.Existing is { } world
            ? world.NetObjects.Values.Where(o => EngineObject.IsAlive(o) && !o.IsMirror && o.GameObject.ActiveInHierarchy && o.GameObject.Name.StartsWith(CityDrops.TemplateName, StringComparison.Ordinal))
                .Select(o => o.GetComponent<DropResource>()!).ToArray()
            : []);

        public int Apples() => Count("apple");

        /// <summary>
        /// Gives -1 when there is no backpack or no resource of that name, so a game that is not
        /// ready is not mistaken for one that holds none.
        /// </summary>
        public int Count(string name) => Client.Run(() =>
            ShareResource.Instance.mainBackpack is { } b && ShareResource.Instance.AllResources.FirstOrDefault(r => r?.name == name) is { } kind ? b.CountOf(kind) : -1);

        /// <summary>
        /// Null once no living, active dummy is left, which is how the tests see that it broke.
        /// </summary>
        public TrainingDummy? Dummy() => Client.Run(() => GameObject.FindObjectsOfType<TrainingDummy>().FirstOrDefault(d => EngineObject.IsAlive(d) && d.GameObject.ActiveInHierarchy));

        /// <summary>
        /// Tells the dummy's wood from the spilt apples, which Drops returns as well.
        /// </summary>
        public DropResource[] Wood() => Drops().Where(d => Client.Run(() => d.Resource?.name == TrainingDummy.Spoils)).ToArray();

        public bool SlotShown() => Client.Run(() => InteractionHandler.Instance?.uIDropResourceSlot is { GameObject.ActiveSelf: true });

        /// <summary>
        /// Needs the slot to be there, so the tests wait for SlotShown first.
        /// </summary>
        public void Tap() => Client.Run(() => InteractionHandler.Instance!.uIDropResourceSlot!.Click());

        /// <summary>
        /// Sets the transform and the physics body alike, so the person is at the point for both.
        /// </summary>
        public void Stand(Vector3 point) => Client.Run(() =>
        {
            var person = WorldManager.Instance!.LocalCharacter!;
            person.Transform.Position = point;
            person.GetComponent<Rigidbody>()?.MovePosition(point);
        });
    }

    /// <summary>
    /// Opens the city and hands the client to the shared clock before it signs in, so that
    /// time.Until can carry it into the world. The number of people is the least this client must
    /// see: 1 for the first to join, 2 for the second. Only the joining client is asked, so tests
    /// that need both games to agree wait for that themselves.
    /// </summary>
    private static async Task<Player> Join(LocalGameServer server, CityGames.RealTime time, int people)
    {
        var client = new TestClient();
        var player = new Player(client, CityGames.OpenCity(client, new Engine.Input.HeadlessInput()));
        time.Add(client);
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        Assert.True(await time.Until(() => CityGames.InWorld(client) && client.Run(() => player.Loader.City is not null)
            && client.Run(() => WorldManager.Instance!.Characters.Count) >= people), "in the world");
        return player;
    }

    [Fact]
    public async Task TwoPlayersEachPickOneSpiltAppleAndBothWorldsSeeThemGo()
    {
        await using var server = await SessionServer.StartAsync();
        // Set before anyone signs in, since Join never asks for the world by itself.
        server.World.Options.JoinOnSignIn = true;
        var time = new CityGames.RealTime();
        var a = await Join(server, time, 1);
        using var ca = a.Client;
        var b = await Join(server, time, 2);
        using var cb = b.Client;
        Assert.True(await time.Until(() => a.Drops().Length == 2 && b.Drops().Length == 2, 10), $"two apples on both: {a.Drops().Length}/{b.Drops().Length}");
        // Backpacks may already hold apples, so later checks are relative to these counts.
        var before = (a.Apples(), b.Apples());

        // B reaches for an apple A's game holds: it is asked of A and lands in B's backpack only.
        b.Stand(CityDrops.Spilt[0] + new Vector3(0, 0.85f, 0));
        Assert.True(await time.Until(b.SlotShown, 5), "B is offered the apple");
        b.Tap();
        // Three things must hold at the same moment: B gained one, and one drop is left in each
        // game. An apple that vanished in B's game alone would run out the time.
        Assert.True(await time.Until(() => b.Apples() == before.Item2 + 1 && a.Drops().Length == 1 && b.Drops().Length == 1, 10),
            $"B holds one more, one apple left on both: B {b.Apples()}, drops {a.Drops().Length}/{b.Drops().Length}");
        Assert.Equal(before.Item1, a.Apples());

        a.Stand(CityDrops.Spilt[1] + new Vector3(0, 0.85f, 0));
        Assert.True(await time.Until(a.SlotShown, 5), "A is offered the other apple");
        a.Tap();
        Assert.True(await time.Until(() => a.Apples() == before.Item1 + 1 && a.Drops().Length == 0 && b.Drops().Length == 0, 10),
            $"A holds one more, none left: A {a.Apples()}, drops {a.Drops().Length}/{b.Drops().Length}");
        // B's count must not have moved again when A took the second apple.
        Assert.Equal(before.Item2 + 1, b.Apples());
    }

    // A's game, in first, owns the dummy: B's hits go to it, A's are decided at home. Either way B picks the wood up
    // through the server, and the breaker's side gains nothing from the break itself.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ADummyBrokenByEitherGameLeavesItsWoodWhichBPicksUpThroughTheServer(bool aBreaksIt)
    {
        await using var server = await SessionServer.StartAsync();
        server.World.Options.JoinOnSignIn = true;
        var time = new CityGames.RealTime();
        var a = await Join(server, time, 1);
        using var ca = a.Client;
        var b = await Join(server, time, 2);
        using var cb = b.Client;
        // Both games must show the dummy at full health first, or the exact health expected after
        // the hit could not be compared.
        Assert.True(await time.Until(() => a.Dummy() is { Health: TrainingDummy.StartHealth } && b.Dummy() is { Health: TrainingDummy.StartHealth }, 10), "the dummy stands whole on both");
        var before = (a.Count(TrainingDummy.Spoils), b.Count(TrainingDummy.Spoils));
        var breaker = aBreaksIt ? a : b;

        breaker.Client.Run(() =>
        {
            var dummy = breaker.Dummy()!;
            // Health is counted in whole numbers: a hit of 12.4 must take off 12, in both games.
            dummy.RequestDamage(null, dummy.ThrowHitPoint, Vector3.UnitZ, 12.4f);
        });
        Assert.True(await time.Until(() => a.Dummy() is { Health: TrainingDummy.StartHealth - 12 } && b.Dummy() is { Health: TrainingDummy.StartHealth - 12 }, 5),
            $"one hit on both: A {a.Dummy()?.Health}, B {b.Dummy()?.Health}");
        // Sent only after both games showed the first hit; 100 has to be enough to break what is
        // left.
        breaker.Client.Run(() =>
        {
            var dummy = breaker.Dummy()!;
            dummy.RequestDamage(null, dummy.ThrowHitPoint, Vector3.UnitZ, 100f);
        });
        Assert.True(await time.Until(() => a.Dummy() is null && b.Dummy() is null && a.Wood().Length == 1 && b.Wood().Length == 1, 10),
            $"the dummy gone and its wood on both: wood {a.Wood().Length}/{b.Wood().Length}");
        // Compares both counts at once: neither player may have gained wood when the dummy broke,
        // the one who broke it included.
        Assert.Equal(before, (a.Count(TrainingDummy.Spoils), b.Count(TrainingDummy.Spoils)));

        b.Stand(CityCreatures.DummyPoint + new Vector3(0, 1f, 0));
        Assert.True(await time.Until(b.SlotShown, 5), "B is offered the wood");
        b.Tap();
        Assert.True(await time.Until(() => b.Count(TrainingDummy.Spoils) == before.Item2 + 1 && a.Wood().Length == 0 && b.Wood().Length == 0, 10),
            $"B holds the wood, none left: B {b.Count(TrainingDummy.Spoils)}, wood {a.Wood().Length}/{b.Wood().Length}");
        Assert.Equal(before.Item1, a.Count(TrainingDummy.Spoils));

        // The unit was granted by the server on B's own request, not merged from what B's game says it holds.
        var accountB = b.Client.Run(() => Zyvel.Core.ServerHandler.Instance.AccountId);
        // Assert.Single fails on none and on two, so exactly one such request may have come from
        // both players together.
        var pick = Assert.Single(server.ReceivedRequests, r => r.Name == Protocol.Account.CombatRequests.CollectDrop);
        Assert.Equal(accountB, pick.AccountId);
        Assert.Equal(TrainingDummy.Spoils, pick.Args[0]?.GetValue<string>());
    }

    // A's own drop (the shift-5 path): the unit leaves A's backpack on the server once, whichever of A's sync and its
    // spawn the server sees first, and B's pick-up gains it. A game that believes it holds a unit the server does not
    // hold drops nothing anyone can see or pick.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ADropFromTheBackpackIsChargedByTheServerOnceAndOnlyForAUnitItHolds(bool serverHolds)
    {
        await using var server = await SessionServer.StartAsync();
        server.World.Options.JoinOnSignIn = true;
        var time = new CityGames.RealTime();
        var a = await Join(server, time, 1);
        using var ca = a.Client;
        var b = await Join(server, time, 2);
        using var cb = b.Client;
        Assert.True(await time.Until(() => a.Drops().Length == 2 && b.Drops().Length == 2, 10), "the spilt apples lie on both");
        var accountA = a.Client.Run(() => Zyvel.Core.ServerHandler.Instance.AccountId);
        // Reads the server's own record of A's backpack, not what A's game shows. A missing entry
        // at any level counts as 0.
        int ServerApples() => (int?)server.GetClientData(accountA)?["backpack"]?["main"]?["apple"]?["count"] ?? 0;

        // Sets the start on the server: two apples in one case, none in the other. The wait below
        // makes sure A's game has taken this over before anything is dropped.
        await server.SyncChangeAsync(accountA, Protocol.Account.SyncChangeNames.ClientFlexData, new System.Text.Json.Nodes.JsonObject
        {
            ["backpack"] = new System.Text.Json.Nodes.JsonObject { ["main"] = new System.Text.Json.Nodes.JsonObject { ["apple"] = new System.Text.Json.Nodes.JsonObject { ["count"] = serverHolds ? 2 : 0 } } },
        });
        Assert.True(await time.Until(() => a.Apples() == (serverHolds ? 2 : 0), 5), "A's game hears what it holds");
        if (!serverHolds)
        {
            // Only A's game thinks it has one; nothing of it goes to the server.
            a.Client.Run(() => ShareResource.Instance.mainBackpack!.EntryFor(ShareResource.Instance.AllResources.First(r => r?.name == "apple")!)
                .Node.Child("count").SetFromServer("1", Game.Core.DataNode.KindInteger));
        }

        // Counts the syncs the server received from A. The number is taken before the drop, so
        // that a later, higher one proves a new sync.
        int SyncsOfA() => server.ReceivedRequests.Count(r => r.AccountId == accountA && r.Name == Protocol.Account.RequestNames.SyncClientFlexData);
        var syncs = SyncsOfA();
        var b0 = b.Apples();
        a.Stand(CityScene.StartPoint + new Vector3(-6f, 0f, -6f));
        // The drop must start in both cases, as A's game believes it has an apple either way; what
        // differs is what comes of it.
        Assert.True(a.Client.Run(() => WorldManager.Instance!.LocalCharacter!.Modules[Game.Character.Modules.ItemDropBehaviour.Index] is Game.Character.Modules.ItemDropBehaviour drop
            && drop.StartDrop(ShareResource.Instance.AllResources.First(r => r?.name == "apple"))), "A drops an apple");
        // The result is left unread because in one case the third drop must not come: then the
        // full five seconds pass, and the next line checks that there are still two.
        await time.Until(() => b.Drops().Length == 3, 5);
        Assert.Equal(serverHolds ? 3 : 2, b.Drops().Length);
        Assert.True(await time.Until(() => a.Apples() == (serverHolds ? 1 : 0), 5), $"A's game shows what is left: {a.Apples()}");
        // Waits for a sync newer than the drop and for nothing left to send, so that the count
        // read next includes whatever the sync changed. If both the spawn and the sync were
        // charged, the server would go from 2 to 0 and not to 1.
        Assert.True(await time.Until(() => SyncsOfA() > syncs && !a.Client.Run(() => Zyvel.Core.ServerHandler.Instance.FlexDirty), 5), "A's game synced its lowered count");
        Assert.Equal(serverHolds ? 1 : 0, ServerApples());
        if (!serverHolds)
        {
            return;
        }

        // The dropped apple is the one more than 1 m from both spilt ones; Single throws if none
        // or several fit. A was moved away from the start before dropping it.
        var dropped = b.Drops().Single(d => CityDrops.Spilt.All(p => Vector3.Distance(p, b.Client.Run(() => d.Transform.Position)) > 1f));
        b.Stand(b.Client.Run(() => dropped.Transform.Position) + new Vector3(0, 0.85f, 0));
        Assert.True(await time.Until(b.SlotShown, 5), "B is offered the dropped apple");
        b.Tap();
        Assert.True(await time.Until(() => b.Apples() == b0 + 1 && b.Drops().Length == 2, 10), $"B picked it up: B {b.Apples()}, drops {b.Drops().Length}");
        // B's pick-up must not charge A again: the server still has one apple for A.
        Assert.Equal(1, ServerApples());
    }
}
