/*
 * Checks what the recording renderer keeps of a host step: which cameras, meshes, lights and texts
 * reach the frame, in what order and with what values. A test builds its scene with Box, steps the
 * host through Frame and compares the recorded LastFrame, so no pixels are involved. The shared
 * camera keeps its starting pose at the origin looking along +Z, so objects at positive Z are
 * ahead of it and those at negative Z behind. New objects join the current host, and creating a
 * host makes it current, which matters where a test uses two.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Diagnostics;

namespace Engine.Tests.Rendering;

public sealed class RecordingRendererTests : IDisposable
{
    private readonly EngineHost host = new(new ManualClock());
    private readonly RecordingRenderer renderer = new(640, 480);
    private readonly Camera camera;

    public RecordingRendererTests()
    {
        host.Renderer = renderer;
        camera = new GameObject("camera").AddComponent<Camera>();
    }

    public void Dispose() => host.Dispose();

    private static MeshRenderer Box(string name, Vector3 position, Color color, int layer = 0)
    {
        var obj = new GameObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        // The box is 1 m across, so its faces lie 0.5 m either side of the position; the culling
        // rows below count on that.
        r.Mesh = MeshBuilder.Box(Vector3.One);
        r.Material = new Material(color);
        return r;
    }

    private RenderFrame Frame()
    {
        host.Step(0.02);
        // LastFrame is only read after a step, so it has been filled by then.
        return renderer.LastFrame!;
    }

    [Fact]
    public void RecordsEachMeshWithItsWorldMatrixAndColour()
    {
        var red = Box("red", new Vector3(1, 0, 10), new Color(1, 0, 0));
        red.Transform.LocalScale = new Vector3(2, 3, 4);
        var frame = Frame();
        // Find gives null for a renderer that was not drawn; the throw turns that into a readable
        // failure and unwraps the value.
        var draw = frame.Find(red) ?? throw new Xunit.Sdk.XunitException("not drawn");
        Assert.Equal(red.Transform.LocalToWorldMatrix, draw.World);
        Assert.Equal(new Color(1, 0, 0), draw.Color);
        Assert.Equal(640, frame.ScreenWidth);
        Assert.Equal(new Rect(0, 0, 640, 480), frame.GetCamera(0).PixelRect);
        Assert.True(red.IsVisible);
    }

    [Fact]
    public void ThePropertyBlockColourWinsOverTheSharedMaterial()
    {
        var material = new Material(Color.White);
        var a = Box("a", new Vector3(-1, 0, 10), Color.White);
        var b = Box("b", new Vector3(1, 0, 10), Color.White);
        a.Material = material;
        b.Material = material;
        b.PropertyBlock = new MaterialPropertyBlock();
        // The block belongs to this one renderer. Were the colour written into the shared material
        // instead, the other box would turn blue too.
        b.PropertyBlock.SetColor("_Color", Color.Blue);
        var frame = Frame();
        Assert.Equal(Color.White, frame.Find(a)!.Value.Color);
        Assert.Equal(Color.Blue, frame.Find(b)!.Value.Color);
        Assert.Equal(Color.White, material.Color);
    }

    [Fact]
    public void OnlyLiveEnabledRenderersOnCulledInLayersAndInViewAreDrawn()
    {
        // The boxes after this one each miss one condition for being drawn, and but for the one
        // behind the camera they stand in the same place, so position cannot explain their
        // absence.
        var shown = Box("shown", new Vector3(0, 0, 10), Color.White);
        var disabled = Box("disabled", new Vector3(0, 0, 10), Color.White);
        disabled.Enabled = false;
        var inactive = Box("inactive", new Vector3(0, 0, 10), Color.White);
        inactive.GameObject.SetActive(false);
        var otherLayer = Box("layer 5", new Vector3(0, 0, 10), Color.White, layer: 5);
        var behind = Box("behind", new Vector3(0, 0, -10), Color.White);
        var destroyed = Box("destroyed", new Vector3(0, 0, 10), Color.White);
        GameObject.Destroy(destroyed.GameObject);
        // The mask has one bit per layer; this one lets through everything but layer 5.
        camera.CullingMask = ~(1 << 5);
        // This first frame is thrown away, so the one checked starts after the destroy request has
        // been through a whole step.
        Frame();
        var frame = Frame();
        var drawn = frame.GetCamera(0).Meshes.Select(m => m.Renderer.GameObject.Name).ToArray();
        Assert.Equal(new[] { "shown" }, drawn);
        Assert.False(behind.IsVisible);
        Assert.False(otherLayer.IsVisible);

        // With the mask turned round the box on layer 5 appears, which proves that it was in view
        // and that only the mask had kept it out.
        camera.CullingMask = 1 << 5;
        Assert.Equal(new[] { "layer 5" }, Frame().GetCamera(0).Meshes.Select(m => m.Renderer.GameObject.Name));
    }

    [Fact]
    public void CamerasDrawInDepthOrderAndOnlyWhileEnabled()
    {
        // The cameras are made in the order middle, last, first, so drawing them in creation order
        // would fail the check below.
        var overlay = new GameObject("overlay").AddComponent<Camera>();
        overlay.Depth = 5;
        var under = new GameObject("under").AddComponent<Camera>();
        under.Depth = -5;
        var frame = Frame();
        Assert.Equal(new[] { under, camera, overlay }, frame.Cameras.Select(c => c.Camera));
        overlay.Enabled = false;
        Assert.Equal(new[] { under, camera }, Frame().Cameras.Select(c => c.Camera));
    }

    /// <summary>
    /// Opaque meshes come nearest first, here at 8 and then 40. Blended ones need what lies behind
    /// them drawn already, so they follow from far to near, 30 and then 5, although the glass at 5
    /// is the nearest mesh of the scene.
    /// </summary>
    [Fact]
    public void TransparentMeshesDrawAfterOpaqueOnesFarthestFirst()
    {
        var nearGlass = Box("near glass", new Vector3(0, 0, 5), new Color(1, 1, 1, 0.5f));
        var farGlass = Box("far glass", new Vector3(0, 0, 30), new Color(1, 1, 1, 0.5f));
        var farWall = Box("far wall", new Vector3(0, 0, 40), Color.Gray);
        var nearWall = Box("near wall", new Vector3(0, 0, 8), Color.Gray);
        var order = Frame().GetCamera(0).Meshes.Select(m => m.Renderer).ToArray();
        Assert.Equal(new[] { nearWall, farWall, farGlass, nearGlass }, order);
    }

    [Fact]
    public void TheBrightestSunAndTheNearestPointLightsAreUsed()
    {
        Light Add(string name, LightType type, float intensity, Vector3 position)
        {
            var light = new GameObject(name).AddComponent<Light>();
            light.Type = type;
            light.Intensity = intensity;
            light.Range = 1;
            light.Transform.Position = position;
            return light;
        }
        // The dim sun is added first, so taking the first directional light found would fail.
        Add("dim sun", LightType.Directional, 0.5f, Vector3.Zero);
        var sun = Add("sun", LightType.Directional, 1.5f, Vector3.Zero);
        // A pitch of 90 degrees turns the light's forward from +Z to straight down, the direction
        // expected below.
        sun.Transform.Rotation = MathX.Euler(90, 0, 0);
        // The lights run from p0 at a distance of 12 to p11 at 1, so the reversed array lists them
        // nearest first. More are made than may be used, and creation order would pick the wrong
        // ones.
        var points = Enumerable.Range(0, 12).Select(i => Add("p" + i, LightType.Point, 1, new Vector3(0, 0, 12 - i))).ToArray();
        var frame = Frame();
        Assert.Same(sun, frame.Sun!.Value.Light);
        VectorAssert.Near(-Vector3.UnitY, frame.Sun.Value.Direction, 1e-5f);
        var used = frame.GetCamera(0).PointLights.Select(p => p.Light).ToArray();
        Assert.Equal(Light.MaxPointLights, used.Length);
        Assert.Equal(points.Reverse().Take(Light.MaxPointLights), used);
    }

    /// <summary>
    /// The rows follow one rule: a mesh is left out when the camera lies behind its rearmost corner
    /// along the facing. For a box at Z 10 facing +Z the corners span 9.5 to 10.5 and the camera is
    /// at 0, so it is dropped. At X 0.4 facing +X they span -0.1 to 0.9, the camera is within that,
    /// and it is drawn. For the slanted row the rearmost corner is at 9.19 - 0.71 = 8.48, so it is
    /// dropped.
    /// </summary>
    [Theory]
    // Faces turned to the camera (at the origin, looking along +Z): drawn.
    [InlineData(0, 0, 10, 0, 0, -1, true)]
    [InlineData(4, 0, 10, -1, 0, 0, true)]
    // Turned away, the camera behind all of them: left out.
    [InlineData(0, 0, 10, 0, 0, 1, false)]
    [InlineData(4, 0, 10, 1, 0, 0, false)]
    [InlineData(0, 3, 10, 0, 1, 0, false)]
    // The camera level with part of the mesh along the facing (a face of it may turn to the camera): drawn.
    [InlineData(0.4f, 0, 10, 1, 0, 0, true)]
    // A slanted facing: its rearmost corner counts.
    [InlineData(3, 0, 10, 0.7071f, 0, 0.7071f, false)]
    [InlineData(3, 0, 10, -0.7071f, 0, -0.7071f, true)]
    // No facing: drawn from every side.
    [InlineData(0, 0, 10, 0, 0, 0, true)]
    public void AMeshOfFacesThatLookOneWayIsLeftOutForACameraBehindThemAll(float x, float y, float z, float fx, float fy, float fz, bool drawn)
    {
        var panes = Box("panes", new Vector3(x, y, z), Color.White);
        panes.FacesToward = new Vector3(fx, fy, fz);
        Assert.Equal(drawn, Frame().Find(panes) is not null);
    }

    /// <summary>
    /// Two decisions are checked: whether the camera uses the light at all, and which meshes it
    /// reaches. The near box spans Z 4.5 to 5.5 and the far one 39.5 to 40.5. A lamp at -3 with
    /// range 9 reaches Z 6 and so lights the near box; one at 20 with range 30 spans -10 to 50 and
    /// lights both.
    /// </summary>
    [Theory]
    // In front of the camera by the near box: it is used, and lights that box alone.
    [InlineData(0, 0, 6, 3, true, true, false)]
    // Behind the camera, its reach outside the view: dropped, nothing is point-lit.
    [InlineData(0, 0, -10, 3, false, false, false)]
    // Behind the camera but reaching into the view: used, and lights what it reaches.
    [InlineData(0, 0, -3, 9, true, true, false)]
    // In view but far from both boxes: used, and lights neither.
    [InlineData(30, 0, 60, 3, true, false, false)]
    // A reach over both.
    [InlineData(0, 0, 20, 30, true, true, true)]
    public void PointLightsAreCulledByTheirReachAndLightOnlyTheMeshesTheyReach(float x, float y, float z, float range, bool used, bool nearLit, bool farLit)
    {
        var near = Box("near", new Vector3(0, 0, 5), Color.Gray);
        var far = Box("far", new Vector3(0, 0, 40), Color.Gray);
        var light = new GameObject("lamp").AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = range;
        light.Transform.Position = new Vector3(x, y, z);
        var frame = Frame();
        Assert.Equal(used, frame.GetCamera(0).PointLights.Any(p => p.Light == light));
        Assert.Equal(nearLit, frame.Find(near)!.Value.PointLit);
        Assert.Equal(farLit, frame.Find(far)!.Value.PointLit);
    }

    [Fact]
    public void OverlayTextLastsOneFrame()
    {
        // The overlay call names no host, so the test's own host has to be the current one when
        // the text is drawn.
        host.MakeCurrent();
        Overlay.DrawText("hello", 10, 20, 18, Color.Green);
        var frame = Frame();
        Assert.Equal(new OverlayText("hello", 10, 20, 18, Color.Green), Assert.Single(frame.Texts));
        Assert.Empty(Frame().Texts);
    }

    [Fact]
    public void ScreenshotsNeedAFullPngPathAndFailWithoutPixels()
    {
        host.MakeCurrent();
        // A bad path is refused at the call itself, whereas a good path whose picture cannot be
        // made only fails once a frame has run.
        Assert.Throws<ArgumentException>(() => Screenshot.Request("relative.png"));
        Assert.Throws<ArgumentException>(() => Screenshot.Request(Path.Combine(Path.GetTempPath(), "picture.jpg")));
        using var log = new LogCapture();
        // The GUID makes the name unique, so a file left by another run cannot upset the check
        // that nothing was written.
        var path = Path.Combine(Path.GetTempPath(), "never-written-" + Guid.NewGuid() + ".png");
        var request = Screenshot.Request(path);
        Assert.False(request.IsDone);
        Frame();
        // The request is finished by the frame even though there are no pixels: it ends as failed,
        // with a log line naming the path, so a caller waiting for IsDone is not left hanging.
        Assert.True(request.IsDone);
        Assert.False(request.Succeeded);
        Assert.False(File.Exists(path));
        Assert.NotEmpty(log.Containing("[Screenshot] " + path));
    }

    [Fact]
    public void EachHostDrawsItsOwnObjects()
    {
        var mine = Box("mine", new Vector3(0, 0, 10), Color.White);
        // From here new objects go to the second host, so the camera and box made below must not
        // show up in the first.
        using var other = new EngineHost(new ManualClock());
        var otherRenderer = new RecordingRenderer();
        other.Renderer = otherRenderer;
        new GameObject("other camera").AddComponent<Camera>();
        Box("theirs", new Vector3(0, 0, 10), Color.White);
        other.Step(0.02);
        Assert.Equal(new[] { "theirs" }, otherRenderer.LastFrame!.GetCamera(0).Meshes.Select(m => m.Renderer.GameObject.Name));
        // The first host is made current again before it steps, as the second has been current
        // since it was created.
        host.MakeCurrent();
        Assert.Equal(new[] { "mine" }, Frame().GetCamera(0).Meshes.Select(m => m.Renderer.GameObject.Name));
        Assert.Same(mine, renderer.LastFrame!.GetCamera(0).Meshes[0].Renderer);
    }

    [Fact]
    public void WorldBoundsFollowPositionRotationAndScale()
    {
        var box = Box("box", new Vector3(5, 1, 2), Color.White);
        box.Transform.LocalScale = new Vector3(2, 3, 4);
        box.Transform.Rotation = MathX.Euler(0, 90, 0);
        var bounds = box.WorldBounds;
        VectorAssert.Near(new Vector3(5, 1, 2), bounds.Center, 1e-4f);
        // A quarter turn about Y swaps the X and Z extents, so the scale (2, 3, 4) gives a box of
        // (4, 3, 2) along the world axes.
        VectorAssert.Near(new Vector3(4, 3, 2), bounds.Size, 1e-4f);
    }

    [Fact]
    public void AMeshReachingIntoViewIsDrawnThoughItsCentreIsOutside()
    {
        // A long wall beside the camera, its centre far out to the left but its end in front.
        var wall = Box("wall", new Vector3(-60, 0, 10), Color.White);
        // The scaled wall spans X from -120 to 0, so its right end is straight ahead of the camera
        // while its centre is 60 m to the left at a depth of only 10.
        wall.Transform.LocalScale = new Vector3(120, 1, 1);
        Assert.NotNull(Frame().Find(wall));
    }
}
