/*
 * Sets a body's velocity by hand and calls Limit directly, as one physics step would see it. Limit
 * compares the velocity with LastVelocity, cuts a change longer than 20 and stores the result for
 * the next call, so the order of calls matters.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Items;
using Game.Tests.Core;

namespace Game.Tests.Items;

/// <summary>The acceleration limiter cuts a step's velocity change to its largest and leaves smaller ones alone.</summary>
public sealed class AccelerationLimiterTests
{
    private static (Rigidbody Body, AccelerationLimiter Limiter) Crate(bool kinematic = false)
    {
        var crate = new GameObject("Crate");
        var body = crate.AddComponent<Rigidbody>();
        // Gravity is off so that the velocity set by a test is the only change.
        body.UseGravity = false;
        body.IsKinematic = kinematic;
        return (body, crate.AddComponent<AccelerationLimiter>());
    }

    [Theory]
    [InlineData(35f, 20f)] // a hard hit from rest moves off at 20
    [InlineData(20f, 20f)] // exactly the largest change: untouched
    [InlineData(12.5f, 12.5f)]
    public void AChangeAboveTheLargestIsCutAlongItsDirection(float reached, float kept)
    {
        using var test = new TestHost();
        var (body, limiter) = Crate();
        // (0, 0.6, 0.8) has length 1, so reached is the speed itself. The ratio 0.6 / 0.8 = 0.75
        // must survive the cut, which shows that the direction is kept.
        body.Velocity = new Vector3(0f, 0.6f, 0.8f) * reached;
        limiter.Limit();
        Assert.Equal(kept, body.Velocity.Length(), 3);
        Assert.Equal(0.75f, body.Velocity.Y / body.Velocity.Z, 3);
        Assert.Equal(body.Velocity, limiter.LastVelocity);
    }

    [Fact]
    public void TheChangeIsCountedFromTheLastStepsVelocity()
    {
        using var test = new TestHost();
        var (body, limiter) = Crate();
        body.Velocity = new Vector3(15f, 0f, 0f);
        limiter.Limit();
        // The change is 50 - 15 = 35, which is cut to 20, so the body ends at 15 + 20 = 35.
        body.Velocity = new Vector3(50f, 0f, 0f);
        limiter.Limit();
        Assert.Equal(35f, body.Velocity.X, 3);
    }

    [Fact]
    public void AKinematicBodyIsLeftAloneAndItsVelocityNotTaken()
    {
        using var test = new TestHost();
        var (body, limiter) = Crate(kinematic: true);
        body.Velocity = new Vector3(100f, 0f, 0f);
        limiter.Limit();
        Assert.Equal(Vector3.Zero, limiter.LastVelocity);
    }
}
