using Game.Items.Guitar;

namespace Game.Tests.Items.Guitar;

/// <summary>What the guitar renders: the pitch of every string of a chord, and a strum over a drum bar that stays clean.</summary>
public sealed class GuitarRenderTests
{
    // G major, lowest string first: frets 3, 2, 0, 0, 0, 3.
    private static readonly float[] GMajor = [3, 2, 0, 0, 0, 3];

    public static TheoryData<int> ChordStrings => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(ChordStrings))]
    public void EachStringOfAChordSoundsThePitchItIsPlayedAt(int stringIndex)
    {
        // Dry, so the echo and the room do not blur the period.
        using var kit = new SynthKit(s => (s.echo, s.room, s.doubleWidth) = (0f, 0f, 0f));
        var hertz = GuitarSynth.StringFrequency(stringIndex, GMajor[stringIndex]);
        kit.Synth.Pluck(stringIndex, hertz, 1f, 0f, false, false);
        var left = SynthKit.Channel(kit.Render(kit.Rate / 2), 2, 0);
        var measured = Fundamental(left.AsSpan(kit.Rate / 10, kit.Rate / 4), kit.Rate);
        Assert.InRange(measured, hertz * 0.99f, hertz * 1.01f);
    }

    [Fact]
    public void AStrumOverADrumBarHasNoUndefinedSampleAndStaysBelowFullScale()
    {
        using var kit = new SynthKit();
        for (var s = 0; s < 6; s++)
        {
            kit.Synth.Pluck(s, GuitarSynth.StringFrequency(s, GMajor[s]), 1f - (0.04f * s), 0.0016f * s, false, false);
        }
        kit.Synth.SetBeat(true);
        var bar = kit.Render(128_000);
        Assert.All(bar, x => Assert.True(float.IsFinite(x)));
        Assert.InRange(bar.Max(MathF.Abs), 0.05f, 1f);
        // The drums carry on after the strum has rung out, and stop hitting when switched off.
        kit.Synth.SetBeat(false);
        var after = kit.Render(kit.Rate * 2);
        Assert.True(after.Skip(kit.Rate).Max(MathF.Abs) < bar.Max(MathF.Abs));
    }

    [Fact]
    public void AStrummedChordCarriesEveryOneOfItsNotesMoreStronglyThanTheQuarterTonesBesideThem()
    {
        using var kit = new SynthKit();
        for (var s = 0; s < 6; s++)
        {
            kit.Synth.Pluck(s, GuitarSynth.StringFrequency(s, GMajor[s]), 1f - (0.04f * s), 0.0016f * s, false, false);
        }
        var left = SynthKit.Channel(kit.Render(kit.Rate), 2, 0).AsSpan(kit.Rate / 10, kit.Rate / 2);
        var quarter = MathF.Pow(2f, 1f / 24f);
        for (var s = 0; s < 6; s++)
        {
            var hertz = GuitarSynth.StringFrequency(s, GMajor[s]);
            var at = Power(left, hertz, kit.Rate);
            Assert.True(at > Power(left, hertz * quarter, kit.Rate) && at > Power(left, hertz / quarter, kit.Rate), $"string {s} at {hertz} Hz");
        }
    }

    /// <summary>The power of one frequency in <paramref name="x"/> (Goertzel), under a Hann window.</summary>
    private static double Power(ReadOnlySpan<float> x, float hertz, int rate)
    {
        var coefficient = 2 * Math.Cos(2 * Math.PI * hertz / rate);
        double s1 = 0, s2 = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var window = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (x.Length - 1)));
            var s0 = (x[i] * window) + (coefficient * s1) - s2;
            s2 = s1;
            s1 = s0;
        }
        return (s1 * s1) + (s2 * s2) - (coefficient * s1 * s2);
    }

    /// <summary>The frequency of the strongest period: the first normalized autocorrelation peak near the highest one.</summary>
    private static float Fundamental(ReadOnlySpan<float> x, int rate)
    {
        var minLag = rate / 1000;
        var maxLag = rate / 60;
        var r = new double[maxLag + 2];
        for (var lag = minLag; lag <= maxLag + 1; lag++)
        {
            double sum = 0, e0 = 0, e1 = 0;
            for (var i = 0; i + lag < x.Length; i++)
            {
                sum += x[i] * x[i + lag];
                e0 += x[i] * x[i];
                e1 += x[i + lag] * x[i + lag];
            }
            r[lag] = sum / Math.Sqrt((e0 * e1) + 1e-20);
        }
        var best = r.Skip(minLag + 1).Take(maxLag - minLag - 1).Max();
        for (var lag = minLag + 1; lag <= maxLag; lag++)
        {
            if (r[lag] >= 0.9 * best && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1])
            {
                var (a, b, c) = (r[lag - 1], r[lag], r[lag + 1]);
                var shift = 0.5 * (a - c) / (a - (2 * b) + c);
                return (float)(rate / (lag + shift));
            }
        }
        return 0f;
    }
}
