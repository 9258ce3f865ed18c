/*
 * Checks DropFlight, the thrown resource, from its predicted landing to its end, against
 * DropResource units lying on the ground. A test spawns a flight, puts a unit near its landing
 * point before or after, and steps the kit's clock to see whether the flight claims the unit,
 * waits with a ring or goes. Tests that need a floor call Ground first; without it a flight is cut
 * off by time. The kit has to exist before objects are made, and it is disposed with the test.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Game.Data;
using Game.Places.Drops;
using Game.Tests.Character;

namespace Game.Tests.Places;

public sealed class DropFlightTests
{
    /// <summary>
    /// Flights and units share this one instance, so their kinds match. A test that needs a
    /// different kind makes its own.
    /// </summary>
    private static readonly ResourceData_v2 Apple = new() { name = "apple" };

    /// <summary>
    /// The box is 1 m thick and centred at -0.5, so its top lies at y = 0, the height the landing
    /// checks expect.
    /// </summary>
    private static void Ground()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
    }

    private static DropResource Lying(ResourceData_v2 kind, Vector3 at)
    {
        var go = new GameObject("Dropped resource");
        go.Transform.Position = at;
        new GameObject("Look").Transform.SetParent(go.Transform, false);
        var drop = go.AddComponent<DropResource>();
        drop.Resource = kind;
        return drop;
    }

    [Fact]
    public void AFlightIntoOpenSpaceLandsAfterThreeSecondsWhereItGot()
    {
        using var kit = new CharacterKit();
        var from = new Vector3(0, 10, 0);
        // Nothing is hit, so the three second limit decides: 2 m/s for 3 s gives x = 6, and the
        // drop is half of gravity times 3 squared. Height is compared to the whole metre only.
        var landing = DropFlight.PredictLanding(from, new Vector3(2, 0, 0), null);
        Assert.Equal(6f, landing.X, 1);
        Assert.Equal(10f - (0.5f * DropFlight.Gravity * 9f), landing.Y, 0);

        var flight = DropFlight.Spawn(Apple, from, new Vector3(2, 0, 0), null, null)!;
        // Eleven steps stay short of the three seconds and thirteen pass them, so the landing
        // falls between the two checks.
        kit.Test.Steps(11);
        Assert.False(flight.Landed);
        kit.Test.Steps(2);
        Assert.True(flight.Landed);
        Assert.Equal(landing, flight.Position);
    }

    [Fact]
    public void AFlightPassesThroughACharacterAndLandsOnTheGroundBehind()
    {
        using var kit = new CharacterKit();
        Ground();
        var person = kit.Person(at: new Vector3(1.5f, 0, 0));
        person.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var body = person.GameObject.AddComponent<BoxCollider>();
        body.Size = new Vector3(0.6f, 2f, 0.6f);
        body.Center = new Vector3(0, 1, 0);
        kit.Test.Step(0.02);
        // The body fills x from 1.2 to 1.8 and y from 0 to 2, so a landing beyond x = 2 at height
        // 0 means it did not stop the flight.
        var landing = DropFlight.PredictLanding(new Vector3(0, 1, 0), new Vector3(4, 1, 0), null);
        Assert.True(landing.X > 2f, $"landed at {landing}");
        Assert.Equal(0f, landing.Y, 2);
    }

    /// <summary>
    /// The offset is laid out from the predicted landing point, not from the flight's start. A unit
    /// 2 m away is claimed and one 3 m away is not, so the reach ends between them.
    /// </summary>
    [Theory]
    [InlineData(2.0f, true)]
    [InlineData(3.0f, false)]
    public void AUnitNearAFlightInTheAirIsClaimedAndHiddenUntilItLands(float away, bool claimed)
    {
        using var kit = new CharacterKit();
        Ground();
        var flight = DropFlight.Spawn(Apple, new Vector3(0, 3, 0), new Vector3(0, 2, 0), null, null)!;
        var drop = Lying(Apple, flight.Landing + new Vector3(away, 0, 0));
        kit.Test.Step(0.02);
        Assert.Equal(claimed, ReferenceEquals(flight.Claimed, drop));
        Assert.Equal(claimed, drop.Hidden);
        kit.Test.Steps(12);
        Assert.False(drop.Hidden);
        // Landing ends the flight that has a claimed unit, which shows again; the unclaimed flight
        // is still waiting here.
        Assert.Equal(claimed, flight.IsDestroyed);
    }

    [Fact]
    public void AFlightLandingWhereTheSameResourceLiesEndsAtOnceWithoutARing()
    {
        using var kit = new CharacterKit();
        Ground();
        Lying(Apple, new Vector3(0.5f, 0, 0));
        kit.Test.Step(0.02);
        var flight = DropFlight.Spawn(Apple, new Vector3(0, 1, 0), Vector3.Zero, null, null)!;
        kit.Test.Steps(3);
        Assert.True(flight.IsDestroyed);
        Assert.Null(flight.WaitRing);
    }

    [Fact]
    public void AWaitingFlightNeverClaimedGoesAfterFiveSecondsAndALateUnitEndsItAtOnce()
    {
        using var kit = new CharacterKit();
        Ground();
        var lonely = DropFlight.Spawn(Apple, new Vector3(0, 1, 0), Vector3.Zero, null, null)!;
        kit.Test.Steps(2);
        Assert.True(lonely.Landed);
        Assert.NotNull(lonely.WaitRing);
        // The flight is still there 20 steps after its spawn and gone by 23, and it must leave the
        // Live list as well.
        kit.Test.Steps(18);
        Assert.False(lonely.IsDestroyed);
        kit.Test.Steps(3);
        Assert.True(lonely.IsDestroyed);
        Assert.DoesNotContain(lonely, DropFlight.Live);

        var other = DropFlight.Spawn(new ResourceData_v2 { name = "stone" }, new Vector3(10, 1, 0), Vector3.Zero, null, null)!;
        kit.Test.Steps(2);
        Assert.True(other.Landed);
        // This unit appears after the landing, so it ends the wait without ever being hidden. It
        // takes the flight's own resource to match in kind.
        var stone = Lying(other.Resource!, other.Landing);
        kit.Test.Step(0.02);
        Assert.True(other.IsDestroyed);
        Assert.False(stone.Hidden);
    }

    [Fact]
    public void AStartThatIsNotANumberFliesNothing()
    {
        using var kit = new CharacterKit();
        Assert.Null(DropFlight.Spawn(Apple, new Vector3(float.NaN, 0, 0), Vector3.Zero, null, null));
        Assert.Null(DropFlight.Spawn(null, Vector3.Zero, Vector3.Zero, null, null));
        Assert.Empty(DropFlight.Live);
    }
}
