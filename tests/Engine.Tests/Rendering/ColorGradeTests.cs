/*
 * Checks colour grading from two sides: how a frame picks up a grade from global shader values,
 * and what applying a grade does to a single colour. The frame tests write globals named by the
 * material's prefix plus a ColorGrade name, step the host through Frame(), and read the grade from
 * the recorded camera or UI batch. ShaderGlobals is static, so these tests make their host current
 * before writing. The colour tests call Apply directly and need no frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Tests.Rendering;

public sealed class ColorGradeTests : IDisposable
{
    private const string Prefix = "_G_";
    private readonly EngineHost host = new(new ManualClock());
    private readonly RecordingRenderer renderer = new(640, 480);
    private readonly Camera camera;

    public ColorGradeTests()
    {
        // The renderer has to be in place before the first step, since Frame() reads its result
        // from this recorder.
        host.Renderer = renderer;
        camera = new GameObject("camera").AddComponent<Camera>();
    }

    public void Dispose() => host.Dispose();

    private static Material GradeMaterial() => new("grade") { Shader = ShaderKind.ColorGrade, GlobalPrefix = Prefix };

    private RenderFrame Frame()
    {
        // The step is what draws, so LastFrame is read after it; before a first step there would
        // be no frame to return.
        host.Step(0.02);
        return renderer.LastFrame!;
    }

    [Theory]
    // Nothing set: the identity, which the frame leaves out.
    [InlineData(float.NaN, float.NaN, float.NaN, 0f, 1f, 1f)]
    [InlineData(0.5f, float.NaN, float.NaN, 0.5f, 1f, 1f)]
    [InlineData(float.NaN, 1.3f, 0.2f, 0f, 1.3f, 0.2f)]
    // A value that is not a number counts as not set.
    [InlineData(float.PositiveInfinity, 1.2f, float.NaN, 0f, 1.2f, 1f)]
    public void TheGradeIsReadFromTheGlobalsItsMaterialNamesAndWhatIsNotSetStaysAsItIs(float exposure, float contrast, float saturation, float wantExposure, float wantContrast, float wantSaturation)
    {
        host.MakeCurrent();
        // NaN in the rows marks a value to leave unset and is never written. Infinity passes this
        // check, is written, and must then read back as the default exposure of 0.
        if (!float.IsNaN(exposure))
        {
            ShaderGlobals.SetFloat(Prefix + ColorGrade.ExposureName, exposure);
        }
        if (!float.IsNaN(contrast))
        {
            ShaderGlobals.SetFloat(Prefix + ColorGrade.ContrastName, contrast);
        }
        if (!float.IsNaN(saturation))
        {
            ShaderGlobals.SetFloat(Prefix + ColorGrade.SaturationName, saturation);
        }
        // Another prefix's values are not this material's.
        ShaderGlobals.SetFloat("_Other_" + ColorGrade.ExposureName, 3f);
        camera.ScreenMaterial = GradeMaterial();
        var grade = Frame().GetCamera(0).Grade;
        var expected = new ColorGrade(wantExposure, wantContrast, wantSaturation, Vector4.Zero, Vector4.Zero, Vector4.Zero);
        // The first row expects (0, 1, 1) with zero vectors, which is the identity, so the
        // comparison is against null. The other rows compare whole grades, which also proves that
        // the three unset vectors stay zero.
        Assert.Equal(expected.IsIdentity ? null : expected, grade);
    }

    [Fact]
    public void OnlyAGradingMaterialGradesAndAGlobalChangedLaterIsSeenTheNextFrame()
    {
        host.MakeCurrent();
        ShaderGlobals.SetVector(Prefix + ColorGrade.BalanceName, new Vector4(0.1f, 0, -0.1f, 0));
        // The prefix matches the balance global, but the shader kind is not ColorGrade, so the
        // prefix alone must not switch grading on.
        camera.ScreenMaterial = new Material("lit") { GlobalPrefix = Prefix };
        Assert.Null(Frame().GetCamera(0).Grade);
        camera.ScreenMaterial = GradeMaterial();
        Assert.Equal(new Vector4(0.1f, 0, -0.1f, 0), Frame().GetCamera(0).Grade!.Value.Balance);
        // Frames have been stepped since the last write, so the host is made current again before
        // the static call.
        host.MakeCurrent();
        ShaderGlobals.SetFloat(Prefix + ColorGrade.SaturationName, 0f);
        // Zero differs from the unset default of 1, so it can come from nowhere but the new
        // global. The material object is the same as in the frame before.
        Assert.Equal(0f, Frame().GetCamera(0).Grade!.Value.Saturation);
        camera.ScreenMaterial = null;
        Assert.Null(Frame().GetCamera(0).Grade);
    }

    [Fact]
    public void ARawImageWithAGradingMaterialGetsABatchOfItsOwn()
    {
        host.MakeCurrent();
        ShaderGlobals.SetFloat(Prefix + ColorGrade.ExposureName, 1f);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        RawImage Add(string name, float x)
        {
            var obj = new GameObject(name);
            obj.Transform.SetParent(canvas.Transform, false);
            var rect = obj.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(50, 50);
            rect.AnchoredPosition = new Vector2(x, 0);
            return obj.AddComponent<RawImage>();
        }
        Add("plain a", -100);
        // The graded image sits between two plain ones that share a look. Drawing order must hold,
        // so the plain pair cannot merge across it and three batches result instead of two.
        Add("graded", 0).Material = GradeMaterial();
        Add("plain b", 100);
        var batches = Frame().Ui.Batches;
        Assert.Equal(3, batches.Count);
        Assert.Equal([null, 1f, null], batches.Select(b => b.Grade?.Exposure));
    }

    [Theory]
    [InlineData(0.2f, 0.4f, 0.6f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f)]
    public void TheIdentityLeavesAColourAndTheGradeStaysWithinRange(float r, float g, float b)
    {
        var color = new Color(r, g, b, 0.5f);
        // Compared exactly, without a tolerance: the identity may not add even a rounding error.
        Assert.Equal(color, ColorGrade.Identity.Apply(color));
        // Every setting is far beyond normal use, so the channels would leave 0 to 1 without
        // clamping. Alpha takes no part in grading and must come out as the 0.5 that went in.
        var strong = new ColorGrade(2f, 3f, 4f, new Vector4(1, -1, 1, 0), new Vector4(1, 1, 1, 0), new Vector4(-1, -1, -1, 0)).Apply(color);
        Assert.All(new[] { strong.R, strong.G, strong.B }, v => Assert.InRange(v, 0f, 1f));
        Assert.Equal(0.5f, strong.A);
    }

    [Fact]
    public void ExposureDoublesPerStopAndNoSaturationLeavesGrey()
    {
        // An exposure of 1 is one stop, a factor of 2: 0.1 becomes 0.2 and 0.3 becomes 0.6,
        // compared to four decimals.
        var doubled = new ColorGrade(1, 1, 1, Vector4.Zero, Vector4.Zero, Vector4.Zero).Apply(new Color(0.1f, 0.2f, 0.3f));
        Assert.Equal(0.2f, doubled.R, 4);
        Assert.Equal(0.6f, doubled.B, 4);
        // Saturation 0 must make the three channels equal. Which grey they meet at is left open
        // here.
        var grey = new ColorGrade(0, 1, 0, Vector4.Zero, Vector4.Zero, Vector4.Zero).Apply(new Color(0.9f, 0.2f, 0.1f));
        Assert.Equal(grey.R, grey.G, 4);
        Assert.Equal(grey.G, grey.B, 4);
    }
}
