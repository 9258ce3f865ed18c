/*
 * Checks the colour grade by comparing drawn pixels with what ColorGrade.Apply computes for the
 * same colours. The scene is an unlit box before a plain sky, so the ungraded colours are known
 * exactly. WriteGrade puts the grade into the shader globals, and a material from GradeMaterial,
 * set on a camera or on a raw image, makes that one draw through it. One test covers the window, a
 * half-width viewport and a screenshot of twice the size; the other covers a view shown through a
 * render texture.
 */
using System.Numerics;
using Engine.Core;
using Engine.Raylib.Tests.Kit;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Raylib.Tests;

/// <summary>The colour grade laid over a camera's picture or the image that shows it, in the real window (under xvfb-run), checked by its pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class ColorGradeWindowTests(WindowFixture fixture)
{
    private const int W = WindowFixture.Width;
    private const int H = WindowFixture.Height;
    /// <summary>
    /// Joins the two halves of the setup: WriteGrade writes globals under this prefix and
    /// GradeMaterial names it as the place to read them, so both must use the same one.
    /// </summary>
    private const string Prefix = "_Test_";

    private static readonly Color Sky = new(0.3f, 0.45f, 0.6f);
    private static readonly Color Box = new(0.85f, 0.3f, 0.15f);

    /// <summary>
    /// Strong enough to move both Sky and Box well past the tolerances, which the first test checks
    /// before relying on it.
    /// </summary>
    private static readonly ColorGrade Grade = new(0.3f, 1.25f, 0.6f, new Vector4(0.1f, 0, -0.12f, 0), new Vector4(0, 0.02f, 0.08f, 0), new Vector4(0.06f, 0.03f, 0, 0));

    /// <summary>
    /// Holds no grade values of its own, only the prefix, so WriteGrade has to run before a frame
    /// is drawn with it.
    /// </summary>
    private static Material GradeMaterial() => new("grade") { Shader = ShaderKind.ColorGrade, GlobalPrefix = Prefix };

    /// <summary>
    /// Writes all six parts, since a part left out would keep whatever the global held before. The
    /// first test reads the grade back from the drawn frame and expects it to equal the one written
    /// here.
    /// </summary>
    private static void WriteGrade(ColorGrade grade)
    {
        ShaderGlobals.SetFloat(Prefix + ColorGrade.ExposureName, grade.Exposure);
        ShaderGlobals.SetFloat(Prefix + ColorGrade.ContrastName, grade.Contrast);
        ShaderGlobals.SetFloat(Prefix + ColorGrade.SaturationName, grade.Saturation);
        ShaderGlobals.SetVector(Prefix + ColorGrade.BalanceName, grade.Balance);
        ShaderGlobals.SetVector(Prefix + ColorGrade.ShadowsName, grade.Shadows);
        ShaderGlobals.SetVector(Prefix + ColorGrade.HighlightsName, grade.Highlights);
    }

    /// <summary>A camera clearing to the sky colour with an unlit box in the middle of its view.</summary>
    private static Camera SceneWithBox()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Sky;
        var box = new GameObject("box");
        // The box's front face is at z = 5, in the middle of the view, so the picture's centre
        // shows the box and pixel (20, 20) shows the sky.
        box.Transform.Position = new Vector3(0, 0, 6);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(new Vector3(2, 2, 2));
        renderer.Material = new Material(Box) { Shader = ShaderKind.Unlit };
        return camera;
    }

    /// <summary>
    /// Runs frames - 1 plain steps and captures the last one: the default 2 steps once and then
    /// grabs, while 1 grabs at once. The host must already have a RaylibRenderer.
    /// </summary>
    private static CapturedImage Step(EngineHost host, int frames = 2)
    {
        for (var i = 0; i < frames - 1; i++)
        {
            host.Step(0.02);
        }
        var picture = WindowTestKit.StepAndGrab(host, (RaylibRenderer)host.Renderer!) ?? throw new InvalidOperationException("no frame was drawn");
        host.MakeCurrent();
        return picture;
    }

    /// <summary>
    /// Each channel must be within the tolerance by itself, so a large error in one can't hide
    /// behind the other two.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, float tolerance, string what) =>
        Assert.True(
            MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance,
            $"{what}: expected {expected}, got {actual}");

    private static float Difference(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [SkippableFact]
    public async Task ACameraShownThroughAGradeIsGradedOnTheScreenInItsViewportAndInALargerScreenshot()
    {
        fixture.SkipWithoutDisplay();
        // A fresh name for each run, so the cleanup at the end can delete the whole folder without
        // touching anything else.
        var folder = Path.Combine(Path.GetTempPath(), "grade-shot-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "graded.png");
        try
        {
            var result = await fixture.RunAsync(() =>
            {
                using var host = new EngineHost(new ManualClock()) { Renderer = fixture.Renderer };
                host.MakeCurrent();
                var camera = SceneWithBox();
                WriteGrade(Grade);
                // The grade is already in the globals here, yet the picture must come out
                // ungraded: only the camera's material switches it on.
                var plain = Step(host);
                camera.ScreenMaterial = GradeMaterial();
                var graded = Step(host);
                // Half the window: the graded picture is made at the viewport's new size and laid in its place.
                camera.Rect = new Rect(0, 0, 0.5f, 1);
                var half = Step(host);
                camera.Rect = new Rect(0, 0, 1, 1);
                // Asked for after the viewport is full again, and just before a single step, so
                // the next frame is the one that serves it.
                var request = Screenshot.Request(path, W * 2, H * 2);
                Step(host, 1);
                // Read after the screenshot's frame, so the grade returned is the one that frame
                // carried for its first camera.
                var frame = fixture.Renderer!.LastFrame;
                return (plain, graded, half, request, frame.GetCamera(0).Grade);
            });
            Assert.Equal(Grade, result.Item5);
            AssertNear(Sky, result.plain.Average(20, 20, 2), 0.02f, "the sky, ungraded");
            AssertNear(Box, result.plain.Average(W / 2, H / 2, 2), 0.02f, "the box, ungraded");
            var sky = Grade.Apply(Sky);
            var box = Grade.Apply(Box);
            // Keeps the checks below from passing on an ungraded picture: within 0.03 in each
            // channel, the summed difference could be at most 0.09, well under 0.15.
            Assert.True(Difference(Sky, sky) > 0.15f && Difference(Box, box) > 0.15f, "the grade changes both colours");
            AssertNear(sky, result.graded.Average(20, 20, 2), 0.03f, "the sky, graded");
            AssertNear(box, result.graded.Average(W / 2, H / 2, 2), 0.03f, "the box, graded");
            AssertNear(sky, result.half.Average(20, 20, 2), 0.03f, "the sky in the left half, graded");
            // The viewport ends at W / 2, so 20 pixels from the right edge nothing of the camera's
            // may show, not even its sky.
            AssertNear(Color.Black, result.half.Average(W - 20, 20, 2), 0.02f, "the right half, not drawn by the camera");
            Assert.True(result.request.Succeeded, result.request.Error);
            var seen = await fixture.RunAsync(() =>
            {
                var image = Raylib_cs.Raylib.LoadImage(path);
                try
                {
                    // The same spots as in the window at twice the scale: (20, 20) becomes (40,
                    // 40), and the centre (W / 2, H / 2) becomes (W, H).
                    var s = Raylib_cs.Raylib.GetImageColor(image, 40, 40);
                    var b = Raylib_cs.Raylib.GetImageColor(image, W, H);
                    return (image.Width, new Color(s.R / 255f, s.G / 255f, s.B / 255f), new Color(b.R / 255f, b.G / 255f, b.B / 255f));
                }
                finally
                {
                    // The loaded image lives in native memory that the garbage collector doesn't
                    // free.
                    Raylib_cs.Raylib.UnloadImage(image);
                }
            });
            Assert.Equal(W * 2, seen.Width);
            AssertNear(sky, seen.Item2, 0.03f, "the sky in the screenshot at twice the size");
            AssertNear(box, seen.Item3, 0.03f, "the box in the screenshot at twice the size");
        }
        finally
        {
            // The folder is missing when the test stops before a screenshot is written, and
            // deleting it then would throw and hide the real failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [SkippableTheory]
    // The camera drawing into the texture grades its picture.
    [InlineData(true, false)]
    // The raw image showing the texture is drawn through the grade.
    [InlineData(false, true)]
    public async Task AViewInATextureIsGradedByItsCameraOrByTheImageThatShowsIt(bool gradeCamera, bool gradeImage)
    {
        fixture.SkipWithoutDisplay();
        var (inside, outside) = await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock()) { Renderer = fixture.Renderer };
            host.MakeCurrent();
            var view = SceneWithBox();
            var texture = new RenderTexture(128, 128, 16, name: "graded view");
            view.TargetTexture = texture;
            var screen = new GameObject("screen camera").AddComponent<Camera>();
            screen.ClearFlags = CameraClearFlags.SolidColor;
            screen.BackgroundColor = Sky;
            // This camera draws no objects, only its own sky, so the box can reach the window only
            // by way of the texture.
            screen.CullingMask = 0;
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            var obj = new GameObject("view image");
            obj.Transform.SetParent(canvas.Transform, false);
            var rect = obj.AddComponent<RectTransform>();
            // With anchors and pivot at the parent's top left corner, (300, -100) means 300 right
            // and 100 down. The image then covers columns 300 to 500 and rows 100 to 300, which
            // the sample points below rely on.
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
            rect.SizeDelta = new Vector2(200, 200);
            rect.AnchoredPosition = new Vector2(300, -100);
            var image = obj.AddComponent<RawImage>();
            image.Texture = texture;
            // Written in both cases; which material is set below decides who applies it. Just one
            // of them may, because the expected colour is graded once.
            WriteGrade(Grade);
            if (gradeCamera)
            {
                view.ScreenMaterial = GradeMaterial();
            }
            if (gradeImage)
            {
                image.Material = GradeMaterial();
            }
            var picture = Step(host, 3);
            // The test made the texture and releases it itself, once the picture has been taken.
            texture.Destroy();
            // A corner of the image shows the view's sky; left of the image, the screen camera's own sky.
            return (picture.Average(310, 110, 2), picture.Average(100, 100, 2));
        });
        AssertNear(Grade.Apply(Sky), inside, 0.03f, "the view's sky inside the image");
        // The same sky colour without the grade, which shows that the effect stays inside the
        // image.
        AssertNear(Sky, outside, 0.02f, "the screen's sky beside it, ungraded");
    }
}
