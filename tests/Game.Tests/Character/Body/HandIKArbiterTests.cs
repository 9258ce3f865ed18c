/*
 * Checks how HandIKArbiter merges several requests for one limb into a single target. Most cases
 * hand a list to the static Resolve, which lays requests over each other from the lowest priority
 * up and breaks ties by sequence. The rest use an instance to see which requests it stores and
 * that Apply empties it.
 */
using System.Numerics;
using Engine.Animation;
using Game.Character.Body;

namespace Game.Tests.Character.Body;

/// <summary>Limb requests laid over each other by priority and insertion order.</summary>
public sealed class HandIKArbiterTests
{
    /// <summary>
    /// A and B differ only in X, 0 against 2, so the resolved X shows the blend directly: half of B
    /// over A gives 1.
    /// </summary>
    private static readonly Vector3 A = new(0, 1, 0);
    private static readonly Vector3 B = new(2, 1, 0);

    [Theory]
    [InlineData(300, 400, 1f, 2f)]
    [InlineData(300, 400, 0.5f, 1f)]
    [InlineData(400, 300, 1f, 0f)]
    [InlineData(300, 300, 1f, 2f)]
    public void TheHigherRequestWinsAtFullWeightAndBlendsAtHalf(int first, int second, float secondWeight, float x)
    {
        var list = new List<IKRequest>
        {
            new() { priority = first, sequence = 0, position = A, positionWeight = 1f, rotation = Quaternion.Identity, hasPose = true },
            new() { priority = second, sequence = 1, position = B, positionWeight = secondWeight, rotation = Quaternion.Identity, hasPose = true },
        };
        var result = HandIKArbiter.Resolve(list, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(x, result.position.X, 4);
        Assert.Equal(1f, result.positionWeight, 4);
    }

    [Fact]
    public void ZeroWeightsAreNotStoredAndWeightOnlyRequestsKeepThePlaceBelow()
    {
        var arbiter = new HandIKArbiter();
        arbiter.Request(AvatarIKGoal.LeftHand, 300, A, 0f, Quaternion.Identity, 0f);
        arbiter.RequestWeight(AvatarIKGoal.LeftHand, 550, 0f);
        Assert.Equal(0, arbiter.Count(AvatarIKGoal.LeftHand));

        // Listed with the higher priority first, so Resolve has to order them itself. The first
        // has no pose, and its unset position must not pull the result towards the origin.
        var list = new List<IKRequest>
        {
            new() { priority = 550, sequence = 1, positionWeight = 0.5f, rotationWeight = 0.5f, rotation = Quaternion.Identity },
            new() { priority = 300, sequence = 0, position = B, positionWeight = 0.5f, rotation = Quaternion.Identity, hasPose = true },
        };
        var result = HandIKArbiter.Resolve(list, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(B, result.position);
        // The lower request gives 0.5 and the upper covers half of the remaining 0.5: 0.5 + 0.25 =
        // 0.75.
        Assert.Equal(0.75f, result.positionWeight, 4);

        arbiter.Request(AvatarIKGoal.RightHand, 300, A, 1f, Quaternion.Identity, 1f);
        Assert.Equal(1, arbiter.Count(AvatarIKGoal.RightHand));
        // Stored requests are dropped even when there is no target to apply them to.
        arbiter.Apply(null);
        Assert.Equal(0, arbiter.Count(AvatarIKGoal.RightHand));
    }
}
