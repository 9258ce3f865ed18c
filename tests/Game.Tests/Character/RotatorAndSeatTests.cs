/*
 * Tests two character parts: a component that turns its object over time, and hand-target helpers
 * that pass weighted requests to an arbiter. The spin test needs real frames, so it runs the
 * host's steps and compares the resulting rotation. The hand tests need no frames: they call the
 * submit methods directly on a recording arbiter and read back what arrived. A TestHost is opened
 * before any game object is made and stays open until the test ends.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Game.Character;
using Game.Character.Contracts;
using Game.Tests.Core;

namespace Game.Tests.Character;

/// <summary>The spinning component, and seats handing their limb targets to the arbiter.</summary>
public sealed class RotatorAndSeatTests
{
    /// <summary>
    /// Records requests in call order instead of choosing between them, and drops the position and
    /// rotation, so tests can check only goal, priority and weights.
    /// </summary>
    private sealed class Arbiter : IHandIKArbiter
    {
        public List<(AvatarIKGoal Goal, int Priority, float PositionWeight, float RotationWeight)> Requests { get; } = new();

        public void Request(AvatarIKGoal goal, int priority, Vector3 position, float positionWeight, Quaternion rotation, float rotationWeight) =>
            Requests.Add((goal, priority, positionWeight, rotationWeight));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(-90f, -90f)]
    public void ARotatorTurnsItsObjectBySpeedTimesTimeAboutItsAxis(float speed, float degrees)
    {
        using var host = new TestHost();
        var spinner = new GameObject("gem").AddComponent<Rotator>();
        spinner.axis = Vector3.UnitY;
        spinner.speed = speed;
        // The expected angle has the same number as the speed, so these four steps must add up to
        // one second.
        host.Steps(4);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.9999 allows about 1.6 degrees of error.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, spinner.Transform.LocalRotation)) > 0.9999f, $"{spinner.Transform.LocalRotation} vs {expected}");
    }

    [Theory]
    [InlineData(-1, 200)]
    [InlineData(0, 0)]
    [InlineData(350, 350)]
    public void ATargetWithoutAPriorityCompetesAtTheCallersDefault(int priority, int competes)
    {
        using var host = new TestHost();
        var helper = new GameObject("hand").AddComponent<CharacterIKHelper>();
        helper.priority = priority;
        var arbiter = new Arbiter();
        helper.Submit(arbiter, CharacterIKHelper.SeatPriority);
        // Minus one means no priority of its own and takes the caller's 200, while zero is a real
        // priority and stays zero.
        Assert.Equal(competes, arbiter.Requests.Single().Priority);
    }

    [Fact]
    public void ATargetsWeightsMultiplyAndRemovedTargetsAreSkipped()
    {
        using var host = new TestHost();
        var half = new GameObject("left hand").AddComponent<CharacterIKHelper>();
        half.iKGoal = AvatarIKGoal.LeftHand;
        half.weight = 0.5f;
        half.positionWeight = 0.5f;
        var gone = new GameObject("right hand").AddComponent<CharacterIKHelper>();
        GameObject.DestroyImmediate(gone.GameObject);
        var arbiter = new Arbiter();
        // A destroyed helper and a null entry sit on both sides of the live one, so skipping must
        // not end the loop early.
        CharacterIKHelper.SubmitAll([gone, half, null], arbiter, 200);
        var request = Assert.Single(arbiter.Requests);
        // The position weight is 0.5 × 0.5 = 0.25. The rotation weight was not set here, so only
        // the overall 0.5 shows.
        Assert.Equal((AvatarIKGoal.LeftHand, 200, 0.25f, 0.5f), request);

        var empty = new Arbiter();
        CharacterIKHelper.SubmitAll(new GameObject("seat").AddComponent<CharacterSeat>().ikHelpers, empty, 200);
        Assert.Empty(empty.Requests);
    }
}
