/*
 * Drives MovingPlatformTracker through contacts that the physics world really produces. Platform
 * and Rider build the two bodies so that they touch from the start, Run steps the host at a fixed
 * rate, and the tests then compare the tracker's current platform and how far the rider was
 * carried. A rider needs a few steps of contact first, which is why most tests run 0.3 s before
 * they measure. The last test uses a WorldKit of its own instead, because it also follows the
 * platform into the network anchor.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Tests.Core;
using Game.Tests.Net.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.Smoothing;

/// <summary>A rider on a moving platform, through real contacts of the physics world.</summary>
public sealed class PlatformTests : IDisposable
{
    private const double Step = 0.02;
    private readonly TestHost test = new();
    private readonly PhysicsWorld world;

    /// <summary>
    /// xUnit creates a new instance for each test case, so no contacts or bodies carry over from
    /// one to the next.
    /// </summary>
    public PlatformTests() => world = PhysicsWorld.For(test.Host);

    public void Dispose()
    {
        // The world was made for the host, so it is taken down while the host still exists.
        world.Dispose();
        test.Dispose();
    }

    /// <summary>
    /// Centred at −0.25 with a height of 0.5, so its top lies at y = 0. Being kinematic, it neither
    /// falls nor gives way under the rider.
    /// </summary>
    private static Rigidbody Platform(string tag = "Untagged")
    {
        var obj = new GameObject("platform") { Tag = tag };
        obj.Transform.Position = new Vector3(0, -0.25f, 0);
        obj.AddComponent<BoxCollider>().Size = new Vector3(6, 0.5f, 6);
        var rb = obj.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        return rb;
    }

    /// <summary>
    /// The box is 1 m tall, so a rider placed at y = 0.5 stands exactly on a platform's top at y =
    /// 0. Its rotation is frozen to keep it from tipping over, which would alter the contacts.
    /// </summary>
    private static (Rigidbody Body, MovingPlatformTracker Tracker) Rider(Vector3 at)
    {
        var obj = new GameObject("rider");
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 0.5f);
        var rb = obj.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var tracker = obj.AddComponent<MovingPlatformTracker>();
        return (rb, tracker);
    }

    private void Run(double seconds, Action? eachStep = null)
    {
        // Adding 0.02 repeatedly gathers rounding errors; the small margin keeps a sum just short
        // of the end from causing an extra step. Run(0.3) makes 15 steps and Run(Step) exactly
        // one. The action runs before its step, so what it sets already counts in it.
        for (var t = 0.0; t < seconds - 1e-9; t += Step)
        {
            eachStep?.Invoke();
            test.Step(Step);
        }
    }

    [Fact]
    public void ARiderIsCarriedAlongByAMovingPlatform()
    {
        var platform = Platform();
        var (rider, tracker) = Rider(new Vector3(0, 0.5f, 0));
        Run(0.3);
        Assert.Same(platform.Transform, tracker.currentPlatform);
        var start = rider.Position;
        var x = 0f;
        Run(2.0, () =>
        {
            // 0.03 m a step over 100 steps moves the platform 3 m in all.
            x += 1.5f * (float)Step;
            // Placed, not pushed: the platform carries the rider through the tracker alone, not through friction.
            platform.Position = new Vector3(x, -0.25f, 0);
        });
        Assert.Same(platform.Transform, tracker.currentPlatform);
        // The 0.3 m allowed either way equals 0.2 s of the platform's travel. The height below
        // shows that the rider stayed on top and did not fall off.
        Assert.InRange(rider.Position.X - start.X, x - 0.3f, x + 0.3f);
        Assert.InRange(rider.Position.Y, 0.3f, 0.8f);
    }

    [Fact]
    public void APlatformWithoutABodyIsFollowedByItsTransform()
    {
        var obj = new GameObject("raft");
        obj.Transform.Position = new Vector3(0, -0.25f, 0);
        obj.AddComponent<BoxCollider>().Size = new Vector3(6, 0.5f, 6);
        var (rider, tracker) = Rider(new Vector3(0, 0.5f, 0));
        Run(0.3);
        Assert.Same(obj.Transform, tracker.currentPlatform);
        var start = rider.Position.X;
        // 0.02 m a step is 1 m/s, so about 1 m of carrying is expected after one second.
        Run(1.0, () => obj.Transform.Position += new Vector3(0.02f, 0, 0));
        Assert.InRange(rider.Position.X - start, 0.8f, 1.2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWallIsNeverAPlatformAndOfAWallAndAFloorTheFloorWins(bool floor)
    {
        var wall = new GameObject("wall");
        // The wall's near face is at x = 0.25 and the rider's side starts at −0.01 + 0.25 = 0.24,
        // a gap of 1 cm that the first steps close.
        wall.Transform.Position = new Vector3(0.5f, 1, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 4, 4);
        var ground = floor ? Platform() : null;
        var (rider, tracker) = Rider(new Vector3(-0.01f, 0.5f, 0));
        // Without a floor the rider would fall along the wall, so gravity is only on when there is
        // something to stand on.
        rider.UseGravity = floor;
        // Pressed against the wall in every step, while the vertical speed is left to gravity and
        // the floor.
        Run(1.0, () => rider.Velocity = new Vector3(1, rider.Velocity.Y, 0));
        // Shows that the wall really stopped the rider. Without that contact, a missing platform
        // would prove nothing.
        Assert.InRange(rider.Position.X, -0.1f, 0.05f);
        Assert.Same(ground?.Transform, tracker.currentPlatform);
        if (floor)
        {
            Assert.True(tracker.platformNormal.Y > 0.9f, $"normal {tracker.platformNormal}");
        }
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Ball")]
    [InlineData("Npc")]
    public void PlayersBallsAndNonPlayerCharactersAreNeverPlatforms(string tag)
    {
        // Set up like the platform that does carry a rider, except for the tag, so the tag alone
        // explains the null.
        Platform(tag);
        var (_, tracker) = Rider(new Vector3(0, 0.5f, 0));
        Run(0.5);
        Assert.Null(tracker.currentPlatform);
    }

    [Fact]
    public void APlatformThatJumpsTwoMetresOrMoreLeavesTheRiderBehind()
    {
        var platform = Platform();
        var (rider, tracker) = Rider(new Vector3(0, 0.5f, 0));
        Run(0.3);
        var before = rider.Position;
        // After the jump the platform reaches from x = −0.5 to 5.5 and is still beneath the rider,
        // who therefore stays put for want of carrying and not for want of a floor.
        platform.Position = new Vector3(2.5f, -0.25f, 0);
        Run(Step);
        Assert.True(MathF.Abs(rider.Position.X - before.X) < 0.1f, $"rider at {rider.Position}");
    }

    /// <summary>
    /// The two times lie on either side of the 0.3 s for which a lost platform is remembered.
    /// </summary>
    [Theory]
    [InlineData(0.2, true)]
    [InlineData(0.5, false)]
    public void LosingContactKeepsThePlatformForThreeTenthsOfASecond(double off, bool kept)
    {
        var platform = Platform();
        var (rider, tracker) = Rider(new Vector3(0, 0.5f, 0));
        rider.UseGravity = false;
        // With gravity off, a slow downward speed keeps the rider pressed on the platform. Once
        // lifted to y = 3 it hovers at zero speed, so contact cannot return during the wait.
        Run(0.3, () => rider.Velocity = new Vector3(0, -0.5f, 0));
        Assert.Same(platform.Transform, tracker.currentPlatform);
        rider.Position = new Vector3(0, 3, 0);
        Run(off, () => rider.Velocity = Vector3.Zero);
        Assert.Equal(kept, tracker.currentPlatform is not null);
        Assert.Equal(kept ? platform.Transform : null, tracker.currentPlatform);
    }

    [Fact]
    public void DisablingTheTrackerReleasesThePlatformAndTheAnchorAtOnce()
    {
        using var kit = new WorldKit();
        var pw = PhysicsWorld.For(kit.Host);
        kit.Join();
        var platformNet = kit.Handler.Spawn(61, NetworkObject.GetNameHash(WorldKit.Template), 100, new Vector3(0, -0.25f, 0), Vector3.Zero, 0, 0, 1)!;
        platformNet.GameObject.AddComponent<BoxCollider>().Size = new Vector3(6, 0.5f, 6);
        platformNet.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        // Gravity is on here because the rider has to rest on the platform to have a contact. The
        // test never names a candidate, so the anchor checked below can only have come from the
        // tracker.
        var riderNet = NetworkPhysicsTests.Spawn(kit, 60, owner: 1, new Vector3(0, 0.5f, 0), gravity: true);
        var tracker = riderNet.GameObject.AddComponent<MovingPlatformTracker>();
        kit.Steps(15, Step);
        var anchor = riderNet.GetComponent<NetworkPhysics>()!.Anchor!;
        Assert.Same(platformNet, tracker.PlatformNetworkObject);
        Assert.Same(platformNet, anchor.Anchor);
        // No step follows before the checks, so the release has to happen while the tracker is
        // being disabled, and the normal has to be back at straight up.
        tracker.Enabled = false;
        Assert.Null(tracker.currentPlatform);
        Assert.False(anchor.HasAnchor);
        Assert.Equal(Vector3.UnitY, tracker.platformNormal);
        pw.Dispose();
    }
}
