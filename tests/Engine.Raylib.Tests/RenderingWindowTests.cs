/*
 * Draws small scenes with the real renderer and compares the pixels with colours worked out from
 * the scene, or counts render targets, uploaded meshes and allocated bytes. Each test skips
 * without a display, then runs its engine work inside fixture.RunAsync with its own EngineHost on
 * a manual clock. Most go through Draw, which steps the host and returns the last frame; At and
 * AtTop then read a colour, and AssertNear compares it. The window and renderer are shared between
 * tests, so a test that changes window state has to put it back.
 */
using System.Numerics;
using Engine.Core;
using Engine.Raylib.Tests.Kit;
using Engine.Rendering;
using Engine.Ui;
using Game.Content.RenderingDemo;
using Game.Content.TestScene;

namespace Engine.Raylib.Tests;

/// <summary>Render textures, effects, fog, decals and screenshots drawn into the real window (under xvfb-run), checked by their pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderingWindowTests(WindowFixture fixture)
{
    private const int W = WindowFixture.Width;
    private const int H = WindowFixture.Height;

    /// <summary>Runs frames of a host, calling <paramref name="eachFrame"/> before each, and returns the last picture.</summary>
    private CapturedImage Draw(EngineHost host, int frames = 3, Action? eachFrame = null)
    {
        // The renderer belongs to the fixture and is lent to the host, so its caches and counters
        // outlive a single test.
        var renderer = fixture.Renderer!;
        host.Renderer = renderer;
        CapturedImage? picture = null;
        for (var i = 0; i < frames; i++)
        {
            host.MakeCurrent();
            eachFrame?.Invoke();
            // Only the last frame is read back; the ones before it just advance the scene by 0.02
            // s each. With zero frames nothing is grabbed and the method throws at its end.
            if (i == frames - 1)
            {
                picture = WindowTestKit.StepAndGrab(host, renderer);
            }
            else
            {
                host.Step(0.02);
            }
        }
        // The host is left current so that callers can go on to use its cameras and settings, for
        // instance to project points.
        host.MakeCurrent();
        return picture ?? throw new InvalidOperationException("no frame was drawn");
    }

    /// <summary>The colour around a point of the picture given from its top-left.</summary>
    private static Color AtTop(CapturedImage picture, float x, float yFromTop, int radius = 1) => picture.Average((int)x, (int)yFromTop, radius);

    /// <summary>The colour around a screen point as cameras count them (from the bottom-left).</summary>
    private static Color At(CapturedImage picture, Vector3 screenPoint, int radius = 1) =>
        picture.Average((int)screenPoint.X, picture.Height - 1 - (int)screenPoint.Y, radius);

    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    /// <summary>A screen canvas with a raw image of <paramref name="width"/> x <paramref name="height"/> pixels at (left, top) from the top-left.</summary>
    private static RawImage RawImageAt(float left, float top, float width, float height)
    {
        // A new canvas is made for each call, so destroying the canvas of one image removes that
        // image and leaves others alone.
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var obj = new GameObject("raw image");
        obj.Transform.SetParent(canvas.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        // Anchor and pivot all sit in the canvas's top-left corner, where y points up; that is why
        // the distance from the top is negated below.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(left, -top);
        return obj.AddComponent<RawImage>();
    }

    /// <summary>
    /// Compares red, green and blue each on its own against the tolerance; alpha is not looked at.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, float tolerance, string what) =>
        Assert.True(
            MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance,
            $"{what}: expected {expected}, got {actual}");

    [SkippableFact]
    public async Task ATopDownMapInARenderTextureShowsTheGroundAndTheBuildingsInTheCorner()
    {
        fixture.SkipWithoutDisplay();
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var scene = ProceduralTestScene.Build("none");
            var map = new GameObject("map").AddComponent<Camera>();
            map.Orthographic = true;
            // Half the height of the view, so 72 m of ground fill the 200 pixels, about 2.8 pixels
            // a metre.
            map.OrthographicSize = 36;
            map.NearClipPlane = 1;
            map.FarClipPlane = 600;
            map.Transform.Position = new Vector3(0, 250, 14);
            // Turns the view from +Z to straight down, which leaves +Z pointing up in the map.
            map.Transform.Rotation = MathX.Euler(90, 0, 0);
            // A disabled camera is not drawn with the frame; the map is filled by the explicit
            // Render call before each frame below.
            map.Enabled = false;
            var texture = new RenderTexture(200, 200, 16, name: "mini_raw");
            map.TargetTexture = texture;
            const float left = W - 210, top = 10;
            RawImageAt(left, top, 200, 200).Texture = texture;
            var picture = Draw(host, 3, () => map.Render());

            Color InMap(Vector3 world)
            {
                // Viewport y runs from the bottom, hence 1 - v.Y below. The view is centred on (0,
                // 14), so the ground point (-18, 0, 34) gives v = (0.25, 0.78) and lands 50 pixels
                // right of and 44 below the map's corner. The range checks keep a point off the
                // map from reading street pixels instead.
                var v = map.WorldToViewportPoint(world);
                Assert.InRange(v.X, 0.02f, 0.98f);
                Assert.InRange(v.Y, 0.02f, 0.98f);
                return AtTop(picture, left + v.X * 200, top + (1 - v.Y) * 200, 1);
            }

            // From straight above the ground is lit by the sun's full height.
            var sun = scene.Sun;
            // Ambient plus sun light on a surface facing up: the dot product is the cosine between
            // the normal and the way to the sun, and is cut at 0 for a sun below the horizon. Flat
            // roofs and the ground share this value.
            var light = ProceduralTestScene.AmbientColor + sun.Color * (sun.Intensity * MathF.Max(0, Vector3.Dot(Vector3.UnitY, -sun.Direction)));
            AssertNear(ProceduralTestScene.GroundColor * light, InMap(new Vector3(-18, 0, 34)), 0.06f, "ground in the map");
            AssertNear(ProceduralTestScene.GroundColor * light, InMap(new Vector3(16, 0, 0)), 0.06f, "ground in the map");
            foreach (var index in new[] { 0, 1, 2, 3 })
            {
                // The plan gives a building's base point, so its full height is added to reach the
                // roof that the map sees.
                var (name, basePoint, size, color) = ProceduralTestScene.BuildingPlan[index];
                AssertNear(color * light, InMap(basePoint + new Vector3(0, size.Y, 0)), 0.08f, name + " roof in the map");
            }
            // Red lies right of blue in the map, as in the world seen from above with north up.
            Assert.True(map.WorldToViewportPoint(ProceduralTestScene.BuildingPlan[0].Base).X > map.WorldToViewportPoint(ProceduralTestScene.BuildingPlan[1].Base).X);
            // Outside the corner the street view shows as usual: the sky at the top-left.
            AssertNear(ProceduralTestScene.SkyColor, AtTop(picture, 20, 60, 2), 0.03f, "sky outside the map");
            texture.Destroy();
            return true;
        });
    }

    [SkippableFact]
    public async Task AParticleBurstAndATrailShowAgainstADarkBackground()
    {
        fixture.SkipWithoutDisplay();
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.BackgroundColor = new Color(0.02f, 0.02f, 0.05f);
            var burst = new GameObject("burst").AddComponent<ParticleSystem>();
            burst.Transform.Position = new Vector3(-3, 0, 12);
            // Without automatic play the only particles are the 400 emitted by hand, and the fixed
            // seed below places them the same way on each run.
            burst.PlayOnAwake = false;
            burst.UseAutoRandomSeed = false;
            burst.RandomSeed = 9;
            burst.Shape = ParticleShape.Sphere;
            burst.ShapeRadius = 0.8f;
            burst.StartSpeed = 0.2f;
            burst.StartSize = 0.35f;
            burst.StartColor = new Color(1f, 0.8f, 0.2f);
            burst.Material = new Material(Color.White, "sparks") { Unlit = true, RenderQueue = 3000, BlendMode = BlendMode.Additive };
            burst.Emit(400);
            var streak = new GameObject("streak");
            streak.Transform.Position = new Vector3(1, -1.5f, 12);
            var trail = streak.AddComponent<TrailRenderer>();
            // Twelve frames of 0.02 s last 0.24 s, so no point of the trail grows old enough to
            // vanish before the picture is taken.
            trail.Time = 5f;
            trail.WidthMultiplier = 0.5f;
            trail.WidthCurve = Curve.Constant(1f);
            trail.ColorGradient = Gradient.Constant(new Color(0.3f, 0.9f, 1f));
            trail.Material = new Material(Color.White, "streak") { Unlit = true, RenderQueue = 3000 };
            var step = 0;
            // The x term reads step before it is raised and the y term after, so the first frame
            // puts the streak at (1, -1.25) and each later one moves it by (0.3, 0.25). A still
            // streak would leave no trail to look at.
            var picture = Draw(host, 12, () => streak.Transform.Position = new Vector3(1 + step++ * 0.3f, -1.5f + step * 0.25f, 12));

            host.MakeCurrent();
            var center = camera.WorldToScreenPoint(burst.Transform.Position);
            var sparks = At(picture, center, 4);
            // Hundreds of added sparks saturate towards white; the dark background does not.
            Assert.True(sparks.R > 0.6f && sparks.R >= sparks.B, $"no sparks at {center}: {sparks}");
            // The middle between two neighbouring points lies on the ribbon, well away from its
            // ends. This needs at least four recorded points.
            var middle = camera.WorldToScreenPoint((trail.GetPosition(2) + trail.GetPosition(3)) * 0.5f);
            var streakSeen = At(picture, middle, 1);
            AssertNear(new Color(0.3f, 0.9f, 1f), streakSeen, 0.08f, $"trail at {middle}");
            AssertNear(camera.BackgroundColor, AtTop(picture, W - 20, 20, 2), 0.02f, "background away from the effects");
            return true;
        });
    }

    [SkippableFact]
    public async Task FogCoversDistantBuildingsMoreThanNearOnes()
    {
        fixture.SkipWithoutDisplay();
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var scene = ProceduralTestScene.Build("none");
            var fogColor = new Color(0.05f, 0.06f, 0.09f);
            // Mode, density and colour are set before both pictures, so the Fog switch is the only
            // setting changed between them.
            RenderSettings.FogMode = FogMode.ExponentialSquared;
            RenderSettings.FogDensity = 0.03f;
            RenderSettings.FogColor = fogColor;
            var clear = Draw(host);
            RenderSettings.Fog = true;
            var fogged = Draw(host);

            var camera = scene.Camera;
            foreach (var index in new[] { 0, 3 })
            {
                var building = scene.Buildings[index];
                // A point on the side facing the camera: half the depth forward of the centre and
                // a fifth of the height below it. Height and depth come from the scale of the
                // building's box.
                var face = building.Transform.Position - new Vector3(0, building.Transform.LocalScale.Y * 0.2f, building.Transform.LocalScale.Z * 0.5f);
                var screen = camera.WorldToScreenPoint(face);
                var before = At(clear, screen, 1);
                var after = At(fogged, screen, 1);
                // The engine's own formula supplies the expected share of fog, so the test
                // compares the drawn pixels with the values the settings compute. In the usual
                // exponential-squared form, density 0.03 gives about 0.30 at 20 m and 0.76 at 40
                // m.
                var amount = RenderSettings.Snapshot().FogAmount(Vector3.Distance(face, camera.Transform.Position));
                AssertNear(Color.Lerp(before, fogColor, amount), after, 0.05f, building.Name);
                // The fog colour is nearly black, so mixing it in has to darken the wall; this
                // catches a picture in which no fog was drawn at all.
                Assert.True(Brightness(after) < Brightness(before), $"{building.Name} is darker in the dark fog");
            }
            var near = Vector3.Distance(scene.Buildings[0].Transform.Position, camera.Transform.Position);
            var far = Vector3.Distance(scene.Buildings[3].Transform.Position, camera.Transform.Position);
            // Guards the choice of buildings: if the scene changes so that the two stand at
            // similar distances, the test no longer covers both light and heavy fog.
            Assert.True(far > near * 2);
            return true;
        });
    }

    [SkippableFact]
    public async Task ADecalShowsOnTheGroundWhereItWasLaid()
    {
        fixture.SkipWithoutDisplay();
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var scene = ProceduralTestScene.Build("none");
            // One frame is stepped before the ray is cast, so the ray meets a scene that has
            // already run.
            Draw(host, 1);
            var camera = scene.Camera;
            // Counted from the bottom-left: 30% across and 20% up, where the view shows open
            // ground. The same point is used for the ray and for reading the pixel, so placing and
            // drawing have to agree.
            var screenPoint = new Vector3(W * 0.3f, H * 0.2f, 0);
            var ray = camera.ScreenPointToRay(screenPoint);
            var splat = new Material(Color.White, "splat") { Unlit = true, RenderQueue = 3000 };
            var decal = Decals.PlaceUnderRay(ray, 100f, Engine.Physics.Physics.DefaultRaycastLayers, new Vector2(2.5f, 2.5f), splat, new Color(0.9f, 0.1f, 0.8f));
            Assert.NotNull(decal);
            // The ground lies at y = 0; a mark laid on a building's wall or roof would fail here,
            // to two decimals.
            Assert.Equal(0f, decal.Position.Y, 2);
            var picture = Draw(host, 2);
            AssertNear(new Color(0.9f, 0.1f, 0.8f), At(picture, screenPoint, 2), 0.03f, "decal");
            // The same height on the screen but 120 pixels to the right, past the edge of the
            // mark. The ground is greener than red while the mark is the reverse, so a mark spread
            // too wide is noticed.
            var beside = At(picture, new Vector3(W * 0.3f + 120, H * 0.2f, 0), 2);
            Assert.True(beside.G > beside.R, $"ground beside the decal: {beside}");
            return true;
        });
    }

    [SkippableFact]
    public async Task AScreenshotIsWrittenAtTheSizeAskedFor()
    {
        fixture.SkipWithoutDisplay();
        // A fresh name for each run keeps a picture left by an earlier run from being taken for
        // this one.
        var folder = Path.Combine(Path.GetTempPath(), "shot-size-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "big.png");
        try
        {
            var (request, picture) = await fixture.RunAsync(() =>
            {
                using var host = new EngineHost(new ManualClock());
                ProceduralTestScene.Build("none");
                Draw(host, 1);
                // The request is only noted here and is carried out by the frame drawn on the next
                // line. Its result may therefore be read only after that Draw, and the returned
                // picture shows the same frame as the file.
                var request = Screenshot.Request(path, W * 2, H * 2);
                return (request, Draw(host, 1));
            });
            Assert.True(request.Succeeded, request.Error);
            var samples = await fixture.RunAsync(() =>
            {
                var image = Raylib_cs.Raylib.LoadImage(path);
                try
                {
                    // Points in window pixels. The file is twice as large each way, so a point
                    // such as (20, 60) is looked up at (40, 120).
                    var points = new[] { (20, 60), (W / 5, H - 30), (W / 2, H / 2) };
                    return (image.Width, image.Height, points.Select(p =>
                    {
                        var c = Raylib_cs.Raylib.GetImageColor(image, p.Item1 * 2, p.Item2 * 2);
                        return (p, new Color(c.R / 255f, c.G / 255f, c.B / 255f));
                    }).ToArray());
                }
                finally
                {
                    // The loaded image lives in native memory, which the garbage collector does
                    // not free; the finally block releases it even when reading a pixel throws.
                    Raylib_cs.Raylib.UnloadImage(image);
                }
            });
            Assert.Equal((W * 2, H * 2), (samples.Width, samples.Height));
            foreach (var ((x, y), seen) in samples.Item3)
            {
                AssertNear(picture.Average(x, y, 0), seen, 0.06f, $"({x}, {y}) at twice the size");
            }
        }
        finally
        {
            // If the run failed before anything was saved the folder may not exist, and deleting
            // it would hide the first error behind a second one.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [SkippableFact]
    public async Task AFullHdScreenshotFromA720pWindowIsTheFrameScaledUp()
    {
        fixture.SkipWithoutDisplay();
        var folder = Path.Combine(Path.GetTempPath(), "shot-hd-" + Guid.NewGuid().ToString("N"));
        // Nothing in the test creates these two folder levels, so the request succeeds only if
        // saving creates them.
        var path = Path.Combine(folder, "shots", "hd.png");
        try
        {
            var (request, picture, shot) = await fixture.RunAsync(() =>
            {
                // The test window is small; the game's default window is 1280x720, so it is made that size for this shot.
                Raylib_cs.Raylib.SetWindowSize(1280, 720);
                try
                {
                    using var host = new EngineHost(new ManualClock());
                    ProceduralTestScene.Build("none");
                    // A screen-space panel in the corner: the UI has to scale with the picture too.
                    var panel = RawImageAt(40, 30, 200, 120);
                    panel.Color = new Color(0.9f, 0.2f, 0.8f);
                    Draw(host, 3);
                    var request = Screenshot.Request(path, 1920, 1080);
                    var picture = Draw(host, 1);
                    CapturedImage? shot = null;
                    // A failed request leaves shot null without trying to load a file, so the
                    // assertion after the run can report the request's own error.
                    if (request.Succeeded)
                    {
                        var image = Raylib_cs.Raylib.LoadImage(path);
                        try
                        {
                            shot = ToCaptured(image);
                        }
                        finally
                        {
                            Raylib_cs.Raylib.UnloadImage(image);
                        }
                    }
                    return (request, picture, shot);
                }
                finally
                {
                    // Later tests rely on the W x H window. The inner host is already disposed
                    // when this block runs, so a new one draws two frames at the restored size
                    // before the window is handed on, also when the test has failed.
                    Raylib_cs.Raylib.SetWindowSize(W, H);
                    using var settle = new EngineHost(new ManualClock());
                    Draw(settle, 2);
                }
            });
            Assert.True(request.Succeeded, request.Error);
            Assert.Equal((1280, 720), (picture.Width, picture.Height));
            Assert.NotNull(shot);
            Assert.Equal((1920, 1080), (shot.Width, shot.Height));
            // The shot is 1920 / 1280 = 1.5 times the frame, so the panel's corner moves from (40,
            // 30) to (60, 45) and its size grows from 200x120 to 300x180; half of that leads to
            // the centre at (210, 135).
            AssertNear(new Color(0.9f, 0.2f, 0.8f), shot.Average(60 + 150, 45 + 90, 4), 0.03f, "the panel at one and a half times its place");
            // Block by block over the whole picture: 8x8 pixels of the frame against 12x12 of the shot.
            var blocks = 0;
            var off = new List<string>();
            // Starting at 4 and moving by 8 visits the middle of each block: 160 x 90 = 14,400
            // blocks. The middle (4, 4) of the first one lies at (6, 6) in the shot.
            for (var y = 4; y < 720; y += 8)
            {
                for (var x = 4; x < 1280; x += 8)
                {
                    blocks++;
                    var frameColor = picture.Average(x, y, 3);
                    var shotColor = shot.Average((int)(x * 1.5f), (int)(y * 1.5f), 5);
                    // The worst of the three channels decides, so a shift in one colour is not
                    // averaged away by the other two.
                    var difference = MathF.Max(MathF.Abs(frameColor.R - shotColor.R), MathF.Max(MathF.Abs(frameColor.G - shotColor.G), MathF.Abs(frameColor.B - shotColor.B)));
                    if (difference > 0.08f)
                    {
                        off.Add($"({x}, {y}): {frameColor} vs {shotColor}");
                    }
                }
            }
            // Edges fall on slightly different pixels at the larger size; the picture itself must be the same.
            Assert.True(off.Count <= blocks / 50, $"{off.Count} of {blocks} blocks differ, first: {string.Join("; ", off.Take(5))}");
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>A loaded picture as RGBA rows from the top.</summary>
    private static unsafe CapturedImage ToCaptured(Raylib_cs.Image image)
    {
        // Raylib hands back its own block of four bytes a pixel, red first. It is copied into a
        // managed array before the finally block frees it, so the returned picture does not depend
        // on native memory.
        var colors = Raylib_cs.Raylib.LoadImageColors(image);
        try
        {
            // Four bytes a pixel: a 1920x1080 picture takes 8,294,400.
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(colors, bytes.Length).CopyTo(bytes);
            return new CapturedImage(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImageColors(colors);
        }
    }

    /// <summary>
    /// A camera far off to the side (where the screen camera sees nothing) drawing into <paramref name="texture"/>
    /// an orthographic view 2 m high of whatever is put 10 m ahead of it, at (1000, 0, 10).
    /// </summary>
    private static Camera TextureCamera(RenderTexture texture, float orthographicSize = 1f)
    {
        var camera = new GameObject("texture camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(1000, 0, 0);
        camera.Orthographic = true;
        // Half the height of the view; its width follows from the shape of the texture. A square
        // texture with size 1 covers x from 999 to 1001 and y from -1 to 1.
        camera.OrthographicSize = orthographicSize;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        camera.TargetTexture = texture;
        return camera;
    }

    private static Camera DarkScreenCamera()
    {
        // Stays at the origin, far from what the texture cameras look at, so the raw images are
        // the only bright things on its black background.
        var camera = new GameObject("screen camera").AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        return camera;
    }

    /// <summary>
    /// The expected values follow from 20 pixels a texel. The pixel centre 74.5 lies at 74.5 / 20 =
    /// 3.725 texels, which is 0.225 of the way from the centre of texel 3 (3.5) to that of texel 4
    /// (4.5), so black and white blend to 0.225. At 86.5 the same sum gives 0.825. Point filtering
    /// takes the nearest texel, 0 or 1.
    /// </summary>
    [SkippableTheory]
    [InlineData(FilterMode.Point, TextureWrapMode.Clamp, false, 0f, 1f, 1f)]
    [InlineData(FilterMode.Bilinear, TextureWrapMode.Clamp, false, 0.225f, 0.825f, 1f)]
    [InlineData(FilterMode.Point, TextureWrapMode.Repeat, false, 0f, 1f, 0f)]
    [InlineData(FilterMode.Bilinear, TextureWrapMode.Repeat, false, 0.225f, 0.825f, 0f)]
    [InlineData(FilterMode.Point, TextureWrapMode.Clamp, true, 0f, 1f, 1f)]
    [InlineData(FilterMode.Bilinear, TextureWrapMode.Repeat, true, 0.225f, 0.825f, 0f)]
    public async Task ARenderTextureShownLargeIsSampledByItsFilterAndWrapMode(FilterMode filter, TextureWrapMode wrap, bool mipMaps, float beforeEdge, float afterEdge, float beyondTheRightEdge)
    {
        fixture.SkipWithoutDisplay();
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            DarkScreenCamera();
            // Eight texels a side: the left half black, the right half white.
            var texture = new RenderTexture(8, 8, 16, name: "halves")
            {
                FilterMode = filter == FilterMode.Point ? FilterMode.Bilinear : FilterMode.Point,
                WrapMode = wrap == TextureWrapMode.Clamp ? TextureWrapMode.Repeat : TextureWrapMode.Clamp,
                UseMipMap = !mipMaps,
            };
            TextureCamera(texture);
            // The quad spans x from 1000 to 1002 while the view ends at 1001, so it covers exactly
            // the right half of the texture and the black background fills the left.
            FacingQuad("white half", 1001, MeshBuilder.Plane(2, 4), new Material(Color.White, "white") { Unlit = true });
            // 20 pixels a texel; the second image shows the texture twice across (u from 0 to 2).
            RawImageAt(100, 60, 160, 160).Texture = texture;
            var twice = RawImageAt(300, 60, 160, 160);
            twice.Texture = texture;
            twice.UvRect = new Rect(0, 0, 2, 1);
            // Drawn first with the other settings: a change made after the texture exists must reach the GPU.
            Draw(host, 2);
            texture.FilterMode = filter;
            texture.WrapMode = wrap;
            texture.UseMipMap = mipMaps;
            var picture = Draw(host, 3);

            // The edge between texels 3 and 4 lies at x = 80; 5 pixels before it bilinear takes a quarter of texel 4.
            Assert.Equal(beforeEdge, AtTop(picture, 100 + 74, 140).R, 0.05f);
            Assert.Equal(afterEdge, AtTop(picture, 100 + 86, 140).R, 0.05f);
            // A control well inside the black half, where neither filter nor wrap mode may change
            // anything.
            Assert.Equal(0f, AtTop(picture, 100 + 20, 140).R, 0.03f);
            // At u = 1.25 repeating shows texel 2 again (black); clamping stretches the last column (white).
            Assert.Equal(beyondTheRightEdge, AtTop(picture, 300 + 100, 140).R, 0.05f);
            // 70 pixels into the doubled image u is about 0.88, still within the first copy, where
            // its white half shows under both wrap modes.
            Assert.Equal(1f, AtTop(picture, 300 + 70, 140).R, 0.05f);
            texture.Destroy();
            return true;
        });
    }

    [SkippableTheory]
    [InlineData(FilterMode.Bilinear, true)]
    [InlineData(FilterMode.Point, true)]
    [InlineData(FilterMode.Bilinear, false)]
    [InlineData(FilterMode.Point, false)]
    public async Task ARenderTextureShownSmallAveragesItsTexelsOnlyThroughItsMipMaps(FilterMode filter, bool mipMaps)
    {
        fixture.SkipWithoutDisplay();
        var (low, high, mean) = await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            DarkScreenCamera();
            // Stripes one texel wide, copied texel for texel into a 64x64 texture.
            var stripes = new Texture2D(64, 1, "stripes") { Smooth = false };
            for (var x = 0; x < 64; x++)
            {
                stripes.SetPixel(x, 0, x % 2 == 0 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255));
            }
            stripes.Apply();
            var texture = new RenderTexture(64, 64, 16, name: "stripes") { FilterMode = filter, UseMipMap = mipMaps };
            TextureCamera(texture);
            // The 2 x 2 m quad fills the view exactly, which makes one stripe fall on one texel.
            FacingQuad("stripes", 1000, MeshBuilder.Plane(2, 2), new Material(Color.White, "stripes") { Unlit = true, MainTexture = stripes });
            // 6.4 texels a pixel: without smaller copies each pixel reads one or two stripes, whichever it lands on.
            RawImageAt(500, 200, 10, 10).Texture = texture;
            var picture = Draw(host, 3);
            var values = new List<float>();
            // Only the inner 8x8 of the 10x10 pixels are read, so the edge of the image cannot mix
            // in the background.
            for (var y = 201; y < 209; y++)
            {
                for (var x = 501; x < 509; x++)
                {
                    values.Add(picture.GetPixel(x, y).R / 255f);
                }
            }
            texture.Destroy();
            return (values.Min(), values.Max(), values.Average());
        });
        if (mipMaps)
        {
            // In the first smaller copy each texel already averages a white and a black stripe to
            // 0.5, and a reduction of 6.4 uses copies smaller still. Hence a narrow spread around
            // 0.5 whichever filter is set.
            Assert.True(high - low < 0.12f, $"with mip maps every pixel is the stripes' mean: {low}..{high}");
            Assert.Equal(0.5f, mean, 0.06f);
        }
        else
        {
            // A single sample hits white or black, or blends two neighbours by an amount that
            // changes from pixel to pixel, so the values have to spread widely.
            Assert.True(high - low > 0.4f, $"without mip maps the pixels alias: {low}..{high}");
        }
    }

    [SkippableTheory]
    [InlineData(RenderTextureFormat.Rgba32, 16)]
    [InlineData(RenderTextureFormat.RHalf, 0)]
    [InlineData(RenderTextureFormat.RFloat, 24)]
    public async Task AFloatTargetKeepsOneChannelAtFinerStepsThanEightBits(RenderTextureFormat format, int depth)
    {
        fixture.SkipWithoutDisplay();
        var (worst, shown) = await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            DarkScreenCamera();
            // 64x4 texels over a quad painted from black on its left to white on its right: texel i holds (i + 0.5) / 64.
            var texture = new RenderTexture(64, 4, depth, format, "ramp");
            // A size of 0.125 makes the view 0.25 m high, and the 64:4 texture makes it 16 times
            // as wide: 4 m, exactly the width of the ramp. Another size would break the (i + 0.5)
            // / 64 rule.
            TextureCamera(texture, orthographicSize: 0.125f);
            var ramp = MeshBuilder.Plane(4, 1);
            // Only the two sides are painted; the steps between come from the GPU blending the
            // vertex colours across the quad.
            ramp.Colors = ramp.Vertices.Select(v => v.X < 0 ? new Color(0, 0, 0) : new Color(1, 1, 1)).ToArray();
            FacingQuad("ramp", 1000, ramp, new Material(Color.White, "ramp") { Shader = ShaderKind.VertexColor });
            RawImageAt(100, 100, 128, 32).Texture = texture;
            var picture = Draw(host, 3);
            Assert.True(fixture.Renderer!.TryGetGpuTexture(texture, out var gpu));
            // Read from the GPU texture itself, because the picture of the window has only eight
            // bits a channel and would hide the finer steps. It must happen before the texture is
            // destroyed.
            var values = ReadRow(gpu, row: 1);
            var worst = Enumerable.Range(0, 64).Max(i => MathF.Abs(values[i] - (i + 0.5f) / 64));
            // 96 pixels into an image of two pixels a texel is texel 48, which holds 48.5 / 64 =
            // 0.76.
            var shown = AtTop(picture, 100 + 96, 116, 1);
            texture.Destroy();
            return (worst, shown);
        });
        switch (format)
        {
            case RenderTextureFormat.RFloat:
                Assert.True(worst < 1e-4f, $"32-bit float: off by {worst}");
                break;
            case RenderTextureFormat.RHalf:
                Assert.True(worst < 6e-4f, $"16-bit float: off by {worst}");
                break;
            default:
                // Eight bits round to 1/255 steps: some texel is off by more than either float format allows.
                Assert.InRange(worst, 1e-3f, 2.5e-3f);
                break;
        }
        // Shown as a picture, a one-channel texture is red only.
        Assert.Equal(0.76f, shown.R, 0.05f);
        Assert.Equal(format == RenderTextureFormat.Rgba32 ? 0.76f : 0f, shown.G, 0.05f);
    }

    /// <summary>The first channel of one row (from the bottom) of a GPU texture, as 0..1 values.</summary>
    private static unsafe float[] ReadRow(Raylib_cs.Texture2D gpu, int row)
    {
        // The returned block is native memory in the texture's own format; the null check comes
        // first because the pointer is read directly below.
        var data = Raylib_cs.Rlgl.ReadTexturePixels(gpu.Id, gpu.Width, gpu.Height, gpu.Format);
        Assert.True(data != null, "the texture could not be read back");
        try
        {
            var values = new float[gpu.Width];
            for (var x = 0; x < gpu.Width; x++)
            {
                // Rows follow one another without gaps. In a 64 wide texture, row 1 and x = 3 give
                // pixel 67; in the four-byte format its red is byte 268.
                var i = row * gpu.Width + x;
                values[x] = gpu.Format switch
                {
                    Raylib_cs.PixelFormat.UncompressedR32 => ((float*)data)[i],
                    Raylib_cs.PixelFormat.UncompressedR16 => (float)((Half*)data)[i],
                    _ => ((byte*)data)[i * 4] / 255f,
                };
            }
            return values;
        }
        finally
        {
            // Frees the block even if reading throws; the values were copied into a managed array
            // before.
            Raylib_cs.Raylib.MemFree(data);
        }
    }

    [SkippableFact]
    public async Task OpeningAndClosingAPreviewAHundredTimesLeavesNoFrameBufferBehind()
    {
        fixture.SkipWithoutDisplay();
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            ProceduralTestScene.Build("none");
            var renderer = fixture.Renderer!;
            // Textures of hosts that earlier tests left behind go once collected: count from after that.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            Draw(host, 1);
            // The count is taken after one warm-up frame, so targets the scene itself needs are
            // already part of it.
            var before = renderer.RenderTargetCount;
            var preview = new GameObject("preview").AddComponent<Camera>();
            preview.Enabled = false;
            for (var i = 0; i < 100; i++)
            {
                // A window with a character preview: a raw image showing what a camera draws into its texture.
                var texture = new RenderTexture(256, 256, 16, name: "preview");
                preview.TargetTexture = texture;
                var image = RawImageAt(10, 10, 128, 128);
                image.Texture = texture;
                Draw(host, 1, () => preview.Render());
                // Checked in each pass, so exactly one target may exist beyond the start. If a
                // pass failed to release its texture, the next one would count two.
                Assert.Equal(before + 1, renderer.RenderTargetCount);
                preview.TargetTexture = null;
                image.Texture = null;
                // Removing the canvas takes the raw image with it; destroying only the image would
                // leave a hundred empty canvases in the scene.
                GameObject.Destroy(image.GetComponentInParent<Canvas>()!.GameObject);
                texture.Destroy();
            }
            // Each earlier pass was followed by another frame before the count was read again;
            // this frame gives the last destroyed texture the same treatment.
            Draw(host, 1);
            Assert.Equal(before, renderer.RenderTargetCount);
            return true;
        });
    }

    [SkippableFact]
    public async Task ACameraAtAQuarterOfTheFrameRateShowsItsLastPictureBetweenDrawsAndTheTextEveryFrame()
    {
        fixture.SkipWithoutDisplay();
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.BackgroundColor = Color.Black;
            // A quarter of the frame rate means that the world is drawn once in four frames. Five
            // pictures are taken so that both the kept frames and the next drawn one are seen.
            camera.FrameRateFactor = 0.25f;
            var box = new GameObject("box").AddComponent<MeshRenderer>();
            box.Mesh = MeshBuilder.Box(Vector3.One);
            box.Material = new Material(Color.White, "box") { Unlit = true };
            var pictures = new List<CapturedImage>();
            for (var i = 0; i < 5; i++)
            {
                pictures.Add(Draw(host, 1, () =>
                {
                    // The box moves 2 m a frame, from x = -4 to 4, so each frame has its own place
                    // to look at. The lambda reads i while Draw is still running, so it sees the
                    // value of the current pass.
                    box.Transform.Position = new Vector3(-4 + i * 2, 0, 10);
                    Overlay.DrawText(new string('#', i + 1), 10, 10, 20, Color.White);
                }));
            }
            host.MakeCurrent();
            // Gives the brightness of one frame's picture at the place the box had in a given
            // step, so any picture can be tested for any of the five places.
            float BoxAt(CapturedImage p, int step) => Brightness(At(p, camera.WorldToScreenPoint(new Vector3(-4 + step * 2, 0, 10)), 2));
            // Drawn on frames 0 and 4; frames 1 to 3 show the box where frame 0 put it.
            for (var frame = 0; frame < 4; frame++)
            {
                Assert.True(BoxAt(pictures[frame], 0) > 0.9f, $"frame {frame} shows the first picture");
                Assert.True(frame == 0 || BoxAt(pictures[frame], frame) < 0.1f, $"frame {frame} did not draw the box anew");
            }
            Assert.True(BoxAt(pictures[4], 4) > 0.9f && BoxAt(pictures[4], 0) < 0.1f, "frame 4 draws the world again");
            // The text is drawn every frame: it grows by one mark each.
            int Marks(CapturedImage p) => Enumerable.Range(8, 120).Count(x => Enumerable.Range(10, 16).Any(y => p.GetPixel(x, y).R > 200));
            for (var frame = 1; frame < 5; frame++)
            {
                Assert.True(Marks(pictures[frame]) > Marks(pictures[frame - 1]), $"the text of frame {frame} is new");
            }
            return true;
        });
    }

    [SkippableFact]
    public async Task AtNightTheWindowsGlowAndTheSkyDarkens()
    {
        fixture.SkipWithoutDisplay();
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var scene = RenderingDemoScene.Build("none");
            RenderSettings.Fog = false;
            // Picks a renderer whose material takes its glow from a global value, as the change
            // between day and night has to reach it, and which belongs to the blue building.
            var windows = scene.Windows.First(w => w.Material!.EmissionGlobal is not null && w.GameObject.Name.StartsWith("Blue", StringComparison.Ordinal));
            var camera = scene.City.Camera;
            // Here 0.5 is the bright picture and 0 the dark one. Both come from the same scene and
            // camera, so one screen point can be compared between them.
            scene.Day.TimeOfDay = 0.5f;
            var day = Draw(host, 2);
            scene.Day.TimeOfDay = 0.0f;
            var night = Draw(host, 2);

            // The middle of the lit window on the blue building's front (left of the corner map) (facing the camera) nearest the camera.
            var mesh = windows.Mesh!;
            host.MakeCurrent();
            // The mesh holds four vertices for each pane, so pane i starts at vertex i * 4 and a
            // quarter of the sum of its corners is its centre. A normal near -Z marks the panes
            // that face the camera. The centres are used as world positions with no transform
            // applied, so the windows object must stay unmoved, unturned and unscaled.
            var window = Enumerable.Range(0, mesh.VertexCount / 4)
                .Where(i => mesh.Normals[i * 4].Z < -0.9f)
                .Select(i => (mesh.Vertices[i * 4] + mesh.Vertices[i * 4 + 1] + mesh.Vertices[i * 4 + 2] + mesh.Vertices[i * 4 + 3]) * 0.25f)
                .OrderBy(c => Vector3.Distance(c, camera.Transform.Position))
                .First();
            var screen = camera.WorldToScreenPoint(window);
            // Radius 0 reads the pane as narrowly as possible, so that wall around a small pane
            // does not weaken the glow.
            var dayPane = At(day, screen, 0);
            var nightPane = At(night, screen, 0);
            Assert.True(nightPane.R > dayPane.R + 0.3f && nightPane.R > nightPane.B, $"window at {screen} by day {dayPane}, at night {nightPane}");
            var daySky = AtTop(day, W / 2, 50, 2);
            var nightSky = AtTop(night, W / 2, 50, 2);
            Assert.True(Brightness(daySky) > 0.45f && daySky.B > daySky.R, $"day sky {daySky}");
            Assert.True(Brightness(nightSky) < 0.15f, $"night sky {nightSky}");
            return true;
        });
    }

    [SkippableFact]
    public async Task ATextureFromAPropertyBlockTilesOnAWallAndASpriteShowsItsPicture()
    {
        fixture.SkipWithoutDisplay();
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.BackgroundColor = Color.Black;
            // Left half white, right half blue: tiled twice across, a wall shows white, blue, white, blue.
            var stripes = new Texture2D(2, 1, "stripes") { Smooth = false };
            stripes.SetPixel(0, 0, new Color32(255, 255, 255, 255));
            stripes.SetPixel(1, 0, new Color32(0, 0, 255, 255));
            stripes.Apply();
            var wall = new GameObject("wall").AddComponent<MeshRenderer>();
            wall.Mesh = MeshBuilder.Plane(8, 4);
            wall.Material = new Material(Color.White, "wall") { Unlit = true };
            wall.Transform.Position = new Vector3(-2, 0, 10);
            wall.Transform.Rotation = MathX.Euler(-90, 0, 0);
            var block = new MaterialPropertyBlock();
            block.SetTexture("_BaseMap", stripes);
            // The first two numbers repeat the picture twice across and once down; the last two
            // are the offset. The material has no texture of its own, so what the wall shows has
            // to come from this block.
            block.SetVector("_BaseMap_ST", new Vector4(2, 1, 0, 0));
            wall.PropertyBlock = block;
            var sign = new GameObject("sign").AddComponent<SpriteRenderer>();
            var red = new Texture2D(4, 4, "red");
            for (var y = 0; y < 4; y++)
            {
                for (var x = 0; x < 4; x++)
                {
                    red.SetPixel(x, y, new Color32(230, 30, 30, 255));
                }
            }
            red.Apply();
            // Four pixels at 2 a metre make a sprite 2 m wide, from x = 4 to 6, clear of the wall
            // that ends at x = 2.
            sign.Sprite = Engine.Rendering.Sprite.Create(red, pixelsPerUnit: 2);
            sign.Transform.Position = new Vector3(5, 0, 10);
            var picture = Draw(host, 2);

            host.MakeCurrent();
            // One sample for each metre of the 8 m wall, at x = -5.5, -4.5 and so on to 1.5. A
            // tile is 4 m wide and each colour 2 m, so two samples fall on each stripe.
            var seen = Enumerable.Range(0, 8).Select(i => At(picture, camera.WorldToScreenPoint(new Vector3(-6 + 0.5f + i, 0, 10)), 1)).ToArray();
            var blue = seen.Select(c => c.B > 0.8f && c.R < 0.2f).ToArray();
            var white = seen.Select(c => c.R > 0.8f && c.G > 0.8f).ToArray();
            Assert.True(white[0] && white[1] && blue[2] && blue[3] && white[4] && white[5] && blue[6] && blue[7], string.Join(" ", seen));
            AssertNear(new Color(230 / 255f, 30 / 255f, 30 / 255f), At(picture, camera.WorldToScreenPoint(sign.Transform.Position), 2), 0.03f, "sprite");
            return true;
        });
    }

    [SkippableFact]
    public async Task AMeshChangedEveryFrameShowsEachFramesShapeAndColour()
    {
        fixture.SkipWithoutDisplay();
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.BackgroundColor = Color.Black;
            var mesh = MeshBuilder.Plane(2, 2);
            var surface = new GameObject("surface").AddComponent<MeshRenderer>();
            surface.Mesh = mesh;
            // Painted by its vertex colours, as a ribbon is.
            surface.Material = new Material(Color.White, "surface") { Shader = ShaderKind.VertexColor };
            surface.Transform.Position = new Vector3(0, 0, 10);
            surface.Transform.Rotation = MathX.Euler(-90, 0, 0);
            var renderer = fixture.Renderer!;
            var colours = new[] { new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1) };
            // A copy of the untouched positions. Each step adds its shift to these, not to the
            // vertices already moved, so the shifts do not add up.
            var baseVertices = mesh.Vertices.ToArray();
            for (var step = 0; step < colours.Length; step++)
            {
                // The same mesh, moved sideways and recoloured in place, as a ribbon rebuilt every frame is.
                for (var v = 0; v < mesh.VertexCount; v++)
                {
                    mesh.Vertices[v] = baseVertices[v] + new Vector3(step * 2.5f - 2.5f, 0, 0);
                }
                mesh.Colors = Enumerable.Repeat(colours[step], mesh.VertexCount).ToArray();
                // The vertices were written straight into the mesh's array, which the mesh cannot
                // notice by itself; this call announces the change.
                mesh.MarkModified();
                var before = renderer.UploadedMeshCount;
                var picture = Draw(host, 1);
                host.MakeCurrent();
                var centre = camera.WorldToScreenPoint(new Vector3(step * 2.5f - 2.5f, 0, 10));
                AssertNear(colours[step], At(picture, centre, 2), 0.02f, $"step {step}");
                if (step > 0)
                {
                    // The change has to reuse the mesh already on the GPU rather than add another.
                    // The first step is left out because that is where the mesh is first uploaded.
                    Assert.Equal(before, renderer.UploadedMeshCount);
                    // A point in the old quad that the new one does not reach: in step 1 it is x =
                    // -3.1, inside the old span of -3.5 to -1.5 and outside the new one of -1 to
                    // 1. Anything but black there means the old shape is still drawn.
                    var old = camera.WorldToScreenPoint(new Vector3((step - 1) * 2.5f - 2.5f - 0.6f, 0, 10));
                    AssertNear(Color.Black, At(picture, old, 1), 0.02f, $"where step {step - 1} was");
                }
            }
            return true;
        });
    }

    [SkippableFact]
    public async Task ARawImageOfATextureNotYetDrawnIntoShowsNothingRatherThanWhiteOrNoise()
    {
        fixture.SkipWithoutDisplay();
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.BackgroundColor = new Color(0.2f, 0.6f, 0.3f);
            var texture = new RenderTexture(64, 64, 16, name: "not yet drawn");
            // Create makes the texture exist without a camera ever drawing into it, which is the
            // state under test.
            Assert.True(texture.Create());
            RawImageAt(100, 100, 120, 120).Texture = texture;
            var picture = Draw(host, 2);
            // The middle of the image, which covers 100 to 220 both ways; seeing the background
            // there means the image added nothing.
            AssertNear(camera.BackgroundColor, AtTop(picture, 160, 160, 3), 0.02f, "where the raw image is");
            texture.Destroy();
            return true;
        });
    }

    [SkippableFact]
    public async Task AFrameOfEffectsSkyFogAndAMapRenderAllocatesNothingPerFrameOnceWarm()
    {
        fixture.SkipWithoutDisplay();
        var allocated = await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            // Set by hand because this test steps the host itself: Draw would grab a picture, and
            // that would count as allocation.
            host.Renderer = fixture.Renderer;
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 10, -30);
            camera.ClearFlags = CameraClearFlags.Skybox;
            RenderSettings.Fog = true;
            var box = MeshBuilder.Box(Vector3.One);
            var shared = new Material(Color.White, "shared");
            for (var i = 0; i < 200; i++)
            {
                var r = new GameObject("box " + i).AddComponent<MeshRenderer>();
                // Twenty boxes to a row, 2 m apart: i = 45 stands in column 5 of row 2, at (-10,
                // 0, 4). The integer division i / 20 gives the row.
                r.Transform.Position = new Vector3(i % 20 * 2f - 20, 0, i / 20 * 2f);
                r.Mesh = box;
                r.Material = shared;
                // The boxes share one mesh and one material and differ only by their property
                // blocks, so the colours go through the per-renderer path.
                var block = new MaterialPropertyBlock();
                block.SetColor(Material.BaseColorProperty, new Color(i % 7 / 7f, i % 11 / 11f, i % 13 / 13f));
                r.PropertyBlock = block;
            }
            var sparks = new GameObject("sparks").AddComponent<ParticleSystem>();
            sparks.RateOverTime = 200f;
            sparks.StartLifetime = 1f;
            var trail = new GameObject("trail").AddComponent<TrailRenderer>();
            var line = new GameObject("line").AddComponent<LineRenderer>();
            line.SetPositions([Vector3.Zero, new Vector3(5, 0, 5), new Vector3(10, 0, 0)]);
            var decal = new Material(Color.White, "decal") { Unlit = true, RenderQueue = 3000 };
            var map = new GameObject("map").AddComponent<Camera>();
            map.Orthographic = true;
            map.Enabled = false;
            map.Transform.Position = new Vector3(0, 100, 0);
            map.Transform.Rotation = MathX.Euler(90, 0, 0);
            map.TargetTexture = new RenderTexture(128, 128, 16);
            var frame = 0;
            // What varies from frame to frame hangs on the captured frame counter. Whatever this
            // function allocates is measured too, so nothing may be created in it by new other
            // than value types.
            void Step()
            {
                host.MakeCurrent();
                trail.Transform.Position = new Vector3(MathF.Cos(frame * 0.1f) * 5, 1, MathF.Sin(frame * 0.1f) * 5);
                // A mark and a map render on every fifth frame, so the measured frames contain
                // both frames with this extra work and frames without it.
                if (frame % 5 == 0)
                {
                    Decals.Place(new Vector3(frame % 20, 0, 0), Vector3.UnitY, Vector3.UnitX, Vector2.One, decal, Color.Red);
                    map.Render();
                }
                frame++;
                host.Step(0.02);
            }
            // Warm: the marks reach their cap (one every 5 frames) and every buffer has grown to its size.
            return WindowTestKit.AllocatedOver(400, 100, Step);
        });
        // The window's caches are shared with the tests before this one, whose leftovers may be swept now and
        // then; anything done every frame would cost at least 24 B a frame, 2,400 B over these 100.
        Assert.True(allocated < 800, $"{allocated} B over 60 frames");
    }

    /// <summary>A unit quad facing the camera (which looks along +Z) at <paramref name="x"/>, 10 m ahead.</summary>
    private static MeshRenderer FacingQuad(string name, float x, Mesh mesh, Material material)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Transform.Position = new Vector3(x, 0, 10);
        // The plane is built lying flat and facing up; this quarter turn tips its upper side
        // towards -Z, where the camera is.
        r.Transform.Rotation = MathX.Euler(-90, 0, 0);
        return r;
    }

    [SkippableFact]
    public async Task TheMainTextureReadsTheCoordinateSetItsMaterialAsksFor()
    {
        fixture.SkipWithoutDisplay();
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.BackgroundColor = Color.Black;
            // Red, green, blue texels; each coordinate set points the whole quad at one of them.
            var texels = new Texture2D(3, 1, "texels") { Smooth = false };
            texels.SetPixel(0, 0, new Color32(255, 0, 0, 255));
            texels.SetPixel(1, 0, new Color32(0, 255, 0, 255));
            texels.SetPixel(2, 0, new Color32(0, 0, 255, 255));
            texels.Apply();
            var mesh = MeshBuilder.Plane(2, 2);
            // 1/6, 3/6 and 5/6 are the centres of the three texels. All vertices of a set share
            // one value, so a whole quad takes a single colour and a wrong set shows up as a wrong
            // colour.
            mesh.Uv = Enumerable.Repeat(new Vector2(1 / 6f, 0.5f), mesh.VertexCount).ToArray();
            mesh.Uv1 = Enumerable.Repeat(new Vector2(3 / 6f, 0.5f), mesh.VertexCount).ToArray();
            mesh.Uv2 = Enumerable.Repeat(new Vector2(5 / 6f, 0.5f), mesh.VertexCount).ToArray();
            var expected = new[] { new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1) };
            for (var set = 0; set < 3; set++)
            {
                // The three quads use the same mesh and texture and differ only in the set their
                // material names.
                var material = new Material(Color.White, "set " + set) { Unlit = true, MainTexture = texels, MainTextureUvSet = set };
                FacingQuad("quad " + set, (set - 1) * 3f, mesh, material);
            }
            var picture = Draw(host, 2);
            host.MakeCurrent();
            for (var set = 0; set < 3; set++)
            {
                AssertNear(expected[set], At(picture, camera.WorldToScreenPoint(new Vector3((set - 1) * 3f, 0, 10)), 2), 0.03f, $"coordinate set {set}");
            }
            return true;
        });
    }

    [SkippableFact]
    public async Task LitUnlitAndVertexColourMaterialsEachTreatVertexColoursTheirOwnWay()
    {
        fixture.SkipWithoutDisplay();
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.BackgroundColor = Color.Black;
            var painted = MeshBuilder.Plane(2, 2);
            painted.Colors = Enumerable.Repeat(new Color(0.1f, 0.9f, 0.2f), painted.VertexCount).ToArray();
            var halfSeen = MeshBuilder.Plane(2, 2);
            // White at half alpha over the black background must come out as 0.5 grey, which shows
            // that vertex alpha takes part in the blending.
            halfSeen.Colors = Enumerable.Repeat(new Color(1f, 1f, 1f, 0.5f), halfSeen.VertexCount).ToArray();
            // The quads are 2 m wide and 3 m apart, which leaves 1 m of background between
            // neighbours.
            FacingQuad("unlit", -4.5f, painted, new Material(new Color(0.8f, 0.5f, 0.2f), "unlit") { Shader = ShaderKind.Unlit });
            FacingQuad("vertex colour", -1.5f, painted, new Material(Color.White, "vertex colour") { Shader = ShaderKind.VertexColor });
            FacingQuad("lit", 1.5f, painted, new Material(Color.White, "lit") { Shader = ShaderKind.Lit });
            FacingQuad("blended", 4.5f, halfSeen, new Material(Color.White, "blended") { Shader = ShaderKind.VertexColor });
            var picture = Draw(host, 2);
            host.MakeCurrent();
            Color Seen(float x) => At(picture, camera.WorldToScreenPoint(new Vector3(x, 0, 10)), 2);

            AssertNear(new Color(0.8f, 0.5f, 0.2f), Seen(-4.5f), 0.03f, "unlit shows its own colour, not the vertices'");
            AssertNear(new Color(0.1f, 0.9f, 0.2f), Seen(-1.5f), 0.03f, "vertex colour");
            var lit = Seen(1.5f);
            // Only the proportions are checked, since the light scales the paint: 0.9 green
            // against 0.1 red and 0.2 blue leaves room for light that is not quite white.
            Assert.True(lit.G > lit.R * 2 && lit.G > lit.B * 2, $"lit keeps the paint under its light: {lit}");
            AssertNear(new Color(0.5f, 0.5f, 0.5f), Seen(4.5f), 0.03f, "half-transparent vertices over black");
            return true;
        });
    }

    [SkippableFact]
    public async Task AProjectedDecalCoversASlopeWhereAFlatOneSinksIntoIt()
    {
        fixture.SkipWithoutDisplay();
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.BackgroundColor = Color.Black;
            camera.Transform.Position = new Vector3(0, 12, 0);
            camera.Transform.Rotation = MathX.Euler(90, 0, 0);
            var grass = new Color(0.2f, 0.6f, 0.3f);
            var paint = new Color(0.9f, 0.1f, 0.8f);
            MeshRenderer Slope(float x)
            {
                var r = new GameObject("slope").AddComponent<MeshRenderer>();
                r.Mesh = MeshBuilder.Plane(6, 6, 6, 6);
                r.Material = new Material(grass, "grass") { Unlit = true };
                r.Transform.Position = new Vector3(x, 0, 0);
                // Tilted by 30 degrees about x, so a point 1.2 m along the slope from its middle
                // lies 1.2 x sin 30 = 0.6 m above or below it. That is far more than a mark laid
                // flat can follow.
                r.Transform.Rotation = MathX.Euler(30, 0, 0);
                return r;
            }
            var left = Slope(-4);
            var right = Slope(4);
            var splat = new Material(Color.White, "splat") { Shader = ShaderKind.VertexColor, RenderQueue = 3000 };
            var flat = Decals.Place(new Vector3(-4, 0, 0), Vector3.UnitY, Vector3.UnitX, new Vector2(3, 3), splat, paint)!;
            // The extra 6 is the depth of the projection; over the 3 m mark the slope rises and
            // falls by less than 1 m each way, well within it.
            var projected = Decals.Project(new Vector3(4, 0, 0), Vector3.UnitY, Vector3.UnitX, new Vector2(3, 3), 6f, splat, paint)!;
            Assert.False(flat.IsProjected);
            Assert.True(projected.IsProjected);
            var picture = Draw(host, 2);
            host.MakeCurrent();
            // The point is given in the slope's own coordinates, so it lies on the tilted surface,
            // and is turned into a world point before it is looked up on the screen.
            Color Seen(MeshRenderer slope, float z) => At(picture, camera.WorldToScreenPoint(slope.Transform.TransformPoint(new Vector3(0, 0, z))), 2);

            // Both ends of the projected mark lie on the slope; half the flat one is under it.
            AssertNear(paint, Seen(right, -1.2f), 0.03f, "projected, low end");
            AssertNear(paint, Seen(right, 1.2f), 0.03f, "projected, high end");
            // 2.5 m along the slope is 2.17 m on the level, beyond the mark's half width of 1.5 m.
            AssertNear(grass, Seen(right, 2.5f), 0.03f, "beyond the projected mark");
            var flatEnds = new[] { Seen(left, -1.2f), Seen(left, 1.2f) };
            // The flat mark floats over the falling side and lies buried under the rising one, so
            // from above at least one end must show bare grass.
            Assert.Contains(flatEnds, c => MathF.Abs(c.G - grass.G) < 0.03f && MathF.Abs(c.R - grass.R) < 0.03f);
            return true;
        });
    }

    [SkippableFact]
    public async Task DynamicMeshesRefilledEveryFrameAndProjectedMarksAllocateNothingOnceWarm()
    {
        fixture.SkipWithoutDisplay();
        var allocated = await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            host.Renderer = fixture.Renderer;
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 30, -30);
            camera.Transform.Rotation = MathX.Euler(45, 0, 0);
            // One mesh in one part, one past 16-bit indices (several parts), both painted and waving every frame.
            Mesh Surface(int cells, float x, ShaderKind shader)
            {
                // The colour and second coordinate arrays are made once here, so the frames only
                // rewrite their elements.
                var mesh = MeshBuilder.Plane(20, 20, cells, cells);
                mesh.Colors = new Color[mesh.VertexCount];
                mesh.Uv1 = new Vector2[mesh.VertexCount];
                var r = new GameObject("surface").AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = new Material(Color.White, "surface") { Shader = shader };
                r.Transform.Position = new Vector3(x, 0, 0);
                return mesh;
            }
            var small = Surface(40, -11, ShaderKind.VertexColor);
            // One said to be dynamic from the start, one found so at its first change.
            small.IsDynamic = true;
            var large = Surface(260, 11, ShaderKind.Lit);
            // 260 cells a side have 261 x 261 = 68,121 corner points, more than the 65,535 that a
            // 16-bit index can reach. This makes sure that the split into parts is really
            // exercised.
            Assert.True(large.VertexCount > ushort.MaxValue);
            var splat = new Material(Color.White, "splat") { Shader = ShaderKind.VertexColor };
            var frame = 0;
            void Wave(Mesh mesh)
            {
                // Vertices and colours are overwritten in place. Assigning new arrays would
                // allocate on each frame, which is what the test forbids.
                var v = mesh.Vertices;
                var c = mesh.Colors;
                for (var i = 0; i < v.Length; i++)
                {
                    v[i].Y = MathF.Sin(frame * 0.1f + v[i].X);
                    c[i] = new Color(0.5f + 0.5f * MathF.Sin(frame * 0.05f), 0.5f, 1f);
                }
                mesh.MarkModified();
            }
            void Step()
            {
                host.MakeCurrent();
                Wave(small);
                Wave(large);
                // A mark every frame: the marks reach their cap within the warm frames, and from then on each new
                // one takes the place of the oldest.
                Decals.Project(new Vector3(frame % 20 - 20, 0, 0), Vector3.UnitY, Vector3.UnitX, new Vector2(2, 2), 3f, splat, Color.Red);
                frame++;
                host.Step(0.02);
            }
            // 60 frames of warming up and 60 measured ones. The warm frames must be enough to
            // reach the cap on marks, or the measured ones would still be adding new marks.
            var bytes = WindowTestKit.AllocatedOver(60, 60, Step);
            // The measured frames were past the cap: each of their marks took the place of an older one.
            Assert.Equal(Decals.Current.MaxCount, Decals.Current.Count);
            return bytes;
        });
        // As in the frame test above: leftovers of earlier tests may cost a little; anything per frame costs 2,400 B or more.
        Assert.True(allocated < 800, $"{allocated} B over 60 frames");
    }

    [SkippableFact]
    public async Task SpritesAndParticlesBlendOrAddTheirVertexColoursOverWhatIsBehind()
    {
        fixture.SkipWithoutDisplay();
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.BackgroundColor = new Color(0.2f, 0.2f, 0.6f);
            var white = new Texture2D(2, 2, "white");
            for (var i = 0; i < 4; i++)
            {
                white.SetPixel(i % 2, i / 2, new Color32(255, 255, 255, 255));
            }
            white.Apply();
            // A half-transparent red sprite with no material of its own: the default vertex-colour material.
            var sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
            sprite.Sprite = Engine.Rendering.Sprite.Create(white, pixelsPerUnit: 1);
            // Half red and half background: 0.5 x (1, 0, 0) + 0.5 x (0.2, 0.2, 0.6) = (0.6, 0.1,
            // 0.3), the value expected below.
            sprite.Color = new Color(1f, 0f, 0f, 0.5f);
            sprite.Transform.Position = new Vector3(-2, 0, 10);
            // One big green particle added onto the background.
            var glow = new GameObject("glow").AddComponent<ParticleSystem>();
            glow.PlayOnAwake = false;
            glow.Shape = ParticleShape.Point;
            // With no speed, a point shape and a lifetime of 10 s, the particle is still at its
            // object's position when the second frame is grabbed.
            glow.StartSpeed = 0f;
            glow.StartSize = 2f;
            glow.StartLifetime = 10f;
            glow.StartColor = new Color(0f, 0.5f, 0f);
            // Additive blending sums the colours and darkens nothing: (0.2, 0.2, 0.6) + (0, 0.5,
            // 0) = (0.2, 0.7, 0.6). Ordinary blending of an opaque particle would lose the
            // background's blue.
            glow.Material = new Material(Color.White, "glow") { Shader = ShaderKind.VertexColor, BlendMode = BlendMode.Additive, RenderQueue = 3000 };
            glow.Transform.Position = new Vector3(2, 0, 10);
            glow.Emit(1);
            var picture = Draw(host, 2);
            host.MakeCurrent();
            AssertNear(new Color(0.6f, 0.1f, 0.3f), At(picture, camera.WorldToScreenPoint(sprite.Transform.Position), 2), 0.03f, "half red over the background");
            AssertNear(new Color(0.2f, 0.7f, 0.6f), At(picture, camera.WorldToScreenPoint(glow.Transform.Position), 2), 0.03f, "green added to the background");
            return true;
        });
    }
}
