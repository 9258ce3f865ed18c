using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Game.Content.Humanoid;
using Tests.Shared.Animation;

namespace Engine.Raylib.Tests;

/// <summary>
/// A crowd of built-in characters on physics ground, as the crowd benchmark runs them: a base layer with the
/// speed blend tree, an upper-body layer waving at 0.8 and foot IK probing the ground. Their poses after some frames
/// are pinned, so that work on the speed of the pass cannot move a bone. The class runs alone: its allocation test
/// counts every thread's bytes (the frame workers run most of the pass), and with other test classes busy beside it
/// on a small machine their bytes landed in every round.
/// </summary>
[CollectionDefinition(nameof(CrowdAnimationTests), DisableParallelization = true)]
[Collection(nameof(CrowdAnimationTests))]
public sealed class CrowdAnimationTests : IDisposable
{
    // Enough for the pass to share its work with the frame workers.
    private const int Characters = AnimationSystem.ParallelFrom + 4;
    private readonly EngineHost host = new(new ManualClock());
    private readonly global::Tests.Shared.Diagnostics.LogCapture log = new();
    private readonly List<HumanoidModel> crowd;

    public CrowdAnimationTests()
    {
        PhysicsWorld.For(host);
        crowd = Crowd.Build(Characters, new Vector3(-5, 0, -5), 2.5f);
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }

    /// <summary>Local position and rotation of a bone after 30 frames of 20 ms, as the pass made them.</summary>
    [Theory]
    [InlineData(0, HumanBone.Hips, 0f, 1.0014815f, 0f, 0f, 0.01437687f, 0.0005676491f, 0.9998965f)]
    [InlineData(0, HumanBone.LeftUpperLeg, -0.0855f, -0.053142846f, 0f, -0.06896347f, -3.6205747E-05f, -0.0004466175f, 0.9976191f)]
    [InlineData(0, HumanBone.LeftLowerLeg, -0.0047499985f, -0.42514282f, 0.005f, 0.048591774f, -5.2013052E-05f, 0.00087010657f, 0.99881834f)]
    [InlineData(0, HumanBone.LeftFoot, -0.0047499985f, -0.4464f, -0.005f, 0.014280316f, 5.23664E-05f, -0.0004269787f, 0.99989796f)]
    [InlineData(0, HumanBone.RightFoot, 0.0047499985f, -0.4464f, -0.005f, -0.2630247f, 0f, 0f, 0.9647891f)]
    [InlineData(0, HumanBone.Head, 0f, 0.09565699f, 0.01f, -0.0026438693f, 0.056205094f, 3.303477E-06f, 0.99841577f)]
    [InlineData(0, HumanBone.LeftUpperArm, -0.15049998f, 0f, 0f, 0.008416897f, -0.006342586f, 0.6017816f, 0.7985912f)]
    [InlineData(1, HumanBone.LeftFoot, -0.0050000027f, -0.42000002f, -0.005f, -0.17667347f, -0.00027156848f, 0.00085425004f, 0.98426914f)]
    [InlineData(1, HumanBone.Spine, 0f, 0.089999974f, 0f, 0.004829681f, 0.0065989974f, -0.0211049f, 0.9997438f)]
    [InlineData(2, HumanBone.LeftLowerLeg, -0.0055999905f, -0.37485713f, 0.005f, 0.3339367f, 0.010690503f, -0.028866692f, 0.9420927f)]
    [InlineData(2, HumanBone.LeftFoot, -0.0056000054f, -0.3936f, -0.005f, -0.35683745f, 0f, 0f, 0.93416655f)]
    [InlineData(2, HumanBone.RightLowerArm, 0.26240003f, 0f, 0f, 0f, -0.05781927f, 0.26275304f, 0.96312916f)]
    [InlineData(5, HumanBone.Hips, 0f, 0.8703195f, 0f, 0f, 0.022424884f, 0f, 0.9997486f)]
    [InlineData(5, HumanBone.RightFoot, 0.0056000054f, -0.3936f, -0.005f, -0.4978532f, 0f, 0f, 0.86726135f)]
    [InlineData(5, HumanBone.LeftUpperArm, -0.161f, 0f, 0f, 0.022774898f, -0.017162116f, 0.6015702f, 0.79831076f)]
    [InlineData(5, HumanBone.LeftIndexProximal, -0.07965714f, 0f, 0.028114285f, 0f, 0f, 0.059233483f, 0.99824417f)]
    public void ACrowdCharacterHoldsItsPoseAfterFrames(int character, HumanBone bone, float px, float py, float pz, float rx, float ry, float rz, float rw)
    {
        host.RunFrames(30, 0.02);
        var t = crowd[character].Animator.GetBoneTransform(bone)!;
        var p = t.LocalPosition;
        var r = t.LocalRotation;
        Near(new Vector4(px, py, pz, 0f), new Vector4(p, 0f));
        Near(new Vector4(rx, ry, rz, rw), new Vector4(r.X, r.Y, r.Z, r.W));
    }

    private static void Near(Vector4 expected, Vector4 actual)
    {
        var off = Vector4.Abs(expected - actual);
        Assert.True(MathF.Max(MathF.Max(off.X, off.Y), MathF.Max(off.Z, off.W)) <= 1e-4f, $"expected {expected}, was {actual}");
    }

    [Fact]
    public void TheCrowdsAnimationPassAllocatesNothing()
    {
        host.RunFrames(5, 0.02);
        host.MakeCurrent();
        var animation = AnimationSystem.For(host);
        var fewest = long.MaxValue;
        // The fewest bytes of some rounds: a one-off of the runtime (a method compiled again, a timer of the thread
        // pool) shows in a round or two only.
        for (var round = 0; round < 20 && fewest > 0; round++)
        {
            // Every thread's bytes: the workers run most of the pass.
            var before = GC.GetTotalAllocatedBytes(precise: true);
            for (var i = 0; i < 10; i++)
            {
                animation.Evaluate(0.02f);
            }
            fewest = Math.Min(fewest, GC.GetTotalAllocatedBytes(precise: true) - before);
        }
        Assert.Equal(0, fewest);
    }
}
