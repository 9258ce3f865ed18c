/*
 * Checks the full-screen edge effect and the colour grade through what they leave behind: entries,
 * opacity, image colour, shader globals and the camera's material. Flash and Hold are static and
 * create the shared ScreenEdge.Instance on the first valid request, so the tests make their
 * requests first and read the instance afterwards. Time moves only when a test steps its host. The
 * grade tests apply a ScreenGrade directly, or register the shipped record first and follow it
 * into a rendered frame.
 */
using Engine;
using Engine.Core;
using Game.Effects;
using Game.Tests.Core;

namespace Game.Tests.Effects;

/// <summary>The screen edge: requests and their limit, the strongest wins, holds fade out, the heartbeat's rate and the edge sprite.</summary>
public sealed class ScreenEdgeTests
{
    /// <summary>
    /// The fade in of 0.1 s and fade out of 0.5 s are the times that the step counts in the tests
    /// below are built on.
    /// </summary>
    private static ScreenEdgeStyle Style(float alpha = 0.5f) => new() { alpha = alpha, fadeIn = 0.1f, fadeOut = 0.5f, rest = 1f };

    [Fact]
    public void AFifthStyleIsIgnoredWhileFourAreShown()
    {
        using var test = new TestHost();
        // ToArray fixes the five instances. A lazy sequence would make new styles on every pass,
        // and the reference check on styles[4] would then compare against a style that was never
        // flashed.
        var styles = Enumerable.Range(0, 5).Select(_ => Style()).ToArray();
        foreach (var style in styles)
        {
            ScreenEdge.Flash(style, 2f, 1f);
        }
        var edge = ScreenEdge.Instance!;
        Assert.Equal(4, edge.Entries.Count);
        Assert.DoesNotContain(edge.Entries, e => ReferenceEquals(e.style, styles[4]));
    }

