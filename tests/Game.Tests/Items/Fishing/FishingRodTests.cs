/*
 * Pins the numbers of the rod's separate pieces without playing a whole catch. The reel fight is
 * plain arithmetic: Begin takes the clock, Press adds progress, Decay removes it and Escaped
 * compares a later clock with the start. The ring and the rod need a CharacterKit alive before
 * their game objects are made, and are then advanced by direct calls instead of frames. The line
 * is computed into a span that the caller supplies.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Character.Modules;
using Game.Content.Items.Fishing;
using Game.Core;
using Game.Items.Fishing;
using Game.Items.Tools;
using Game.Places.Fishing;
using Game.Tests.Character;
using Game.Ui.Framework;
using Zyvel.Core;

namespace Game.Tests.Items.Fishing;

/// <summary>The fishing rod: the reel fight, the reel ring, the rod's line and reel, and the play mode with a server double.</summary>
public sealed class FishingRodTests
{
    /// <summary>
    /// Without decay each press is worth one fourteenth, so thirteen stop at about 0.9286 and the
    /// fourteenth reaches 1.
    /// </summary>
    [Theory]
    [InlineData(14, true)]
    [InlineData(13, false)]
    public void FourteenQuickPressesLandTheFishAndThirteenDoNot(int presses, bool landed)
    {
        var reel = new FishingReel();
        reel.Begin(0);
        for (var i = 0; i < presses; i++)
        {
            reel.Press();
        }
        Assert.Equal(landed, reel.Landed);
        Assert.Equal(landed ? 1f : 13f / 14f, reel.Progress, 4);
    }

    /// <summary>
    /// Seven presses give 0.5. One second leaves 0.5 - 0.16 = 0.34, two and a half leave 0.1, and
    /// four would take 0.64, so the progress stops at zero.
    /// </summary>
    [Theory]
    [InlineData(7, 1.0, 0.34)]
    [InlineData(7, 2.5, 0.1)]
    [InlineData(7, 4.0, 0.0)]
    [InlineData(0, 1.0, 0.0)]
    public void WithoutPressesTheProgressFallsBackAtPointSixteenASecondToZero(int presses, double seconds, double left)
    {
        var reel = new FishingReel();
        reel.Begin(0);
        for (var i = 0; i < presses; i++)
        {
            reel.Press();
        }
        for (var t = 0; t < (int)Math.Round(seconds * 100); t++)
        {
            reel.Decay(0.01f);
        }
        Assert.Equal(left, reel.Progress, 3);
    }

    /// <summary>
    /// The fight begins at clock 10, which shows that elapsed time counts, not the clock itself.
    /// Exactly 5 seconds is already too late, while a landed fish cannot escape even at 9.
    /// </summary>
    [Theory]
    [InlineData(4.99, false, false)]
    [InlineData(5.0, false, true)]
    [InlineData(9.0, true, false)]
    public void AFishNotLandedWithinFiveSecondsGetsAway(double at, bool land, bool escaped)
    {
        var reel = new FishingReel();
        reel.Begin(10);
        for (var i = 0; land && i < 14; i++)
        {
            reel.Press();
        }
        Assert.Equal(escaped, reel.Escaped(10 + at));
    }

    [Fact]
    public void ThreeKicksInOneFrameAddSixPointSixAndTheRingSettlesBackToOne()
    {
        using var kit = new CharacterKit();
        var ring = new GameObject("Ring").AddComponent<UILancerReel>();
        // Kicks add up before any step is taken: 3 × 2.2 = 6.6.
        ring.Kick();
        ring.Kick();
        ring.Kick();
        Assert.Equal(6.6f, ring.velocity, 4);

        var peak = 1f;
        // Two seconds at sixty steps a second, enough for the swing to die down; the peak is kept
        // because the final scale alone would not show that it swelled.
        for (var i = 0; i < 120; i++)
        {
            ring.Step(1f / 60f);
            peak = MathF.Max(peak, ring.scale);
        }
        Assert.True(peak > 1.05f, "the ring swells");
        Assert.Equal(1f, ring.scale, 2);
        Assert.Equal(1f, ring.Transform.LocalScale.X, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void TheLineHasTwelvePointsFromTheRodTipToTheHookAndHangsOnlyWithSag(float sag)
    {
        var tip = new Vector3(0, 3, 0);
        var hook = new Vector3(0, -1, 8);
        Span<Vector3> points = stackalloc Vector3[LancerItem.LinePoints];
        LancerItem.LineCurve(tip, hook, sag, points);

        Assert.Equal(12, points.Length);
        Assert.Equal(tip, points[0]);
        Assert.True(Vector3.Distance(hook, points[11]) < 1e-5f);
        // Twelve points have no middle one, so the sixth and seventh are averaged. Z runs from 0
        // to 8 along the line, so Z / 8 gives the matching place on the straight chord.
        var middle = (points[5] + points[6]) * 0.5f;
        var onChord = Vector3.Lerp(tip, hook, middle.Z / 8f);
        if (sag == 0f)
        {
            foreach (var p in points)
            {
                Assert.True(Vector3.Distance(p, Vector3.Lerp(tip, hook, p.Z / 8f)) < 1e-4f, "straight");
            }
        }
        else
        {
            Assert.True(middle.Y < onChord.Y - 0.5f, "the line sags");
        }
    }

    [Fact]
    public void TheReelHandleWrapsFrom359WithoutAJump()
    {
        using var kit = new CharacterKit();
        var rod = GameObject.Instantiate(FishingRodTemplate.Build()).GetComponent<LancerItem>()!;
        rod.reelSpeed = 359f;
        // One second at 359 degrees, then one at 3, makes 362, which is stored as 2 although the
        // handle really turned by 3.
        rod.TurnReel(1f);
        var before = rod.reelHandle!.LocalRotation;
        rod.reelSpeed = 3f;
        rod.TurnReel(1f);

        Assert.Equal(2f, rod.reelAngle, 3);
        // The angle between two rotations is twice the arc cosine of their dot product. The
        // absolute value is needed because a quaternion and its negative are the same rotation,
        // and the clamp because rounding above 1 would give NaN.
        var turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, rod.reelHandle.LocalRotation)), 0f, 1f)) * MathX.Rad2Deg;
        Assert.Equal(3f, turned, 1);
    }

    /// <summary>
    /// The pitch fits 0.8 + 0.9 × speed / 2000, held at 1.7 beyond 2000. At exactly 1 degree a
    /// second the pitch is set but the reel stays silent.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.80045f)]
    [InlineData(2000f, true, 1.7f)]
    [InlineData(5000f, true, 1.7f)]
    public void TheReelSoundsOnlyAboveOneDegreeASecondAndReachesPitchOnePointSevenAt2000(float speed, bool playing, float pitch)
    {
        using var kit = new CharacterKit();
        var rod = GameObject.Instantiate(FishingRodTemplate.Build()).GetComponent<LancerItem>()!;
        rod.reelSpeed = speed;
        rod.UpdateReelSound();

        Assert.Equal(pitch, LancerItem.ReelPitch(speed), 4);
        Assert.Equal(pitch, rod.reelVoice!.Pitch, 4);
        Assert.Equal(playing, rod.ReelSounding);
    }
}
