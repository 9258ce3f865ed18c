/*
 * Checks that the city's main ways are open and its fixtures solid. Some tests walk the own person
 * with the W key and compare where it ends with where it began; others ask the physics or the lamp
 * posts' positions directly. Each test opens its own city through CityFixtureTests and lets the
 * host step before it reads positions or colliders.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Game.Content.City;

namespace Game.Tests.City;

/// <summary>What a new player walks into first: the start, the bus stop, the lamps, the pier and the bank's door.</summary>
[Trait("Group", "city")]
public sealed class CityClearWayTests
{
    [Fact]
    public void WalkingForwardFromTheStartForThreeSecondsEndsAtLeastTwelveMetresAhead()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var (person, keys) = CityFixtureTests.OwnPerson(host, city, CityScene.StartPoint);
            CityFixtureTests.Run(host, 0.2);
            // The camera at the start looks north, as the world's axes do.
            person.GetComponent<CityWalker>()!.View = null;
            var start = person.Position;

            // Twelve metres in three seconds asks for a mean of at least 4 m/s, so catching on
            // something along the way fails the test. The check on X below also fails a walk that
            // was pushed aside.
            keys.Press(KeyCode.W);
            CityFixtureTests.Run(host, 3.0);
            keys.Release(KeyCode.W);
            CityFixtureTests.Run(host, 0.5);

            Assert.True(person.Position.Z - start.Z >= 12f, $"walked from {start} to {person.Position}");
            Assert.Equal(start.X, person.Position.X, 1);
        }
    }

    /// <summary>
    /// Points that must lie inside something solid. They are functions because the city exists only
    /// once the test has opened it; each offset is measured from the fixture's own position, except
    /// the street lamp's, which follows from the road's measures.
    /// </summary>
    public static TheoryData<string, Func<CityScene, Vector3>> Fixtures => new()
    {
        { "bus shelter wall", c => c.BusStop.Transform.Position + new Vector3(0.85f, 1.2f, 1f) },
        { "bus shelter bench", c => c.BusStop.Transform.Position + new Vector3(0.5f, 0.3f, -0.5f) },
        { "bus stop sign pole", c => c.BusStop.Transform.Position + new Vector3(-0.2f, 1.5f, 2.6f) },
        { "street lamp post", c => new Vector3(0, CityScene.KerbHeight + 1.5f, CityScene.Pitch * 0.5f + CityScene.RoadWidth * 0.5f + 0.4f) },
        { "bank column", c => c.Bank.Transform.Position + new Vector3(-10f, 2f, -1.2f) },
        { "bank door post", c => c.BankDoor.Transform.Position + new Vector3(1.1f, 1.5f, 0) },
        { "park lamp post", c => c.ParkLamp.Transform.Position + new Vector3(0, 1.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void EverySolidLookingFixtureStopsAWalk(string fixture, Func<CityScene, Vector3> where)
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            host.Step(1.0 / 30);
            // A sphere of 5 cm touches only what is at the point itself. Triggers are ignored, so
            // an area that merely senses the player does not count as solid.
            Assert.True(Physics.CheckSphere(where(city), 0.05f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore), fixture);
        }
    }

    [Fact]
    public void NoLampPostStandsByTheStartInThePiersEntranceOrBeforeTheBankDoor()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            host.Step(1.0 / 30);
            var holder = GameObject.Find("Lamp post colliders")!.Transform;
            var posts = Enumerable.Range(0, holder.ChildCount).Select(i => holder.GetChild(i).Position).ToList();
            // The fixed count keeps the loop from passing over an empty or half-filled holder; it
            // must change when lamp posts are added or taken away.
            Assert.Equal(60, posts.Count);
            var door = city.BankDoor.Transform.Position;
            foreach (var p in posts)
            {
                // Distances are measured to a line, not a point: a post 10 m ahead of the start
                // and 2 m to the side fails, as it is under 2.5 m from the way.
                Assert.True(CityScene.DistanceToSegment(p, CityScene.StartPoint, CityScene.StartPoint + new Vector3(0, 0, 15f)) > 2.5f, $"by the start: {p}");
                Assert.True(CityScene.DistanceToSegment(p, new Vector3(0, 0, CityScene.WaterEdge - 3f), new Vector3(0, 0, CityScene.WaterEdge)) > CityScene.PierGap + 0.5f, $"in the pier's entrance: {p}");
                Assert.True(CityScene.DistanceToSegment(p, door - new Vector3(0, 0, 4f), door) > 2.5f, $"before the bank door: {p}");
            }
        }
    }

    [Fact]
    public void AWalkFromThePromenadeReachesThePierAndOneUpTheBankStepsReachesTheDoor()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            // Starts 4 m before the water's edge and must end more than 4 m past it: over 8 m in
            // 2.5 s, which a blocked entrance would not allow.
            var (person, keys) = CityFixtureTests.OwnPerson(host, city, new Vector3(0, CityScene.KerbHeight + 1f, CityScene.WaterEdge - 4f));
            CityFixtureTests.Run(host, 0.2);
            person.GetComponent<CityWalker>()!.View = null;
            keys.Press(KeyCode.W);
            CityFixtureTests.Run(host, 2.5);
            keys.Release(KeyCode.W);
            Assert.True(person.Position.Z > CityScene.WaterEdge + 4f, $"onto the pier: {person.Position}");

            var door = city.BankDoor.Transform.Position;
            person.Transform.Position = door + new Vector3(0, 1f, -5f);
            // The physics body is moved together with the transform, so that both agree on the new
            // place before the next walk.
            person.GetComponent<Rigidbody>()!.MovePosition(person.Transform.Position);
            CityFixtureTests.Run(host, 0.3);
            keys.Press(KeyCode.W);
            // From 5 m before the door to within 1.2 m of it is 3.8 m, steps included, in 1.6 s of
            // walking.
            CityFixtureTests.Run(host, 1.6);
            keys.Release(KeyCode.W);
            CityFixtureTests.Run(host, 0.3);
            Assert.True(person.Position.Z > door.Z - 1.2f, $"up to the door: {person.Position}, door at {door}");
        }
    }
}
