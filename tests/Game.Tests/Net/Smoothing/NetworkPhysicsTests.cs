/*
 * Checks a rigid body shared over the network from both ends: a body owned by client 2 is a copy
 * here and must follow the parameters it receives, while one owned by client 1, the local side,
 * must publish its own. A test creates the physics world for the kit's host before joining, spawns
 * the object through Spawn, then feeds it with Receive or moves the body itself. The kit has to be
 * stepped before the outcome is read from the Rigidbody, the parameters or the sent messages.
 * Stamps passed to Receive are in seconds and start at 100. Spawn also serves the platform tests.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Tests.Net.World;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.Smoothing;

/// <summary>A rigid body shared between clients: what the owner publishes and what the others apply.</summary>
public sealed class NetworkPhysicsTests
{
    /// <summary>
    /// NetworkPhysics goes on last, so the body with its flags and the collider are already there
    /// when it is added. Gravity is off by default, which keeps a body from falling in tests that
    /// compare exact places.
    /// </summary>
    internal static NetworkObject Spawn(WorldKit kit, uint id, uint owner, Vector3 at, bool kinematic = false, bool gravity = false)
    {
        var obj = kit.Handler.Spawn(id, NetworkObject.GetNameHash(WorldKit.Template), 100, at, Vector3.Zero, 0, 0, owner)!;
        var rb = obj.GameObject.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        obj.GameObject.AddComponent<BoxCollider>();
        obj.GameObject.AddComponent<NetworkPhysics>();
        return obj;
    }

    /// <summary>
    /// Packs the values into one record in which each carries the same stamp, and hands it to the
    /// object directly, without a socket. A parameter that is not named is absent from the record,
    /// which the anchor tests use to change one value and leave another.
    /// </summary>
    internal static void Receive(NetworkObject obj, double time, params (string Name, object? Value)[] values) =>
        obj.ReadParams(new WorldRecordReader(NetParamTests.Record(values.Select(v => (v.Name, time, v.Value)).ToArray())), time);

    /// <summary>
    /// Both cases get the same samples and the same disturbance. Only the kinematic flag decides
    /// whether the velocities must be gone or must show the turn.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANonOwnerHoldsADynamicBodysVelocitiesAtZeroAndLeavesAKinematicOnes(bool kinematic)
    {
        using var kit = new WorldKit();
        PhysicsWorld.For(kit.Host);
        kit.Join();
        var obj = Spawn(kit, 60, owner: 2, Vector3.Zero, kinematic);
        var rb = obj.GetComponent<Rigidbody>()!;
        // Three rotations of 0, 1 and 2 radians, stamped 0.2 s apart, describe a turn of 5 radians
        // per second. The 25 steps cover 0.5 s, so there is a turn to follow while they run.
        Receive(obj, 100, (NetworkObject.PositionParam, new Vector3(1, 0, 0)), (NetworkObject.RotationParam, Quaternion.Identity));
        Receive(obj, 100.2, (NetworkObject.RotationParam, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f)));
        Receive(obj, 100.4, (NetworkObject.RotationParam, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f)));
        for (var i = 0; i < 25; i++)
        {
            // Set again before every step, so a zero afterwards means the step itself cleared the
            // velocity and not that the body never had one.
            rb.Velocity = new Vector3(3, 0, 0);
            rb.AngularVelocity = new Vector3(0, 2, 0);
            kit.Step(0.02);
        }

        if (kinematic)
        {
            // A kinematic body reports the velocity of its move towards the received, turning pose.
            Assert.True(rb.AngularVelocity.Y > 0.5f, $"angular {rb.AngularVelocity} rot {rb.Rotation} view {obj.GetParam(NetworkObject.RotationParam)!.Predictor.ViewTime}");
        }
        else
        {
            Assert.Equal(Vector3.Zero, rb.Velocity);
            Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        }
    }

    /// <summary>
    /// A single sample leaves nothing to interpolate between, so after 0.2 s of steps the body must
    /// stand on that pose itself.
    /// </summary>
    [Fact]
    public void ANonOwnerMovesTheBodyToTheReceivedPose()
    {
        using var kit = new WorldKit();
        PhysicsWorld.For(kit.Host);
        kit.Join();
        var obj = Spawn(kit, 60, owner: 2, Vector3.Zero);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        Receive(obj, 100, (NetworkObject.PositionParam, new Vector3(4, 1, 2)), (NetworkObject.RotationParam, turn));
        kit.Steps(10, 0.02);
        var rb = obj.GetComponent<Rigidbody>()!;
        Assert.True(Vector3.Distance(new Vector3(4, 1, 2), rb.Position) < 1e-3f, $"at {rb.Position}");
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, rb.Rotation)) > 0.9999f);
    }

    /// <summary>
    /// An owner that stops sending (a car parked after a drive, a driver who sat down) leaves its copies on the last
    /// pose they heard: the copy runs out its view delay along the samples and then holds, whatever its own body
    /// would do (falling, pushed every step, or a kinematic one).
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(false, true, 0f)]
    [InlineData(false, true, 40f)]
    [InlineData(true, false, 40f)]
    public void ACopyWhoseOwnerStopsSendingSettlesOnTheLastPoseItHeard(bool kinematic, bool gravity, float push)
    {
        using var kit = new WorldKit();
        PhysicsWorld.For(kit.Host);
        kit.Join();
        var obj = Spawn(kit, 60, owner: 2, Vector3.Zero, kinematic, gravity);
        var rb = obj.GetComponent<Rigidbody>()!;
        var last = Vector3.Zero;
        for (var i = 0; i <= 20; i++)
        {
            // Ten poses a second of a body running at 9 m/s along z, then nothing more.
            last = new Vector3(0, 1, i * 0.9f);
            // Six steps of 1/60 s make up the 0.1 s between two stamps, so the clock and the
            // stamps advance together. The last pose is stamped 102 and lies at z = 20 × 0.9 = 18.
            Receive(obj, 100 + (i * 0.1), (NetworkObject.PositionParam, last), (NetworkObject.RotationParam, Quaternion.Identity));
            kit.Steps(6, 1.0 / 60);
        }

        var farthest = 0f;
        for (var i = 0; i < 300; i++)
        {
            // The push comes before the step, so the copy has to hold against it within that same
            // step. Unopposed, 40 m/s² over these 5 s would carry the body hundreds of metres
            // away.
            if (push > 0f && !kinematic)
            {
                rb.AddForce(new Vector3(0, 0, push), ForceMode.Acceleration);
            }

            kit.Step(1.0 / 60);
            // The first 60 steps, one second, are left out because the copy is still running out
            // its view delay. After that the largest distance of the remaining 4 s counts, so a
            // drift that comes back is noticed too.
            if (i >= 60)
            {
                farthest = MathF.Max(farthest, Vector3.Distance(last, rb.Position));
            }
        }

        Assert.True(farthest < 0.01f, $"{farthest} m from the last pose heard, at {rb.Position}");
        // Looks at the predictor apart from the body: the value must be exactly the last sample,
        // with nothing extrapolated past it.
        Assert.Equal(last, obj.GetParam(NetworkObject.PositionParam)!.Predictor.GetVector3());
    }

    /// <summary>
    /// The received position of x = −50 lies far from the anchor, so a body that followed it could
    /// not be mistaken for one that is placed by the anchor at (10, 0, 0) + (0, 1, 0) = (10, 1, 0).
    /// </summary>
    [Fact]
    public void WhileAnchoredANonOwnerAppliesTheRotationAndTheAnchorsPlacementNotThePosition()
    {
        using var kit = new WorldKit();
        PhysicsWorld.For(kit.Host);
        kit.Join();
        var platform = kit.Handler.Spawn(61, NetworkObject.GetNameHash(WorldKit.Template), 100, new Vector3(10, 0, 0), Vector3.Zero, 0, 0, 2)!;
        var obj = Spawn(kit, 60, owner: 2, Vector3.Zero);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        Receive(obj, 100,
            (NetworkObject.PositionParam, new Vector3(-50, 0, 0)),
            (NetworkObject.RotationParam, turn),
            (PhysicsAnchor.AnchorParam, 61),
            (PhysicsAnchor.AnchorPosParam, new Vector3(0, 1, 0)));
        kit.Steps(5, 0.02);
        var rb = obj.GetComponent<Rigidbody>()!;
        Assert.True(obj.GetComponent<NetworkPhysics>()!.Anchor!.HasAnchor);
        Assert.True(Vector3.Distance(new Vector3(10, 1, 0), rb.Position) < 1e-3f, $"at {rb.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(turn, rb.Rotation)) > 0.9999f);

        // The platform moves on: the rider moves with it.
        platform.Transform.Position = new Vector3(12, 0, 0);
        // No new record arrives here, so the placement must be worked out again from where the
        // anchor stands now: (12, 0, 0) + (0, 1, 0).
        kit.Steps(2, 0.02);
        Assert.True(Vector3.Distance(new Vector3(12, 1, 0), rb.Position) < 1e-3f, $"at {rb.Position}");
    }

    /// <summary>
    /// The anchor's id and the placement on it are separate parameters and can arrive in different
    /// records. Until a placement is known, the anchor counts as present but must not move the
    /// body.
    /// </summary>
    [Fact]
    public void AnAnchorNamedWithoutAPlacementYetLeavesTheBodyWhereItIs()
    {
        using var kit = new WorldKit();
        PhysicsWorld.For(kit.Host);
        kit.Join();
        kit.Handler.Spawn(61, NetworkObject.GetNameHash(WorldKit.Template), 100, new Vector3(10, 0, 0), Vector3.Zero, 0, 0, 2);
        var obj = Spawn(kit, 60, owner: 2, Vector3.Zero);
        Receive(obj, 100, (NetworkObject.PositionParam, new Vector3(3, 0, 0)));
        kit.Steps(5, 0.02);
        // Taking the missing placement for zero would put the body at the anchor's own (10, 0, 0)
        // instead of leaving it at (3, 0, 0).
        Receive(obj, 100.1, (PhysicsAnchor.AnchorParam, 61));
        kit.Steps(5, 0.02);
        var rb = obj.GetComponent<Rigidbody>()!;
        Assert.True(obj.GetComponent<NetworkPhysics>()!.Anchor!.HasAnchor);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), rb.Position) < 1e-3f, $"at {rb.Position}");
    }

    /// <summary>
    /// Runs once as the copy and once as the owner, as the switch has to stop both directions:
    /// applying what was received and publishing the body's own move.
    /// </summary>
    [Theory]
    [InlineData(2u)]
    [InlineData(1u)]
    public void WithApplyOffNothingIsPublishedOrApplied(uint owner)
    {
        using var kit = new WorldKit();
        PhysicsWorld.For(kit.Host);
        kit.Join();
        var obj = Spawn(kit, 60, owner, new Vector3(1, 1, 1));
        obj.GetComponent<NetworkPhysics>()!.apply = false;
        var rb = obj.GetComponent<Rigidbody>()!;
        if (owner == 2)
        {
            // Only the copy is sent a pose. It is far from the start, so applying it would break
            // the range checked for x below.
            Receive(obj, 100, (NetworkObject.PositionParam, new Vector3(9, 9, 9)));
        }

        rb.Velocity = new Vector3(1, 0, 0);
        kit.Steps(5, 0.02);
        Assert.NotEqual(Vector3.Zero, rb.Velocity);
        // The body moves by its own physics: 1 m/s over 5 steps of 0.02 s takes it from x = 1 to
        // about 1.1.
        Assert.True(rb.Position.X > 1.05f && rb.Position.X < 2f, $"at {rb.Position}");
        Assert.False(obj.GetParam(NetworkObject.PositionParam)!.HasChanged);
    }

    [Fact]
    public void TheOwnerPublishesAtMostTenPositionsASecondAndNoneForAMoveWithinTheAccuracy()
    {
        using var kit = new WorldKit();
        PhysicsWorld.For(kit.Host);
        kit.Join();
        // A kinematic body without gravity moves only where the test puts it, so the positions to
        // be published are known.
        var obj = Spawn(kit, 60, owner: 1, Vector3.Zero, kinematic: true);
        var rb = obj.GetComponent<Rigidbody>()!;
        var p = obj.GetParam(NetworkObject.PositionParam)!;
        var sends = 0;
        for (var i = 0; i < 60; i++)
        {
            rb.Position = new Vector3(i * 0.1f, 0, 0);
            kit.Step(1 / 60.0);
            // Counted and cleared after each step, so that no message is counted twice.
            sends += kit.Sent.Count(s => s.Kind == 10);
            kit.Sent.Clear();
        }

        // One second at ten a second, give or take one for where the first and last send fall
        // within it.
        Assert.InRange(sends, 9, 11);
        // At 0.1 m a step the body covers 0.6 m between two sends, so the last value sent may
        // trail the final 5.9 by that much. The tolerance of 0.65 leaves a little room for
        // rounding.
        Assert.Equal(new Vector3(5.9f, 0, 0), p.SentValue.AsVector3(), new Vector3Comparer(0.65f));

        // Half a second at rest lets the final position go out first. Otherwise that late send
        // would be taken for one caused by the 5 mm move below.
        kit.Steps(30, 1 / 60.0);
        kit.Sent.Clear();
        rb.Position += new Vector3(0.005f, 0, 0);
        kit.Steps(30, 1 / 60.0);
        Assert.DoesNotContain(kit.Sent, s => s.Kind == 10);
    }

    /// <summary>
    /// Covers the rotation of the anchor and the number of change notices: taking an anchor,
    /// swapping it for another and dropping it must be reported once each, although several steps
    /// follow every change.
    /// </summary>
    [Fact]
    public void ACopyOnATurnedAnchorIsPlacedByTheAnchorsRotationAndHearsEachChangeOfAnchorOnce()
    {
        using var kit = new WorldKit();
        PhysicsWorld.For(kit.Host);
        kit.Join();
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var first = kit.Handler.Spawn(61, NetworkObject.GetNameHash(WorldKit.Template), 100, new Vector3(10, 0, 0), Vector3.Zero, 0, 0, 2)!;
        first.Transform.Rotation = quarter;
        var second = kit.Handler.Spawn(62, NetworkObject.GetNameHash(WorldKit.Template), 100, new Vector3(-10, 0, 0), Vector3.Zero, 0, 0, 2)!;
        var obj = Spawn(kit, 60, owner: 2, Vector3.Zero);
        var anchor = obj.GetComponent<NetworkPhysics>()!.Anchor!;
        var changes = new List<NetworkObject?>();
        // Reads the anchor at the moment of the event, so the list also shows that the new anchor,
        // or null, is already in place when listeners are called.
        anchor.Changed += () => changes.Add(anchor.Anchor);

        // The placement is in the anchor's own space: (1, 0.5, 0) turned by the quarter becomes
        // (0, 0.5, −1), and adding the anchor's position gives (10, 0.5, −1).
        Receive(obj, 100, (PhysicsAnchor.AnchorParam, 61), (PhysicsAnchor.AnchorPosParam, new Vector3(1, 0.5f, 0)));
        kit.Steps(3, 0.02);
        var rb = obj.GetComponent<Rigidbody>()!;
        // A quarter turn about up takes the anchor's x axis to −z.
        Assert.True(Vector3.Distance(new Vector3(10, 0.5f, -1), rb.Position) < 1e-3f, $"at {rb.Position}");

        Receive(obj, 100.1, (PhysicsAnchor.AnchorParam, 62));
        kit.Steps(3, 0.02);
        // An id of 0 means no anchor, which appears as the null at the end of the list.
        Receive(obj, 100.2, (PhysicsAnchor.AnchorParam, 0));
        kit.Steps(3, 0.02);
        Assert.Equal([first, second, null], changes);
        Assert.False(anchor.HasAnchor);
    }

    /// <summary>
    /// The id of an anchor can arrive before the object it names. The copy must keep the id and
    /// find the object in a later step, without hearing the parameter again.
    /// </summary>
    [Fact]
    public void AnAnchorThatArrivesAfterItsRiderStillCarriesItAndOneThatLeavesTheWorldLetsItGo()
    {
        using var kit = new WorldKit();
        PhysicsWorld.For(kit.Host);
        kit.Join();
        var obj = Spawn(kit, 60, owner: 2, Vector3.Zero);
        var anchor = obj.GetComponent<NetworkPhysics>()!.Anchor!;
        var changes = 0;
        anchor.Changed += () => changes++;
        Receive(obj, 100, (PhysicsAnchor.AnchorParam, 61), (PhysicsAnchor.AnchorPosParam, new Vector3(0, 1, 0)));
        kit.Steps(3, 0.02);
        Assert.False(anchor.HasAnchor);

        var platform = kit.Handler.Spawn(61, NetworkObject.GetNameHash(WorldKit.Template), 100, new Vector3(4, 0, 0), Vector3.Zero, 0, 0, 2)!;
        kit.Steps(3, 0.02);
        Assert.Same(platform, anchor.Anchor);
        Assert.True(Vector3.Distance(new Vector3(4, 1, 0), obj.GetComponent<Rigidbody>()!.Position) < 1e-3f);

        // The anchor parameter still says 61 after this, so the release comes from the object
        // being gone. The two changes are this release and the arrival before it; the wait for the
        // unknown id counted as none.
        GameObject.DestroyImmediate(platform.GameObject);
        kit.Steps(3, 0.02);
        Assert.False(anchor.HasAnchor);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void TheOwnerPublishesTheCandidateAndTheBodysPlaceInItsTurnedSpaceAndZeroWithoutOne()
    {
        using var kit = new WorldKit();
        PhysicsWorld.For(kit.Host);
        kit.Join();
        var platform = kit.Handler.Spawn(61, NetworkObject.GetNameHash(WorldKit.Template), 100, new Vector3(10, 0, 0), Vector3.Zero, 0, 0, 2)!;
        platform.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // Chosen to be the world place of (1, 0.5, 0) on the turned platform: the offset (0, 0.5,
        // −1), turned back by the quarter, gives that placement. It reverses the sum the copy's
        // side makes.
        var obj = Spawn(kit, 60, owner: 1, new Vector3(10, 0.5f, -1), kinematic: true);
        var anchor = obj.GetComponent<NetworkPhysics>()!.Anchor!;
        var changes = 0;
        anchor.Changed += () => changes++;
        anchor.SetCandidate(platform);
        // Naming the same candidate again must not count as a change; the total of 2 at the end
        // would be exceeded.
        anchor.SetCandidate(platform);
        kit.Steps(2, 0.02);
        Assert.Same(platform, anchor.Anchor);
        Assert.Equal(61, obj.GetParam(PhysicsAnchor.AnchorParam)!.Int);
        Assert.True(Vector3.Distance(new Vector3(1, 0.5f, 0), obj.GetParam(PhysicsAnchor.AnchorPosParam)!.Vector3) < 1e-4f);

        // An object cannot ride on itself, so naming it as its own candidate ends in no anchor and
        // a published id of 0.
        anchor.SetCandidate(obj);
        kit.Steps(2, 0.02);
        Assert.Null(anchor.Anchor);
        Assert.Equal(0, obj.GetParam(PhysicsAnchor.AnchorParam)!.Int);
        Assert.Equal(2, changes);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equality within a tolerance is not transitive, so no hash of the coordinates could agree
        /// with it. A constant keeps the rule that equal values have equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
