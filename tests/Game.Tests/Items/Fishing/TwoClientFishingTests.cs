using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Character.Modules;
using Game.Content.Items.Fishing;
using Game.Items.Fishing;
using Game.Items.Tools;
using Game.Places.Fishing;
using Game.Tests.Character;
using Game.Tests.Net.World.Integration;

namespace Game.Tests.Items.Fishing;

/// <summary>A fish caught at a spot by one real client, on the local server, with the rod seen by the other.</summary>
[Collection(WorldServerCollection.Name)]
public sealed class TwoClientFishingTests
{
    private static ToolBehaviour Tools(RootCharacter person) => (ToolBehaviour)person.Modules[ToolBehaviour.Index];

    /// <summary>The people, the rod among the tools and the spot twenty-two metres ahead of the origin.</summary>
    private static Zyvel.GameNetwork.General.NetworkObject Prepare(WorldClient client)
    {
        var template = TwoClientPeople.Prepare(client, () => FishingRodTemplate.Register());
        client.Client.Run(() =>
        {
            var spot = new GameObject("pond");
            spot.Transform.Position = new Vector3(0, 0, 22);
            spot.AddComponent<FishingMine>();
            return true;
        });
        return template;
    }

    /// <summary>
    /// Frames of both clients that keep to the wall clock until <paramref name="done"/> holds: the server times the
    /// bite by its own clock, and a client racing ahead of it would reel in a fish that has not bitten yet.
    /// </summary>
    private static async Task<bool> RealTime(Func<bool> done, WorldClient[] clients, double seconds = 20)
    {
        var wall = Stopwatch.StartNew();
        var last = 0.0;
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            var now = wall.Elapsed.TotalSeconds;
            var step = Math.Clamp(now - last, 0.001, 0.05);
            last = now;
            foreach (var c in clients)
            {
                c.Client.Step(step);
            }
            if (done())
            {
                return true;
            }
            await Task.Delay(5);
        }
        return false;
    }

    [Fact]
    public async Task AFishCaughtAtTheSpotGoesIntoTheBackpackAndTheOtherClientSeesTheRodReelItIn()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (server, a, b) = world;
        var personA = Prepare(a);
        Prepare(b);
        await world.JoinBoth();
        var (ana, anaOnB) = await TwoClientPeople.SpawnSeenOnBoth(a, b, personA, "Ana", Vector3.Zero);
        // Her modules start on her first frames, and a starting tool module empties the hand: the rod comes after.
        await WorldPump.Settle([a, b], 200);

        a.Client.Run(() =>
        {
            Tools(ana).EquipTool(ToolData.LoadToolData(FishingRodTemplate.Name));
            return true;
        });
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => Tools(anaOnB).CurrentPlayMode is FishingPlayMode), [a, b]), "the rod on B");
        var play = a.Client.Run(() => (FishingPlayMode)Tools(ana).CurrentPlayMode!);
        var copy = b.Client.Run(() => (FishingPlayMode)Tools(anaOnB).CurrentPlayMode!);

        Assert.True(a.Client.Run(() => play.BeginCast()));
        await WorldPump.Settle([a, b], 200);
        a.Client.Run(() =>
        {
            play.ReleaseCast();
            return true;
        });
        var seenOnB = new List<FishingState>();
        Assert.True(await RealTime(() =>
        {
            if (b.Client.Run(() => copy.State) is var s && (seenOnB.Count == 0 || seenOnB[^1] != s))
            {
                seenOnB.Add(s);
            }
            // Each frame of the bite, one press of the reel button.
            return a.Client.Run(() =>
            {
                if (play.State == FishingState.Bite)
                {
                    play.PressReel();
                }
                return play.State == FishingState.Caught;
            });
        }, [a, b]), a.Client.Run(() => $"A's rod is {play.State}"));

        var account = a.AccountId;
        Assert.True(await WorldPump.Until(() => server.GetClientData(account)?["backpack"]?["main"]?["fish"]?["count"]?.GetValue<int>() == 1, [a, b]), "the fish in the backpack");
        Assert.True(await WorldPump.Until(() =>
        {
            if (b.Client.Run(() => copy.State) is var s && seenOnB[^1] != s)
            {
                seenOnB.Add(s);
            }
            return seenOnB.Contains(FishingState.Caught);
        }, [a, b]), "B saw " + string.Join(",", seenOnB));
        Assert.Contains(FishingState.Bite, seenOnB);
        Assert.Equal(a.Client.Run(() => play.Landing), b.Client.Run(() => copy.Landing));

        // The server lands no second fish on the same bite, whatever the client says.
        LandedFishAnswer? again = null;
        a.Client.Run(() =>
        {
            ScriptFishingServer.Instance.LandFish("pond", r => again = r);
            return true;
        });
        Assert.True(await WorldPump.Until(() => again is not null, [a, b]), "the second answer");
        Assert.Equal("fishing_nothing_hooked", again!.error);
    }
}
