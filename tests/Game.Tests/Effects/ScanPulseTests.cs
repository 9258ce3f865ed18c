/*
 * Drives a ScanPulse by hand, advancing its clock and then reading its list of rings, where index
 * 0 is the main ring and index 1 the first echo. Pulse builds the pulse, and the tests compare
 * each ring's enabled flag, scale and property block with the times and formulas expected. A
 * TestHost must be open before a pulse is built and stay open until the asserts are done.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Effects;
using Game.Tests.Core;

namespace Game.Tests.Effects;

/// <summary>The scan pulse: the ring grows and fades, echoes follow it, the clock wraps at each pulse.</summary>
public sealed class ScanPulseTests
{
    private static ScanPulse Pulse(int echoes = 1, float interval = 4.2f)
    {
        var holder = new GameObject("pulse");
        var ring = new GameObject("ring");
        ring.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Plane(1, 1);
        renderer.Material = new Material(Color.White, "ring") { AlphaProperty = ScanPulse.FadeProperty };
        // Set up before the component wakes, as the scene's values are.
        holder.SetActive(false);
        // The component is added while its holder is inactive, so the fields below are already set
        // when SetActive(true) wakes it.
        var pulse = holder.AddComponent<ScanPulse>();
        pulse.wave = renderer;
        pulse.echoes = echoes;
        pulse.interval = interval;
        holder.SetActive(true);
        return pulse;
    }

    [Theory]
    [InlineData(0.5f, true, false)]
    [InlineData(0.95f, true, true)]
    [InlineData(2.95f, true, true)]
    [InlineData(3.05f, false, true)]
    [InlineData(3.85f, false, true)]
    [InlineData(3.95f, false, false)]
    [InlineData(4.15f, false, false)]
    public void TheEchoRunsFromNineTenthsOfASecondToThreePointNineBeforeTheNextPulse(float at, bool ring, bool echo)
    {
        using var test = new TestHost();
        var pulse = Pulse();
        pulse.MakeRings();
        Assert.Equal(2, pulse.Rings.Count);
        var t = 0f;
        // The margin of 1e-4 absorbs the rounding of repeated 0.05 steps; without it a sum just
        // short of the target would take one step too many and could cross an edge such as 3.0.
        while (t < at - 1e-4f)
        {
            pulse.Advance(0.05f);
            t += 0.05f;
        }
        Assert.Equal(ring, pulse.Rings[0].Enabled);
        Assert.Equal(echo, pulse.Rings[1].Enabled);
        if (echo)
        {
            // The echo is half as strong as the ring at the same stage.
            var stage = (pulse.Clock - 0.9f) / 3f;
            Assert.Equal(ScanPulse.FadeAt(stage) * 0.5f, pulse.Rings[1].PropertyBlock!.GetFloat(ScanPulse.FadeProperty), 3);
        }
    }

    [Fact]
    public void TheRingGrowsToTwiceItsRadiusWithItsEdgeWidening()
    {
        using var test = new TestHost();
        var pulse = Pulse();
        // 1.5 s is half of the 3 s growth, so the edge width is 0.2 + 4.8 * 0.5 = 2.6 and the fade
        // is still at its full 1.
        pulse.Advance(1.5f);
        var ring = pulse.Rings[0];
        Assert.Equal(2 * 20f * ScanPulse.Growth(0.5f), ring.Transform.LocalScale.X, 3);
        Assert.Equal(0.2f + 4.8f * 0.5f, ring.PropertyBlock!.GetFloat(ScanPulse.EdgeWidthProperty), 3);
        Assert.Equal(1f, ring.PropertyBlock.GetFloat(ScanPulse.FadeProperty), 3);
        Assert.Equal(1f, ScanPulse.Growth(1f), 5);
        Assert.Equal(0f, ScanPulse.Growth(0f), 5);
    }

    [Fact]
    public void NoEchoesGiveASingleRingAndANegativeCountIsNone()
    {
        using var test = new TestHost();
        Assert.Single(Pulse(0).Rings);
        Assert.Single(Pulse(-3).Rings);
    }

    [Fact]
    public void AShortIntervalCutsOffTheLateRings()
    {
        using var test = new TestHost();
        var pulse = Pulse(1, interval: 2f);
        pulse.Advance(1.9f);
        Assert.True(pulse.Rings[1].Enabled);
        // 1.9 + 0.2 = 2.1 passes the interval of 2, which leaves 0.1 on the clock, earlier than
        // the echo's start at 0.9.
        pulse.Advance(0.2f);
        // The clock wrapped to 0.1: the echo (which would have been at 1.2 s of its growth) is gone.
        Assert.Equal(0.1f, pulse.Clock, 3);
        Assert.False(pulse.Rings[1].Enabled);
    }
}
