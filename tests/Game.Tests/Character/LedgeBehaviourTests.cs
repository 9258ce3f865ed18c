/*
 * Checks how a character takes hold of a ledge, hangs, climbs up, lets go, and shows the same on
 * copies of it. An owner finds an edge with ProbeLedge and takes it with GrabAndSend; MotionStep
 * then carries the reach and the climb, and HoldStep answers the stick while hanging. Copies are
 * driven by handing them the messages directly: first the carrier id, then the grab, and later the
 * exit. When the edge belongs to a moving carrier, the point travels in that carrier's space, and
 * both sides work out the world point from where the carrier is now.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Game.Character.Modules;
using Xunit;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character;

public sealed class LedgeBehaviourTests
{
    private static LedgeBehaviour Module(RootCharacter root) => (LedgeBehaviour)root.Modules[LedgeBehaviour.Index];

    /// <summary>A person with a rigid body and a capsule whose bottom is at its origin, facing +z.</summary>
    private static RootCharacter BodiedPerson(NetPlayer owner, uint id, Vector3 at = default) => CharacterKit.BodiedPerson(owner, id, at);

    /// <summary>A wall across +z whose face (normal -z) stands 0.8 m ahead, <paramref name="height"/> high, on ground at 0.</summary>
    private static GameObject Wall(float height, float z = 0.8f)
    {
        var ground = new GameObject("ground");
        // The box is 1 high and centred at -0.5, so the ground's surface lies at 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 30);
        var wall = new GameObject("wall");
        // Half the height lifts the wall's foot to the ground, and 0.2, half its depth, puts the
        // near face exactly at z.
        wall.Transform.Position = new Vector3(0, height * 0.5f, z + 0.2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, height, 0.4f);
        return wall;
    }

    /// <summary>
    /// Builds the wall and an owned person at the origin, and returns the edge found without taking
    /// hold of it. The step before the probe lets the engine take in the new colliders; the other
    /// tests that probe do the same.
    /// </summary>
    private static LedgeBehaviour Owner(CharacterKit kit, float wall, out Vector3 point, out Vector3 normal, uint id = 800)
    {
        Wall(wall);
        var root = BodiedPerson(CharacterKit.Me, id);
        kit.Test.Step();
        var module = Module(root);
        Assert.True(module.ProbeLedge(Vector3.Zero, Vector3.UnitZ, out point, out normal));
        return module;
    }

    /// <summary>
    /// The edge reported lies at the wall's top on its near face, with the normal pointing back at
    /// the character. A top at 1.0 is too low to hang from and one at 3.2 is out of reach.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(1.9f, true)]
    [InlineData(2.2f, true)]
    [InlineData(3.2f, false)]
    public void OnlyAnEdgeWithinReachAboveTheFeetIsTakenHoldOf(float height, bool grabs)
    {
        using var kit = new CharacterKit();
        Wall(height);
        var module = Module(BodiedPerson(CharacterKit.Me, 801));
        kit.Test.Step();
        Assert.Equal(grabs, module.ProbeLedge(Vector3.Zero, Vector3.UnitZ, out var point, out var normal));
        if (grabs)
        {
            Assert.Equal(height, point.Y, 3);
            Assert.Equal(0.8f, point.Z, 3);
            Assert.Equal(-1f, normal.Z, 3);
        }
    }

    /// <summary>
    /// At 2.2 the body hangs clear of the ground. At 1.9 the edge can still be grabbed, but the
    /// ground is too close below, so the hold ends as soon as the reach is done.
    /// </summary>
    [Theory]
    [InlineData(2.2f, LedgeState.Hanging)]
    [InlineData(1.9f, LedgeState.LettingGo)]
    public void AnEdgeWithTheGroundRightBelowTheHangingBodyIsLetGoAtOnce(float height, LedgeState after)
    {
        using var kit = new CharacterKit();
        var module = Owner(kit, height, out var point, out var normal);
        module.GrabAndSend(point, normal);
        Assert.Equal(LedgeState.Reaching, module.State);
        // One step of 0.25 s covers the whole reach, so the state after it is what the reach leads
        // to.
        module.MotionStep(module.Owner!, 0.25f);
        Assert.Equal(after, module.State);
    }

    /// <summary>
    /// The sign of the exit value picks the way out: above zero the copy climbs up, at zero or
    /// below it lets go. 0.6 travels as 600 and is read back as 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 600, LedgeState.ClimbingUp)]
    [InlineData(0f, 0, LedgeState.LettingGo)]
    [InlineData(-0.25f, -250, LedgeState.LettingGo)]
    public void AnExitTravelsInThousandthsAndTheCopyLeavesTheSameWay(float value, int packed, LedgeState copyState)
    {
        using var kit = new CharacterKit();
        Wall(2.2f);
        Assert.Equal(packed, LedgeBehaviour.PackExit(value));
        var copy = Module(BodiedPerson(CharacterKit.Other, 802));
        // A carrier id of 0 means there is none, so the point in the grab that follows is in world
        // space. The id has to come first, because the grab is read against it.
        copy.OnBehaviourInt(CharacterKit.Other, LedgeBehaviour.CarrierCode, 0);
        copy.OnBehaviourVector(CharacterKit.Other, LedgeBehaviour.GrabCode, 18000, new Vector3(0, 2.2f, 0.8f));
        Assert.Equal(LedgeState.Reaching, copy.State);
        copy.OnBehaviourInt(CharacterKit.Other, LedgeBehaviour.ExitCode, packed);
        Assert.Equal(copyState, copy.State);
        Assert.Equal(value, copy.ExitValue, 4);
    }

    /// <summary>
    /// Headings are brought into the range from 0 up to 360 before packing, so -90 becomes 270 and
    /// travels as 27000, never as a negative number.
    /// </summary>
    [Theory]
    [InlineData(271.35f, 27135)]
    [InlineData(0f, 0)]
    [InlineData(-90f, 27000)]
    public void AGrabsHeadingTravelsInHundredthsOfADegree(float degrees, int packed)
    {
        using var kit = new CharacterKit();
        var direction = ClimbBehaviour.HeadingDirection(degrees);
        Assert.Equal(packed, LedgeBehaviour.PackHeading(direction));
        var copy = Module(BodiedPerson(CharacterKit.Other, 803));
        copy.OnBehaviourVector(CharacterKit.Other, LedgeBehaviour.GrabCode, packed, new Vector3(1, 2, 1));
        // HeadingOf may give a negative angle; adding 360 and taking the remainder brings -90 back
        // to 270, to compare with the packed value.
        Assert.Equal(packed / 100f, (ClimbBehaviour.HeadingOf(copy.GrabNormal) + 360f) % 360f, 2);
    }

    /// <summary>
    /// The grab ends at 20, so the next may start from 20.5 on: 20.49 is too early, and exactly
    /// 20.5 is enough.
    /// </summary>
    [Theory]
    [InlineData(0.49f, false)]
    [InlineData(0.5f, true)]
    public void AfterAGrabEndsTheOwnerWaitsHalfASecondBeforeTheNext(float later, bool grabs)
    {
        using var kit = new CharacterKit();
        var now = 20f;
        var module = Owner(kit, 2.2f, out var point, out var normal);
        // Set before the grab ends, because the retry time is counted from this clock.
        module.Clock = () => now;
        module.InputSource = () => new LedgeInput(new Vector2(0, 1), false, false);
        module.GrabAndSend(point, normal);
        module.EndGrab(normal);
        Assert.Equal(20.5f, module.RetryTime, 4);
        // Back to the starting place, so that the wall is ahead and in reach again and the wait
        // alone decides the outcome.
        module.Owner!.Transform.Position = Vector3.Zero;

        now = 20f + later;
        module.OnFixedUpdate();
        Assert.Equal(grabs, module.State != LedgeState.Idle);
    }

    /// <summary>
    /// The wall's normal is -z, so a negative z velocity moves the body away from it. A release
    /// gives 1 m/s outwards and nothing upwards; a jump with the stick pulled back gives 3.5 up and
    /// 1.5 outwards.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0f, 0f, -1f)]
    [InlineData(false, true, -1f, 3.5f, -1.5f)]
    public void AReleaseAndAPushOffGiveTheBodyTheirVelocities(bool drop, bool jump, float stickY, float vy, float vz)
    {
        using var kit = new CharacterKit();
        var module = Owner(kit, 2.4f, out var point, out var normal);
        module.GrabAndSend(point, normal);
        module.MotionStep(module.Owner!, 0.25f);
        Assert.Equal(LedgeState.Hanging, module.State);
        var rb = module.Owner!.GetComponent<Rigidbody>()!;
        // While hanging, the module places the body itself. The body has to be handed back to
        // physics on leaving, or the velocity checked below would have no effect.
        Assert.True(rb.IsKinematic);

        module.HoldStep(new LedgeInput(new Vector2(0, stickY), jump, drop), 0.02f);
        Assert.Equal(LedgeState.Idle, module.State);
        Assert.False(rb.IsKinematic);
        Assert.Equal(new Vector3(0, vy, vz), rb.Velocity);
    }

    [Fact]
    public void ClimbingUpEndsStandingOnTheTop()
    {
        using var kit = new CharacterKit();
        var module = Owner(kit, 2.4f, out var point, out var normal);
        module.GrabAndSend(point, normal);
        module.MotionStep(module.Owner!, 0.25f);
        // The push that walked into the wall still held: the character keeps hanging until the stick is let go.
        module.HoldStep(new LedgeInput(new Vector2(0, 1), false, false), 0.02f);
        Assert.Equal(LedgeState.Hanging, module.State);
        // Centring the stick once is what makes the next push count as a wish to climb.
        module.HoldStep(new LedgeInput(Vector2.Zero, false, false), 0.02f);
        module.HoldStep(new LedgeInput(new Vector2(0, 1), false, false), 0.02f);
        Assert.Equal(LedgeState.ClimbingUp, module.State);
        // At most 70 steps of 0.02 s, or 1.4 s, so a climb that never ends fails the test and does
        // not hang it.
        for (var i = 0; i < 70 && module.State != LedgeState.Idle; i++)
        {
            module.MotionStep(module.Owner!, 0.02f);
        }

        Assert.Equal(LedgeState.Idle, module.State);
        var feet = module.Owner!.Transform.Position;
        Assert.Equal(2.4f, feet.Y, 2);
        // The near face is at 0.8, so a greater z means the feet are over the wall and not still
        // in front of it.
        Assert.True(feet.Z > 0.8f, $"the feet stand on the wall's top, at z {feet.Z}");
    }

    [Fact]
    public void OnAMovingPlatformTheHoldRidesAlongAndItsLossLetsGoOnEveryClient()
    {
        using var kit = new CharacterKit();
        var platform = Wall(2.2f);
        var net = platform.AddComponent<NetworkObject>();
        net.NetworkId = 950;
        net.Owner = CharacterKit.Other;
        // The copy knows the platform only by its network id, so the object has to be registered
        // under 950 before a grab can name it.
        GameNetworkHandler.Instance.Register(net);
        var owner = Module(BodiedPerson(CharacterKit.Me, 804));
        var copy = Module(BodiedPerson(CharacterKit.Other, 805));
        kit.Test.Step();
        Assert.True(owner.ProbeLedge(Vector3.Zero, Vector3.UnitZ, out var point, out var normal));
        owner.GrabAndSend(point, normal);
        Assert.Same(platform.Transform, owner.Carrier);
        // Subtracting the position is enough here, because the platform has not turned yet.
        var local = point - platform.Transform.Position;

        // The copy hears the carrier and the point in the carrier's space.
        copy.OnBehaviourInt(CharacterKit.Me, LedgeBehaviour.CarrierCode, 950);
        copy.OnBehaviourVector(CharacterKit.Me, LedgeBehaviour.GrabCode, LedgeBehaviour.PackHeading(normal), local);
        Assert.Equal(LedgeState.Reaching, copy.State);
        // The copy got the local point and has to arrive at the same world point as the owner.
        Assert.Equal(point, copy.GrabPoint);

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        platform.Transform.Position += new Vector3(3, 0.5f, 0);
        platform.Transform.Rotation = turn;
        owner.MotionStep(owner.Owner!, 0.01f);
        copy.MotionStep(copy.Owner!, 0.01f);
        // The platform moves from (0, 1.1, 1) to (3, 1.6, 1) and turns a quarter. A local point
        // (0, 1.1, -0.2) turns to (-0.2, 1.1, 0), so the hold ends up at (2.8, 2.7, 1). The normal
        // turns along, from -z to -x.
        var expected = platform.Transform.Position + Vector3.Transform(local, turn);
        foreach (var module in new[] { owner, copy })
        {
            Assert.True(Vector3.Distance(expected, module.GrabPoint) < 1e-3f, $"held at {module.GrabPoint}, the platform's point is {expected}");
            Assert.Equal(Vector3.Transform(normal, turn).X, module.GrabNormal.X, 3);
        }

        GameObject.DestroyImmediate(platform);
        // The loss is noticed in the next motion step, on the owner and on the copy alike, with no
        // message between them.
        owner.MotionStep(owner.Owner!, 0.01f);
        copy.MotionStep(copy.Owner!, 0.01f);
        Assert.Equal(LedgeState.Idle, owner.State);
        Assert.Equal(LedgeState.Idle, copy.State);
    }

    /// <summary>
    /// The two ways a carrier is known to other clients: by the network id of a registered object,
    /// or by the id of a SharedCarrier component.
    /// </summary>
    public enum CarrierKind
    {
        Networked,
        Shared,
    }

    /// <summary>
    /// A 2.2 m wall 0.8 m ahead of the origin as a carrier that copies know by <paramref name="id"/>: a networked object
    /// or a shared carrier. With <paramref name="part"/> the wall is a part of that object, which stands 2 m to the
    /// side and turned a quarter, so the wall's own transform is not the space the id stands for.
    /// </summary>
    private static Transform Carrier(CarrierKind kind, int id, bool part)
    {
        var wall = Wall(2.2f);
        var holder = wall;
        if (part)
        {
            holder = new GameObject("carrier");
            holder.Transform.Position = new Vector3(-2f, 0, 0);
            holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            // Keeping the world position leaves the wall's face 0.8 m ahead, although its parent
            // is moved and turned; only its local transform changes.
            wall.Transform.SetParent(holder.Transform, worldPositionStays: true);
        }

        if (kind == CarrierKind.Networked)
        {
            var net = holder.AddComponent<NetworkObject>();
            // Ids above int.MaxValue come in as negative ints, and the unchecked cast gives back
            // the same bits as a uint.
            net.NetworkId = unchecked((uint)id);
            net.Owner = CharacterKit.Other;
            GameNetworkHandler.Instance.Register(net);
        }
        else
        {
            holder.AddComponent<SharedCarrier>().Id = id;
        }

        // Returns the object that carries the id, not the wall: its space is the one a packed
        // point is in.
        return holder.Transform;
    }

    [Theory]
    [InlineData(CarrierKind.Networked, false)]
    [InlineData(CarrierKind.Networked, true)]
    [InlineData(CarrierKind.Shared, false)]
    [InlineData(CarrierKind.Shared, true)]
    public void ACopyHearingOfTheGrabLateTakesHoldWhereTheCarrierIsNowAndLetsGoWithIt(CarrierKind kind, bool part)
    {
        using var kit = new CharacterKit();
        var id = kind == CarrierKind.Networked ? 960 : SharedCarrier.FirstId + 5;
        var carrier = Carrier(kind, id, part);
        var owner = Module(BodiedPerson(CharacterKit.Me, 808));
        var copy = Module(BodiedPerson(CharacterKit.Other, 809));
        kit.Test.Step();
        Assert.True(owner.ProbeLedge(Vector3.Zero, Vector3.UnitZ, out var point, out var normal));
        owner.GrabAndSend(point, normal);
        // Packed before the carrier moves, so the message describes the grab as it was made, and
        // is delivered by hand further down.
        var message = owner.PackGrab(point, normal);
        Assert.Equal(id, message.CarrierId);

        // The carrier moves and turns on before the copy hears of the grab; the copy's own ray at the point the
        // owner held would meet nothing now.
        carrier.Position += new Vector3(0, 0, 0.6f);
        // The 0.1 radians, nearly 6 degrees, are added to the turn the carrier already has, so the
        // case with a parent keeps its quarter turn.
        carrier.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f) * carrier.Rotation;
        // The owner follows the carrier in its motion step; without it, its grab point would still
        // be the old one when compared with the copy's.
        owner.MotionStep(owner.Owner!, 0.01f);
        copy.OnBehaviourInt(CharacterKit.Me, LedgeBehaviour.CarrierCode, message.CarrierId);
        copy.OnBehaviourVector(CharacterKit.Me, LedgeBehaviour.GrabCode, message.Heading, message.Point);
        Assert.Equal(LedgeState.Reaching, copy.State);
        // The copy has to find the object with the id, even where the wall is only a part of it.
        Assert.Same(carrier, copy.Carrier);
        Assert.True(Vector3.Distance(owner.GrabPoint, copy.GrabPoint) < 1e-3f, $"the copy holds {copy.GrabPoint}, the owner {owner.GrabPoint}");
        Assert.True(Vector3.Distance(owner.GrabNormal, copy.GrabNormal) < 1e-3f, $"the copy faces {copy.GrabNormal}, the owner {owner.GrabNormal}");

        // Both go on riding it.
        carrier.Position += new Vector3(1f, 0.3f, 0.5f);
        owner.MotionStep(owner.Owner!, 0.01f);
        copy.MotionStep(copy.Owner!, 0.01f);
        Assert.True(Vector3.Distance(owner.GrabPoint, copy.GrabPoint) < 1e-3f, $"the copy holds {copy.GrabPoint}, the owner {owner.GrabPoint}");

        // The carrier goes away: every client lets go.
        GameObject.DestroyImmediate(carrier.GameObject);
        owner.MotionStep(owner.Owner!, 0.01f);
        copy.MotionStep(copy.Owner!, 0.01f);
        Assert.Equal(LedgeState.Idle, owner.State);
        Assert.Equal(LedgeState.Idle, copy.State);
    }

    /// <summary>
    /// An id is told only if it lies in the range for its kind; otherwise the message says 0 and
    /// the point stays in world space. Telling an ambiguous id would make a copy look for the wrong
    /// kind of carrier.
    /// </summary>
    [Theory]
    [InlineData(CarrierKind.Networked, 970u, 970)]
    // A networked id in the shared carriers' range, or one a peer would read as negative, is not told: the hold
    // goes in the world's space.
    [InlineData(CarrierKind.Networked, (uint)SharedCarrier.FirstId, 0)]
    [InlineData(CarrierKind.Networked, 0x9000_0000u, 0)]
    [InlineData(CarrierKind.Shared, (uint)SharedCarrier.FirstId, SharedCarrier.FirstId)]
    [InlineData(CarrierKind.Shared, (uint)int.MaxValue, int.MaxValue)]
    // A shared carrier with an id outside its range is not told either.
    [InlineData(CarrierKind.Shared, 12u, 0)]
    public void TheOwnerNamesACarrierOnlyByAnIdItsPeersReadTheSameWay(CarrierKind kind, uint id, int told)
    {
        using var kit = new CharacterKit();
        var carrier = Carrier(kind, unchecked((int)id), part: false);
        // The shift makes the world point and the carrier's point differ in x as well. The wall is
        // 4 m wide, so it still stands in front of the character.
        carrier.Position += new Vector3(0.5f, 0, 0);
        var owner = Module(BodiedPerson(CharacterKit.Me, 810));
        kit.Test.Step();
        Assert.True(owner.ProbeLedge(Vector3.Zero, Vector3.UnitZ, out var point, out var normal));
        owner.GrabAndSend(point, normal);
        var message = owner.PackGrab(point, normal);
        Assert.Equal(told, message.CarrierId);
        // The carrier is not turned, so its local point is just the world point less its position.
        Assert.Equal(told == 0 ? point : point - carrier.Position, message.Point);
    }

    [Theory]
    [InlineData(961)]
    [InlineData(SharedCarrier.FirstId + 7)]
    public void AGrabNamingACarrierThisClientLacksLetsGoOfTheHoldTheCopyShowed(int id)
    {
        using var kit = new CharacterKit();
        using var log = new LogCapture();
        Wall(2.2f);
        // Another carrier is here, but not the one named.
        Carrier(CarrierKind.Shared, SharedCarrier.FirstId + 8, part: false).Position += new Vector3(0, 0, 5f);
        var copy = Module(BodiedPerson(CharacterKit.Other, 811));
        kit.Test.Step();
        // The copy first holds an edge without a carrier, so that there is a hold to let go of
        // when the unknown id comes.
        copy.OnBehaviourInt(CharacterKit.Other, LedgeBehaviour.CarrierCode, 0);
        copy.OnBehaviourVector(CharacterKit.Other, LedgeBehaviour.GrabCode, 18000, new Vector3(0, 2.2f, 0.8f));
        Assert.Equal(LedgeState.Reaching, copy.State);

        copy.OnBehaviourInt(CharacterKit.Other, LedgeBehaviour.CarrierCode, id);
        copy.OnBehaviourVector(CharacterKit.Other, LedgeBehaviour.GrabCode, 18000, new Vector3(0, 2.2f, 0.8f));
        // The old hold is dropped even though the new grab fails: the owner has left it, so
        // showing it on would be wrong.
        Assert.Equal(LedgeState.Idle, copy.State);
        Assert.Null(copy.Carrier);
        // The failure is logged once for the grab, with the id that was not found.
        Assert.Single(log.Containing($"names carrier {id}"));

        // The next grab without a carrier is taken as usual.
        copy.OnBehaviourInt(CharacterKit.Other, LedgeBehaviour.CarrierCode, 0);
        copy.OnBehaviourVector(CharacterKit.Other, LedgeBehaviour.GrabCode, 18000, new Vector3(0, 2.2f, 0.8f));
        Assert.Equal(LedgeState.Reaching, copy.State);
    }

    /// <summary>
    /// In thousandths, 6000 and -2000 stand for exits of 6 and -2, outside what is accepted; a
    /// carrier id must not be negative.
    /// </summary>
    [Theory]
    [InlineData(LedgeBehaviour.ExitCode, 6000)]
    [InlineData(LedgeBehaviour.ExitCode, -2000)]
    [InlineData(LedgeBehaviour.CarrierCode, -4)]
    public void PackedValuesOutOfRangeFromAPeerAreLoggedAndIgnored(byte code, int value)
    {
        using var kit = new CharacterKit();
        // Announced before the bad value arrives, because the ledge code logs an error for it.
        kit.Test.Errors.Expect("[Character] Ledge event");
        var copy = Module(BodiedPerson(CharacterKit.Other, 806));
        copy.OnBehaviourVector(CharacterKit.Other, LedgeBehaviour.GrabCode, 18000, new Vector3(0, 2.2f, 0.8f));
        copy.OnBehaviourInt(CharacterKit.Other, code, value);
        // A bad value leaves the hold as it was, neither climbing up nor letting go.
        Assert.Equal(LedgeState.Reaching, copy.State);
        if (code == LedgeBehaviour.CarrierCode)
        {
            // A grab after a carrier id that made no sense is not taken either.
            copy.EndGrab(Vector3.Zero);
            copy.OnBehaviourInt(CharacterKit.Other, code, value);
            copy.OnBehaviourVector(CharacterKit.Other, LedgeBehaviour.GrabCode, 18000, new Vector3(0, 2.2f, 0.8f));
            Assert.Equal(LedgeState.Idle, copy.State);
        }
    }

    /// <summary>
    /// Each case has one thing wrong. 36000 is 360.00 degrees, just past the range, at a distance
    /// that is fine; 18000 is a good heading with a point 50 units from the character.
    /// </summary>
    [Theory]
    [InlineData(36000, 1f)]
    [InlineData(18000, 50f)]
    public void AGrabWithABadHeadingOrFarAwayIsIgnored(int heading, float distance)
    {
        using var kit = new CharacterKit();
        kit.Test.Errors.Expect("[Character] Ledge");
        var copy = Module(BodiedPerson(CharacterKit.Other, 807));
        copy.OnBehaviourVector(CharacterKit.Other, LedgeBehaviour.GrabCode, heading, new Vector3(0, 2f, distance));
        Assert.Equal(LedgeState.Idle, copy.State);
    }

    /// <summary>
    /// The hand rests at 0 for the first 0.02 of the cycle and at 1 from 0.95 on. Halfway between
    /// those, (0.02 + 0.95) / 2 = 0.485, it is halfway along.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.02f, 0f)]
    [InlineData(0.485f, 0.5f)]
    [InlineData(0.95f, 1f)]
    [InlineData(1f, 1f)]
    public void TheHandCycleRestsAtBothEnds(float t, float at) => Assert.Equal(at, LedgeBehaviour.HandCycle(t), 3);

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheOwnerWalkingIntoAnEdgeTakesHoldUnlessItIsAVehicles(bool vehicle, bool grabs)
    {
        using var kit = new CharacterKit();
        var wall = Wall(2.2f);
        if (vehicle)
        {
            var van = FakeVehicle.Make(870, CharacterKit.Other);
            // Being a child of the van is all that sets this wall apart; it stays where it was in
            // the world, so only the vehicle can be the reason for the refusal.
            wall.Transform.SetParent(van.Transform, worldPositionStays: true);
        }

        var module = Module(BodiedPerson(CharacterKit.Me, 808));
        kit.Test.Step();
        module.Clock = () => 100f;
        module.InputSource = () => new LedgeInput(new Vector2(0, 1), false, false);
        // The owner's fixed update does the probe and the grab by itself when the stick pushes
        // towards the edge.
        module.OnFixedUpdate();
        Assert.Equal(grabs, module.State == LedgeState.Reaching);
        module.InputSource = () => new LedgeInput(Vector2.Zero, false, false);
        module.EndGrab(Vector3.Zero);
        // A full second later the half-second wait is over, so the centred stick is the reason no
        // new hold is taken.
        module.Clock = () => 101f;
        module.OnFixedUpdate();
        // Standing still at the wall takes hold of nothing.
        Assert.Equal(LedgeState.Idle, module.State);
    }
}

