/*
 * Checks the camera shake: which strengths start one, how they are scaled and capped, which gives
 * way when the slots are full, and that a rig gets its pose back. Add fills slots that the tests
 * read by index; Apply moves the rig by the live shakes and Restore takes that offset off again.
 * The static entry points reach a shake through the camera system, so those tests create one or
 * leave it out on purpose.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Cameras;
using Game.Character;
using Game.Tests.Core;

namespace Game.Tests.Cameras;

public sealed class CameraShakeTests
{
    /// <summary>
    /// The time the shakes see. The clock reads this field on each call, so setting it moves a
    /// shake that already exists.
    /// </summary>
    private float now;

    private CameraShake Shake(Transform? rig = null) => new() { Clock = () => now, Rig = rig };

    /// <summary>
    /// The strength is squared before it is compared with 0.01: 0.09 gives 0.0081 and starts
    /// nothing, 0.1 just reaches the limit. NaN starts nothing either.
    /// </summary>
    [Theory]
    [InlineData(0.09f, 0)]
    [InlineData(0.1f, 1)]
    [InlineData(1f, 1)]
    [InlineData(float.NaN, 0)]
    public void ASquaredStrengthBelowOneHundredthStartsNoShake(float strength, int started)
    {
        var shake = Shake();
        shake.Add(shake.crash, strength, Vector3.Zero);
        Assert.Equal(started, shake.ActiveCount);
    }

    [Fact]
    public void StrengthIsSquaredScaledByIntensityAndCapped()
    {
        var shake = Shake();
        // With an intensity of 4, a strength of 0.5 becomes 0.25 * 4 = 1, and a strength of 1
        // becomes 4, which is cut to MaxStrength.
        shake.intensity = 4f;
        shake.Add(shake.crash, 0.5f, Vector3.Zero);
        shake.Add(shake.crash, 1f, Vector3.Zero);
        Assert.Equal(1f, shake[0].strength, 5);
        Assert.Equal(CameraShake.MaxStrength, shake[1].strength);
        // A strength at or above 1 keeps the style's whole duration; a weak one half of it.
        Assert.Equal(shake.crash.duration, shake[1].duration, 5);
    }

    [Fact]
    public void ANinthShakeReplacesTheWeakestLiveOneNeverAStrongerOne()
    {
        var shake = Shake();
        // Eight strengths fill the slots in this order, so an index here is also the slot number.
        float[] strengths = [1f, 0.9f, 0.8f, 0.3f, 0.7f, 0.6f, 0.5f, 0.95f];
        foreach (var s in strengths)
        {
            shake.Add(shake.crash, s, Vector3.Zero);
        }
        Assert.Equal(CameraShake.MaxShakes, shake.ActiveCount);
        // 0.4 squared is 0.16: more than the 0.09 in slot 3 and less than the next weakest, 0.25,
        // so just one slot can give way.
        shake.Add(shake.explosion, 0.4f, Vector3.Zero);
        Assert.Equal(CameraShake.MaxShakes, shake.ActiveCount);
        // Slot 3 held the weakest (0.3 squared); it now holds the new one, and every stronger shake is still there.
        Assert.Same(shake.explosion, shake[3].style);
        for (var i = 0; i < CameraShake.MaxShakes; i++)
        {
            if (i != 3)
            {
                Assert.Equal(strengths[i] * strengths[i], shake[i].strength, 5);
            }
        }
    }

    [Fact]
    public void AZeroDirectionGivesNoKickAPushDoes()
    {
        using var host = new TestHost();
        var rig = new GameObject("rig").Transform;
        var shake = Shake(rig);
        shake.Add(shake.crash, 1f, Vector3.Zero);
        shake.Add(shake.crash, 1f, Vector3.UnitX);
        Assert.Equal(Vector3.Zero, shake[0].kickAngles);
        // Pushed to the rig's right: a turn about its up axis and a roll.
        Assert.Equal(new Vector3(0f, 1f, -0.6f) * shake.crash.kick, shake[1].kickAngles);
    }

    /// <summary>
    /// The lower limit itself, 0.8, starts nothing. A change of 6 gives full strength, and 9 gives
    /// no more than that.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(6f, 1f)]
    [InlineData(9f, 1f)]
    public void ASpeedChangeStartsACrashShakeBetweenItsTwoLimits(float change, float strength)
    {
        using var host = new TestHost();
        var system = new GameObject("camera").AddComponent<CameraSystem>();
        // The system's own shake is given the test's clock before the static call starts anything
        // on it.
        system.shake.Clock = () => now;
        CameraShake.ShakeFromSpeedChange(change, Vector3.Zero);
        Assert.Equal(strength > 0f ? 1 : 0, system.shake.ActiveCount);
        if (strength > 0f)
        {
            Assert.Equal(strength * strength, system.shake[0].strength, 5);
        }
        Assert.Equal(0.8f, CameraShake.GetCrashThreshold());
    }

    [Fact]
    public void WithoutACameraSystemTheEntryPointsDoNothing()
    {
        using var host = new TestHost();
        CameraShake.ShakeCrash(1f, Vector3.UnitX);
        CameraShake.ShakeFromExplosion(Vector3.Zero, 1f);
        Assert.Null(CameraShake.GetActive());
        // With no camera system the threshold is the largest float, so no finite speed change can
        // exceed it.
        Assert.Equal(float.MaxValue, CameraShake.GetCrashThreshold());
    }

    [Fact]
    public void RestoreReturnsTheRigExactlyAndShakesEndWhenNoiseAndKickHaveRunOut()
    {
        using var host = new TestHost();
        var rig = new GameObject("rig").Transform;
        rig.Position = new Vector3(3.1f, 1.7f, -8.3f);
        rig.Rotation = MathX.Euler(12.3f, 47.9f, 0f);
        var (position, rotation) = (rig.Position, rig.Rotation);
        var shake = Shake(rig);
        shake.Add(shake.explosion, 1f, new Vector3(0.3f, 0.2f, 1f));
        // Seventeen frames of 0.05 s end at 0.85 s, just before the kick runs out at about 0.857
        // s, so noise and kick are both live in every frame checked.
        for (var frame = 1; frame <= 17; frame++)
        {
            now = frame * 0.05f;
            shake.Apply(rig);
            Assert.True(shake.OffsetApplied);
            Assert.NotEqual(position, rig.Position);
            shake.Restore(rig);
            // Compared without tolerance: even a rounding error left behind each frame would add
            // up to a drift of the camera.
            Assert.Equal(position, rig.Position);
            Assert.Equal(rotation, rig.Rotation);
        }
        // The explosion's noise lasts 0.9 s and its kick 6 / 7 s: both are over at 1.0 s.
        now = 1f;
        // Apply drops the finished shakes, and with none left it does not touch the rig.
        shake.Apply(rig);
        Assert.Equal(0, shake.ActiveCount);
        Assert.False(shake.OffsetApplied);
        Assert.Equal(position, rig.Position);
    }

    [Fact]
    public void ARigMovedBetweenApplyAndRestoreLosesOnlyTheOffset()
    {
        using var host = new TestHost();
        var rig = new GameObject("rig").Transform;
        var shake = Shake(rig);
        shake.Add(shake.crash, 1f, Vector3.Zero);
        now = 0.1f;
        var before = rig.Position;
        shake.Apply(rig);
        var offset = rig.Position - before;
        // Something else moves the rig while the offset is on it. Restore must take away just the
        // offset; putting the old position back would lose these 10 units.
        rig.Position += new Vector3(10f, 0f, 0f);
        shake.Restore(rig);
        Assert.Equal(before.X + 10f, rig.Position.X, 4);
        // Shows that there was an offset to remove, since the position checks would also pass
        // without one.
        Assert.True(offset.LengthSquared() > 0f);
        Assert.Equal(before.Y, rig.Position.Y, 4);
    }

    [Fact]
    public void TheKickPeaksAtOneAndDiesOut()
    {
        var peak = 0f;
        // Samples the curve finely enough to find its peak to two decimals. Near 6 it has to be
        // almost flat, so that ending the kick there makes no visible jump.
        for (var x = 0f; x < 6f; x += 0.001f)
        {
            peak = MathF.Max(peak, CameraShake.Kick(x));
        }
        Assert.Equal(1f, peak, 2);
        Assert.True(MathF.Abs(CameraShake.Kick(6f)) < 0.05f);
    }

    [Fact]
    public void NoiseStaysWithinItsRangeAndRepeatsForTheSameInput()
    {
        for (var t = 0f; t < 50f; t += 0.37f)
        {
            var n = CameraShake.Noise(12.5f, t);
            Assert.InRange(n.X, -1f, 1f);
            Assert.InRange(n.Y, -1f, 1f);
            Assert.InRange(n.Z, -1f, 1f);
            // The same seed and time must give the identical vector, which holds only if the noise
            // keeps no state between calls.
            Assert.Equal(n, CameraShake.Noise(12.5f, t));
        }
    }
}