    [Fact]
    public void AFlashOfAStyleShownMoreStronglyKeepsTheHigherIntensityAndTheLaterEnd()
    {
        using var test = new TestHost();
        var style = Style();
        ScreenEdge.Flash(style, 5f, 0.9f);
        // The weaker second request ends after 1 s and asks for 0.3, so neither value may replace
        // the 0.9 and the 5 s already held. The single entry shows that requests are merged by
        // style instance.
        ScreenEdge.Flash(style, 1f, 0.3f);
        var entry = Assert.Single(ScreenEdge.Instance!.Entries);
        Assert.Equal(0.9f, entry.intensity);
        Assert.Equal(Time.TimeAsDouble + 5, entry.until, 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void NothingIsAskedOfAMissingStyleOrForNoTime(float seconds)
    {
        using var test = new TestHost();
        // Each of the three calls is refused for its own reason: no style, no time, or no
        // intensity. Instance staying null shows that a refused request does not even create the
        // edge.
        ScreenEdge.Flash(null, 1f);
        ScreenEdge.Flash(Style(), seconds);
        ScreenEdge.Hold(Style(), 0f);
        Assert.Null(ScreenEdge.Instance);
    }

    [Fact]
    public void AHoldNotRepeatedFadesOutOverItsFadeOutFromAFifthOfASecondAfterTheLastCall()
    {
        using var test = new TestHost();
        var style = Style();
        // Ten steps of 0.05 s outlast the 0.1 s fade in, so the opacity settles at alpha 0.5 times
        // intensity 1. The last step of the loop already counts as 0.05 s since the last Hold.
        for (var i = 0; i < 10; i++)
        {
            ScreenEdge.Hold(style, 1f);
            test.Step(0.05);
        }
        var edge = ScreenEdge.Instance!;
        Assert.Equal(0.5f, edge.Opacity, 4);
        // Still held for 0.15 s after the last call...
        test.Step(0.05);
        test.Step(0.05);
        Assert.Equal(0.5f, edge.Opacity, 4);
        // ...then the fade runs down over 0.5 s.
        test.Step(0.1);
        Assert.InRange(edge.Opacity, 0.3f, 0.45f);
        // Another ten steps of 0.05 s cover the whole 0.5 s fade out, after which the entry is
        // dropped and the edge disables itself.
        for (var i = 0; i < 10; i++)
        {
            test.Step(0.05);
        }
        Assert.Empty(edge.Entries);
        Assert.Equal(0f, edge.Opacity);
        Assert.False(edge.Enabled);
    }

    [Fact]
    public void TheStrongestEntryIsShown()
    {
        using var test = new TestHost();
        var weak = Style(0.2f);
        var strong = Style(0.6f);
        strong.color = new Color(0, 0, 1, 1);
        // Both requests use the default intensity, so only alpha, 0.2 against 0.6, decides which
        // is shown. The blue channel then proves that the colour comes from the same entry as the
        // strength.
        ScreenEdge.Flash(weak, 3f);
        ScreenEdge.Flash(strong, 3f);
        test.Steps(2);
        var image = ScreenEdge.Instance!.image!;
        Assert.Equal(0.6f, image.Color.A, 4);
        Assert.Equal(1f, image.Color.B);
    }

    [Theory]
    [InlineData(1f, 130f)]
    [InlineData(0f, 70f)]
    [InlineData(0.5f, 100f)]
    public void AHeartbeatBeatsFasterWithIntensity(float intensity, float bpm)
    {
        // PulseValue keeps its position in the beat in entry.phase, so one entry has to be reused
        // for the whole count. The expected rates fit 70 + 60 * intensity, for example 70 + 60 *
        // 0.5 = 100.
        var entry = new ScreenEdgeEntry { style = ScreenEdgeStyle.Heartbeat };
        const float dt = 0.001f;
        var beats = 0;
        // Count the beats (the phase wrapping round) over a minute.
        for (var i = 0; i < 60_000; i++)
        {
            var before = entry.phase;
            ScreenEdge.PulseValue(entry, intensity, i * dt, dt);
            if (entry.phase < before)
            {
                beats++;
            }
        }
        // 60,000 steps of 0.001 s make one minute, so the count is the rate itself; the margin of
        // 1 allows for a beat left unfinished at the end.
        Assert.InRange(beats, bpm - 1, bpm + 1);
    }

    [Fact]
    public void AtIntensityZeroAHeartbeatShowsAtHalfWeight()
    {
        using var test = new TestHost();
        ScreenEdge.Flash(ScreenEdgeStyle.Heartbeat, 10f, 0f);
        // The null-conditional call accepts either outcome of the refused request, no instance at
        // all or no entry with an intensity.
        Assert.Null(ScreenEdge.Instance?.Entries.FirstOrDefault(e => e.intensity > 0));
        // Intensity 0 is not active: a heartbeat at rest is asked for with a small intensity.
        ScreenEdge.Flash(ScreenEdgeStyle.Heartbeat, 10f, 0.0001f);
        var peak = 0f;
        // 100 steps of 0.02 s cover 2 s, more than two beats at about 70 a minute, so the peak is
        // passed at least once. Sampling can miss the very top, hence the lower bound of 95% of
        // 0.65 * 0.5 = 0.325.
        for (var i = 0; i < 100; i++)
        {
            test.Step(0.02);
            peak = MathF.Max(peak, ScreenEdge.Instance!.Opacity);
        }
        Assert.InRange(peak, 0.65f * 0.5f * 0.95f, 0.65f * 0.5f * 1.001f);
    }

    [Fact]
    public void TheEdgeSpriteIsClearInTheMiddleAndTintedTowardsTheCorners()
    {
        var texture = ScreenEdge.BuildEdgeTexture();
        // The sprite is 64 pixels a side, so 31 and 32 are the two pixels on either side of its
        // centre.
        Assert.Equal(0, texture.GetPixel(31, 31).A);
        Assert.Equal(0, texture.GetPixel(32, 32).A);
        Assert.Equal(254, texture.GetPixel(0, 0).A);
        Assert.Equal(254, texture.GetPixel(63, 63).A);
        // Row 0, column 31: the middle of the left edge.
        Assert.Equal(108, texture.GetPixel(31, 0).A);
        Assert.Equal(255, texture.GetPixel(31, 0).R);
    }

    [Fact]
    public void TheGradeWritesItsGlobals()
    {
        using var test = new TestHost();
        var grade = new ScreenGrade { exposure = 0.2f, contrast = 1.1f, saturation = 0.9f, shadowsAmount = 0.5f, shadowsColor = new Color(0, 0, 1, 1), temperature = 0.5f };
        grade.Apply();
        Assert.Equal(0.2f, Engine.Rendering.ShaderGlobals.GetFloat("_SG_Exposure"));
        Assert.Equal(1.1f, Engine.Rendering.ShaderGlobals.GetFloat("_SG_Contrast"));
        Assert.Equal(0.9f, Engine.Rendering.ShaderGlobals.GetFloat("_SG_Saturation"));
        var shadows = Engine.Rendering.ShaderGlobals.GetVector("_SG_Shadows");
        // Blue (0, 0, 1) has a luminance of 0.0722, which is taken off each channel before scaling
        // by the amount: red gives -0.0722 * 0.5 = -0.0361 and blue 0.9278 * 0.5 = 0.4639. The
        // tint thus shifts colour without adding brightness.
        Assert.Equal((0 - 0.0722f) * 0.5f, shadows.X, 4);
        Assert.Equal((1 - 0.0722f) * 0.5f, shadows.Z, 4);
        var balance = Engine.Rendering.ShaderGlobals.GetVector("_SG_Balance");
        Assert.True(balance.X > 0 && balance.Z < 0, "warm lifts red and lowers blue");
        // Zero temperature and tint must give an exact zero vector, so that a neutral grade shifts
        // nothing.
        Assert.Equal(System.Numerics.Vector4.Zero, ScreenGrade.Balance(0, 0));
    }

    [Fact]
    public void TheShippedGradeIsShownThroughTheGradingMaterialOfTheViewAndItsImage()
    {
        using var test = new TestHost();
        var renderer = new Engine.Rendering.RecordingRenderer(320, 200);
        test.Host.Renderer = renderer;
        // Without the record nothing happens.
        var camera = new GameObject("view").AddComponent<Engine.Rendering.Camera>();
        ScreenGrade.ApplyTo(camera);
        Assert.Null(camera.ScreenMaterial);
        // Registering the record comes after the first ApplyTo on purpose: the same call on the
        // same camera does nothing before it and sets the material after it.
        Game.Content.Records.ScreenGrades.Register(test.Host.Content);
        ScreenGrade.ApplyTo(camera);
        var image = new GameObject("view image").AddComponent<Engine.Ui.RawImage>();
        ScreenGrade.ApplyTo(image);
        // The cast picks the RawImage overload, since a bare null would not say which one is
        // meant; a null image has to be accepted without an exception.
        ScreenGrade.ApplyTo((Engine.Ui.RawImage?)null);
        Assert.Same(ScreenGrade.GradeMaterial, camera.ScreenMaterial);
        Assert.Same(ScreenGrade.GradeMaterial, image.Material);
        // The recording renderer has a frame to inspect only after the host has stepped with the
        // camera in the scene.
        test.Host.Step(0.02);
        var shipped = Game.Content.Records.ScreenGrades.City();
        var grade = renderer.LastFrame!.GetCamera(0).Grade!.Value;
        Assert.Equal(shipped.exposure, grade.Exposure);
        Assert.Equal(shipped.contrast, grade.Contrast);
        Assert.Equal(shipped.saturation, grade.Saturation);
        Assert.Equal(ScreenGrade.Balance(shipped.temperature, shipped.tint), grade.Balance);
        Assert.Equal(ScreenGrade.Chroma(shipped.shadowsColor, shipped.shadowsAmount), grade.Shadows);
        Assert.Equal(ScreenGrade.Chroma(shipped.highlightsColor, shipped.highlightsAmount), grade.Highlights);
    }
}
