using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Game.Character;
using Game.Character.Modules;
using Game.Content.City;
using Game.Tests.Character;
using Protocol.World;
using Zyvel.GameNetwork.General;


namespace Game.Tests.City;

/// <summary>The ferry's timetable and its deck on a headless host.</summary>
[Trait("Group", "city")]
public sealed class CityFerryTests
{
    [Fact]
    public void TheFerryWaitsAtEachEndLongEnoughToStepAboard()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var still = 0.0;
            var longest = 0.0;
            var last = city.Ferry.Position;
            var ends = new HashSet<int>();
            for (var i = 0; i < 2 * (CityScene.FerryCrossing + CityScene.FerryDwell) * 30 + 30; i++)
            {
                host.Step(1.0 / 30);
                var p = city.Ferry.Position;
                still = Vector3.Distance(p, last) < 1e-4f ? still + 1.0 / 30 : 0;
                if (still > longest)
                {
                    longest = still;
                }
                if (still > 1)
                {
                    ends.Add(p.Z > CityScene.WaterEdge + 26f + CityScene.FerryRun * 0.5f ? 1 : 0);
                }
                last = p;
            }
            Assert.InRange(longest, CityScene.FerryDwell - 0.2, CityScene.FerryDwell + 0.2);
            Assert.Equal([0, 1], ends.Order());
        }
    }

    [Fact]
    public void TheFerryRunsByTheWorldsClockSoTwoGamesThatCameAtDifferentTimesAgree()
    {
        var timetable = new Game.Content.TestScene.PlatformMover
        {
            From = Vector3.Zero, To = new Vector3(0, 0, CityScene.FerryRun), Period = CityScene.FerryCrossing, Dwell = CityScene.FerryDwell,
        };
        var clock = 1000.0;
        timetable.Clock = () => clock;
        // The counted steps no longer matter once the world's clock is there.
        Assert.Equal(timetable.At(1000.0), timetable.At(timetable.Now));
        clock = double.NaN;
        Assert.Equal(0.0, timetable.Now);
        Assert.True(timetable.IsWaiting(CityScene.FerryCrossing + 1));
        Assert.False(timetable.IsWaiting(1));
    }

    [Fact]
    public void AboardTheFerryThePositionIsNotSavedAndAshoreItIsAgain()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var (person, _) = CityFixtureTests.OwnPerson(host, city, city.Ferry.Position + new Vector3(0.5f, 1.2f, 0.5f));
            var zone = city.NoSaveZones.Single(z => z.GameObject.Name.Contains("ferry"));
            CityFixtureTests.Run(host, 6.0);
            Assert.True(city.Ferry.Position.Z > CityScene.WaterEdge + 30f, $"the ferry is out: {city.Ferry.Position}");
            Assert.Contains(zone, city.World.IgnoreSavePositions);

            // Off the deck, back on the quay.
            person.Transform.Position = CityScene.StartPoint;
            person.GetComponent<Engine.Physics.Rigidbody>()!.MovePosition(CityScene.StartPoint);
            CityFixtureTests.Run(host, 1.0);
            Assert.True(!city.World.IgnoreSavePositions.Contains(zone), $"{person.Position} {zone.GetComponent<Engine.Physics.BoxCollider>()!.Bounds} {city.Ferry.Position}");
        }
    }

    private const double Frame = 1.0 / 30;

    private static void StepUntil(Game.Tests.Core.TestHost host, Func<bool> done, double seconds)
    {
        for (var t = 0.0; t < seconds && !done(); t += Frame)
        {
            host.Step(Frame);
        }
    }

    /// <summary>Where a point is in the ferry's space (the ferry only moves, it never turns).</summary>
    private static Vector3 OnFerry(CityScene city, Vector3 point) => point - city.Ferry.Position;

    [Fact]
    public void AHoldOnTheWheelhouseRoofRidesTheCrossingAndClimbingUpStandsOnTheRoof()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            host.Step(Frame);
            var cabin = CityScene.FerryCabinCentre;
            var deck = city.Ferry.Position.Y + 0.15f;
            // On the deck a metre short of the wheelhouse's south face, looking at it.
            var at = city.Ferry.Position + new Vector3(cabin.X, 0.15f + 1.05f, cabin.Z - (CityScene.FerryCabinSize.Z * 0.5f) - 1f);
            var (person, keys) = CityFixtureTests.OwnPerson(host, city, at);
            person.GetComponent<CityWalker>()!.View = null;
            CityFixtureTests.Run(host, 0.3);
            var ledge = (LedgeBehaviour)person.Modules[LedgeBehaviour.Index];

            keys.Press(KeyCode.W);
            StepUntil(host, () => ledge.State != LedgeState.Idle, 2.0);
            keys.Release(KeyCode.W);
            Assert.Equal(LedgeState.Reaching, ledge.State);
            Assert.Same(city.Ferry.Transform, ledge.Carrier);
            Assert.Equal(0, ledge.CarrierId);
            Assert.Equal(deck + CityScene.FerryCabinSize.Y, ledge.GrabPoint.Y, 2);

            // A copy of this character on another screen hears the grab: no networked carrier, so a point in the
            // world, and the copy finds the same ferry under it.
            var copy = Copy(city, city.Ferry.Position + new Vector3(1.2f, 1.2f, 0));
            copy.OnBehaviourInt(CharacterKit.Other, LedgeBehaviour.CarrierCode, 0);
            copy.OnBehaviourVector(CharacterKit.Other, LedgeBehaviour.GrabCode, LedgeBehaviour.PackHeading(ledge.GrabNormal), ledge.GrabPoint);
            Assert.Same(city.Ferry.Transform, copy.Carrier);

            StepUntil(host, () => ledge.State == LedgeState.Hanging, 1.0);
            CityFixtureTests.Run(host, 1.0);
            Assert.Equal(LedgeState.Hanging, ledge.State);
            var hold = OnFerry(city, ledge.GrabPoint);
            var body = OnFerry(city, person.Position);
            var copyHold = OnFerry(city, copy.GrabPoint);
            var from = city.Ferry.Position;
            // Hanging on while the ferry goes on its way: the hold, the hands and the body stay where they are on it.
            StepUntil(host, () =>
            {
                Assert.Equal(LedgeState.Hanging, ledge.State);
                Assert.True(Vector3.Distance(hold, OnFerry(city, ledge.GrabPoint)) < 0.01f, $"the hold slid to {OnFerry(city, ledge.GrabPoint)} from {hold}");
                // The body breathes a few centimetres to and from the wall as it hangs.
                Assert.True(Vector3.Distance(body, OnFerry(city, person.Position)) < 0.1f, $"the body hangs at {OnFerry(city, person.Position)}, not {body}");
                Assert.True(Vector3.Distance(copyHold, OnFerry(city, copy.GrabPoint)) < 0.01f, $"the copy's hold slid to {OnFerry(city, copy.GrabPoint)}");
                return Vector3.Distance(from, city.Ferry.Position) > 4f;
            }, 25.0);
            Assert.True(Vector3.Distance(from, city.Ferry.Position) > 4f, $"the ferry did not move: {city.Ferry.Position}");
            Assert.True(person.Position.Y - 1f > deck, "the feet hang clear of the deck");
            // Others are told the place on the ferry, hanging as standing on the roof after: not only the world
            // position, which reaches them late while the ferry moves on.
            AssertToldOnFerry(city, person);

            // Up onto the roof, which goes on carrying the person.
            keys.Press(KeyCode.W);
            StepUntil(host, () => ledge.State == LedgeState.Idle, 3.0);
            keys.Release(KeyCode.W);
            Assert.Equal(LedgeState.Idle, ledge.State);
            CityFixtureTests.Run(host, 1.0);
            var feet = OnFerry(city, person.Position - Vector3.UnitY);
            Assert.InRange(feet.Y, 0.15f + CityScene.FerryCabinSize.Y - 0.05f, 0.15f + CityScene.FerryCabinSize.Y + 0.05f);
            Assert.InRange(feet.X, cabin.X - (CityScene.FerryCabinSize.X * 0.5f), cabin.X + (CityScene.FerryCabinSize.X * 0.5f));
            Assert.InRange(feet.Z, cabin.Z - (CityScene.FerryCabinSize.Z * 0.5f) + 0.1f, cabin.Z + (CityScene.FerryCabinSize.Z * 0.5f));
            Assert.True(person.Footing.IsGrounded);
            Assert.Same(city.Ferry, person.Footing.Ground);
            AssertToldOnFerry(city, person);
        }
    }

    private static void AssertToldOnFerry(CityScene city, RootCharacter person)
    {
        var net = person.NetworkObject!;
        Assert.Equal(CityScene.FerryCarrierId, net.GetInt(CityWalker.CarrierParam, 0));
        var told = net.GetVector3(CityWalker.CarrierPositionParam, Vector3.Zero);
        Assert.True(Vector3.Distance(told, OnFerry(city, person.Position)) < 0.01f, $"told {told} on the ferry, at {OnFerry(city, person.Position)}");
    }

    [Fact]
    public void ACopyHearingOfAHoldOnTheMovingFerryAFifthOfASecondLateHangsFromTheFerryAndGoesWithIt()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            // Out to where the ferry is well under way.
            StepUntil(host, () => city.Ferry.Position.Z > CityScene.WaterEdge + 26f + 3f, 10.0);
            var cabin = CityScene.FerryCabinCentre;
            var deck = city.Ferry.Position.Y + 0.15f;
            var at = city.Ferry.Position + new Vector3(cabin.X, 0.15f + 1.05f, cabin.Z - (CityScene.FerryCabinSize.Z * 0.5f) - 1f);
            var (person, keys) = CityFixtureTests.OwnPerson(host, city, at);
            person.GetComponent<CityWalker>()!.View = null;
            CityFixtureTests.Run(host, 0.3);
            var ledge = (LedgeBehaviour)person.Modules[LedgeBehaviour.Index];

            // The other screen hears everything the owner says a fifth of a second late: its position every frame
            // and the grab.
            const int Late = 6;
            var copy = Copy(city, person.Position);
            var copyBody = copy.Owner!;
            var copyNet = copyBody.NetworkObject!;
            var said = new Queue<(Vector3 Position, GrabMessage? Grab)>();
            void Step()
            {
                var grabbed = ledge.State != LedgeState.Idle;
                host.Step(Frame);
                said.Enqueue((person.Position, !grabbed && ledge.State != LedgeState.Idle ? ledge.PackGrab(ledge.GrabPoint, ledge.GrabNormal) : null));
                if (said.Count <= Late)
                {
                    return;
                }

                var (position, grab) = said.Dequeue();
                CharacterKit.Receive(copyNet, NetworkObject.PositionParam, WorldValue.FromVector3(position));
                if (grab is { } g)
                {
                    Assert.Equal(CityScene.FerryCarrierId, g.CarrierId);
                    copy.OnBehaviourInt(CharacterKit.Other, LedgeBehaviour.CarrierCode, g.CarrierId);
                    copy.OnBehaviourVector(CharacterKit.Other, LedgeBehaviour.GrabCode, g.Heading, g.Point);
                    Assert.NotEqual(LedgeState.Idle, copy.State);
                    Assert.Same(city.Ferry.Transform, copy.Carrier);
                }
            }

            keys.Press(KeyCode.W);
            for (var i = 0; i < 60 && ledge.State == LedgeState.Idle; i++)
            {
                Step();
            }

            keys.Release(KeyCode.W);
            Assert.NotEqual(LedgeState.Idle, ledge.State);
            Assert.Same(city.Ferry.Transform, ledge.Carrier);
            var then = city.Ferry.Position;
            for (var i = 0; i < Late; i++)
            {
                Step();
            }

            Assert.True(Vector3.Distance(then, city.Ferry.Position) > 0.2f, $"the ferry moved on only {Vector3.Distance(then, city.Ferry.Position):F2} m meanwhile");
            Assert.Equal(CityScene.FerryCarrierId, copy.CarrierId);

            // Hanging on while the ferry goes on: the copy holds where the owner holds, on the ferry, and its body goes
            // with the ferry, not with the owner's position that comes a fifth of a second late.
            var from = city.Ferry.Position;
            var frames = 0;
            var copyRest = Vector3.Zero;
            while (Vector3.Distance(from, city.Ferry.Position) < 6f && frames < 300)
            {
                Step();
                frames++;
                Assert.Equal(LedgeState.Hanging, ledge.State);
                Assert.NotEqual(LedgeState.Idle, copy.State);
                Assert.True(Vector3.Distance(OnFerry(city, ledge.GrabPoint), OnFerry(city, copy.GrabPoint)) < 0.01f, $"the copy holds {OnFerry(city, copy.GrabPoint)} on the ferry, the owner {OnFerry(city, ledge.GrabPoint)}");
                if (frames == 30)
                {
                    copyRest = OnFerry(city, copyBody.Position);
                }
                else if (frames > 30)
                {
                    // The two bodies may measure differently (hips, arms), so they hang at heights of their own; but
                    // each stays where it hangs on the ferry (breathing a few centimetres), and in line with the other.
                    var copyAt = OnFerry(city, copyBody.Position);
                    var ownerAt = OnFerry(city, person.Position);
                    Assert.True(Vector3.Distance(copyRest, copyAt) < 0.1f, $"the copy hangs at {copyAt} on the ferry, not {copyRest}");
                    Assert.True(new Vector2(copyAt.X - ownerAt.X, copyAt.Z - ownerAt.Z).Length() < 0.1f, $"the copy hangs at {copyAt} on the ferry, the owner at {ownerAt}");
                }
            }

            Assert.True(Vector3.Distance(from, city.Ferry.Position) > 6f, $"the ferry did not move on: {city.Ferry.Position}");
            Assert.True(frames > 60, $"only {frames} frames hanging");
            Assert.True(copyBody.Position.Y - 1f > deck, "the copy's feet hang clear of the deck");
        }
    }

    [Theory]
    // aboard the moving ferry or ashore, the key held meanwhile (none: standing)
    [InlineData(true, null)]
    [InlineData(true, KeyCode.W)]
    [InlineData(false, KeyCode.W)]
    public void ACopyOfARiderHeardAFifthOfASecondLateStandsWhereItsOwnerStoodOnTheFerryNotWhereItWasInTheWorld(bool aboard, KeyCode? key)
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            StepUntil(host, () => city.Ferry.Position.Z > CityScene.WaterEdge + 26f + 1f, 10.0);
            var at = aboard ? city.Ferry.Position + new Vector3(1.2f, 0.15f + 1.05f, -1.6f) : CityScene.StartPoint;
            var (person, keys) = CityFixtureTests.OwnPerson(host, city, at);
            person.GetComponent<CityWalker>()!.View = null;
            CityFixtureTests.Run(host, 0.5);
            var ownNet = person.NetworkObject!;
            // The copy is told of a place a little aside, as if another player stood there: here both share one
            // world, and the owner must not stand on its own copy.
            var aside = new Vector3(-2.4f, 0f, 0f);
            var copy = Copy(city, person.Position + aside).Owner!;
            var copyNet = copy.NetworkObject!;

            // The other screen hears the owner's place six frames late; the ferry runs by the same clock on both.
            const int Late = 6;
            var said = new Queue<(Vector3 World, int Carrier, Vector3 OnCarrier, Vector3 OnFerry)>();
            if (key is { } k)
            {
                keys.Press(k);
            }

            var worst = 0f;
            (Vector3 World, int Carrier, Vector3 OnCarrier, Vector3 OnFerry)? last = null;
            for (var i = 0; i < 75; i++)
            {
                host.Step(Frame);
                // The copy was placed in this step's late update from what it heard last.
                if (last is { } before && i > Late + 3)
                {
                    var off = aboard ? Vector3.Distance(OnFerry(city, copy.Position), before.OnFerry + aside) : Vector3.Distance(copy.Position, before.World + aside);
                    worst = MathF.Max(worst, off);
                }

                said.Enqueue((person.Position, ownNet.GetInt(CityWalker.CarrierParam, 0), ownNet.GetVector3(CityWalker.CarrierPositionParam, Vector3.Zero), OnFerry(city, person.Position)));
                if (said.Count <= Late)
                {
                    continue;
                }

                var heard = said.Dequeue();
                Assert.Equal(aboard ? CityScene.FerryCarrierId : 0, heard.Carrier);
                CharacterKit.Receive(copyNet, NetworkObject.PositionParam, WorldValue.FromVector3(heard.World + aside));
                CharacterKit.Receive(copyNet, CityWalker.CarrierParam, WorldValue.FromInt(heard.Carrier));
                CharacterKit.Receive(copyNet, CityWalker.CarrierPositionParam, WorldValue.FromVector3(heard.OnCarrier + aside));
                if (i == 12 && key is { } done)
                {
                    // A short walk: the deck is four metres across.
                    keys.Release(done);
                }
                last = heard;
            }

            Assert.True(!aboard || person.Footing.Ground == city.Ferry, "the owner rode the ferry");
            Assert.True(worst < 0.05f, $"the copy stood {worst:F2} m from where its owner was");
        }
    }

    /// <summary>Another player's character on this screen at <paramref name="at"/>, as the world makes it from the template.</summary>
    private static LedgeBehaviour Copy(CityScene city, Vector3 at)
    {
        var go = GameObject.Instantiate(city.CharacterTemplate.GameObject, at, System.Numerics.Quaternion.Identity);
        var net = go.GetComponent<NetworkObject>()!;
        net.NetworkId = 78;
        net.Owner = CharacterKit.Other;
        return (LedgeBehaviour)go.GetComponent<RootCharacter>()!.Modules[LedgeBehaviour.Index];
    }
}
