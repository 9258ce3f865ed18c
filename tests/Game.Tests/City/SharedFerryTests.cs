using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Game.Content.City;
using Game.Core;
using Game.Core.World;
using Game.Tests.Net.Session;
using Game.Tests.Net.World.Integration;

namespace Game.Tests.City;

/// <summary>Two games in one world, each running at the wall clock's pace as a real game does, against the local server.</summary>
[Collection(WorldServerCollection.Name)]
[Trait("Group", "city")]
public sealed class SharedFerryTests
{
    /// <summary>A frame this much longer than the loop's own pace (about 10 ms) is a stall of the machine.</summary>
    private const double StallSeconds = 0.05;

    private static Vector3 Ferry(TestClient client) => client.Run(() => GameObject.Find("Ferry slab")!.GetComponent<Rigidbody>()!.Position);

    [Fact]
    public async Task TwoGamesJoinedTenSecondsApartSeeOneFerryAndARiderStandsOnItOnBoth()
    {
        await using var server = await SessionServer.StartAsync();
        server.World.Options.JoinOnSignIn = true;
        using var a = new TestClient();
        using var b = new TestClient();
        var time = new CityGames.RealTime();
        CityGames.OpenCity(a, new HeadlessInput());
        time.Add(a);
        Assert.True(await a.SignIn(SessionServer.ConfigFor(server)));
        Assert.True(await time.Until(() => CityGames.InWorld(a)), "A is in the world");

        await time.For(10);
        CityGames.OpenCity(b, new HeadlessInput());
        time.Add(b);
        Assert.True(await b.SignIn(SessionServer.ConfigFor(server)));
        Assert.True(await time.Until(() => CityGames.InWorld(b) && b.Run(() => WorldManager.Instance!.Characters.Count) == 2), "B is in the world with A");
        // A few seconds of clock messages settle the reckoning: the best of them, read soonest after it was sent, stands.
        await time.For(3);

        // Each game shows the ferry where the world's clock puts it at that game's frame. A loaded machine steps the
        // two games one after the other, so they are compared at one moment of the wall clock: where each game's
        // clock (read at its own frame) puts the ferry then.
        var worst = 0f;
        var measured = 0;
        var stalled = 0;
        var timetable = a.Run(() => GameObject.Find("Ferry slab")!.GetComponent<Game.Content.TestScene.PlatformMover>()!);
        while (measured < 150 && stalled < 450)
        {
            await time.Frame();
            // A frame far longer than a frame is a stall of the loaded machine: the ferry shown then trails what the
            // clock says by the stall, which measures the machine, not the game. Such frames are left out and
            // counted, and 150 ordinary frames are compared all the same.
            if (time.LastStep(a) > StallSeconds || time.LastStep(b) > StallSeconds)
            {
                stalled++;
                continue;
            }

            measured++;

            var (clockA, shownA) = a.Run(() => (CityScene.WorldClock(), Ferry(a)));
            var (clockB, shownB) = b.Run(() => (CityScene.WorldClock(), Ferry(b)));
            Assert.True(Vector3.Distance(shownA, timetable.At(clockA)) < 0.15f, $"A's ferry {shownA} is where its clock puts it");
            Assert.True(Vector3.Distance(shownB, timetable.At(clockB)) < 0.15f, $"B's ferry {shownB} is where its clock puts it");
            var moment = time.SteppedTo(a);
            var offsetA = clockA - time.SteppedTo(a);
            var offsetB = clockB - time.SteppedTo(b);
            worst = MathF.Max(worst, Vector3.Distance(timetable.At(moment + offsetA), timetable.At(moment + offsetB)));
        }
        Assert.True(measured == 150, $"the machine stalled in {stalled} frames, leaving {measured} to compare");
        Assert.True(worst < 0.3f, $"the two games' ferries lie {worst} m apart ({stalled} stalled frames left out)");

        // B walks down to the promenade, where the whole crossing is within its view radius (the world sends each
        // game only what is near it, and the ferry's far landing lies beyond that from the start).
        b.Run(() =>
        {
            var person = WorldManager.Instance!.LocalCharacter!;
            var quay = new Vector3(0f, person.Transform.Position.Y, CityScene.WaterEdge - 3f);
            person.Transform.Position = quay;
            person.GetComponent<Rigidbody>()!.MovePosition(quay);
        });
        await time.For(1.5);

        // A steps onto the deck; B sees A's person stand on B's ferry while it runs.
        var idA = a.Run(() =>
        {
            var person = WorldManager.Instance!.LocalCharacter!;
            var deck = GameObject.Find("Ferry slab")!.GetComponent<Rigidbody>()!.Position + new Vector3(0.5f, 1.2f, 0.5f);
            person.Transform.Position = deck;
            person.GetComponent<Rigidbody>()!.MovePosition(deck);
            return person.NetworkObject!.NetworkId;
        });
        await time.For(1.5);
        var aboard = 0;
        for (var i = 0; i < 120; i++)
        {
            await time.Frame();
            var seen = b.Run(() => WorldManager.Instance!.Characters.Single(c => c.NetworkObject!.NetworkId == idA).Position);
            var offset = seen - Ferry(b);
            if (MathF.Abs(offset.X) < 2f && MathF.Abs(offset.Z) < 2.3f && offset.Y is > 0.9f and < 1.4f)
            {
                aboard++;
            }
        }
        Assert.True(aboard > 110, $"B saw A aboard in {aboard} of 120 frames");
        Assert.Empty(a.Log.Errors.Undeclared());
        Assert.Empty(b.Log.Errors.Undeclared());
    }
}
