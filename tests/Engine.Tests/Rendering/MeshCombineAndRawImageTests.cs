/*
 * Checks mesh combining, raw images, screenshot size limits, the settings a camera draw captures,
 * and texture release without a backend. The scene tests build objects first, then ask the rig for
 * a frame and read the recorded cameras and batches from it. xUnit makes a new instance of the
 * class for each test and disposes it afterwards, so a test gets its own rig. Only the last test
 * switches the current host, and it must switch back before the rig is disposed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Tests.Rendering;

public sealed class MeshCombineAndRawImageTests : IDisposable
{
    private readonly RenderRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void CombinedMeshesKeepEveryPartPlacedWithItsNormalsTurnedAndMissingAttributesFilled()
    {
        var plain = MeshBuilder.Plane(2, 2);
        var coloured = MeshBuilder.Box(Vector3.One);
        // Only the box is given colours and a second coordinate set, so combining has to fill in
        // the plane's share. White and zero are expected at index 0, the box's own values from
        // plain.VertexCount on.
        coloured.Colors = Enumerable.Repeat(Color.Red, coloured.VertexCount).ToArray();
        coloured.Uv1 = Enumerable.Repeat(new Vector2(0.5f, 0.25f), coloured.VertexCount).ToArray();
        // System.Numerics multiplies row vectors, so the rotation on the left applies first and
        // the move to x = 10 follows. Swapping the factors would swing the offset around the X
        // axis as well.
        var turn = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);

        var combined = Mesh.Combine([(plain, Matrix4x4.Identity), (coloured, turn)]);

        Assert.Null(combined.Validate());
        Assert.Equal(plain.VertexCount + coloured.VertexCount, combined.VertexCount);
        Assert.Equal(plain.TriangleCount + coloured.TriangleCount, combined.TriangleCount);
        Assert.Equal(Color.White, combined.Colors[0]);
        Assert.Equal(Color.Red, combined.Colors[plain.VertexCount]);
        Assert.Equal(Vector2.Zero, combined.Uv1[0]);
        Assert.Equal(new Vector2(0.5f, 0.25f), combined.Uv1[plain.VertexCount]);
        // The plane faces up; turned a quarter about X an up normal faces +Z.
        VectorAssert.Near(Vector3.UnitY, combined.Normals[0], 1e-5f);
        var i = plain.VertexCount;
        VectorAssert.Near(Vector3.Transform(coloured.Vertices[0], turn), combined.Vertices[i], 1e-5f);
        VectorAssert.Near(Vector3.Normalize(Vector3.TransformNormal(coloured.Normals[0], turn)), combined.Normals[i], 1e-5f);
        // The box's indices must be shifted by the plane's vertex count. Left unshifted, they
        // would start at 0 and point into the plane's vertices.
        Assert.All(combined.Indices.Skip(plain.Indices.Length), index => Assert.InRange(index, plain.VertexCount, combined.VertexCount - 1));
        // The plane reaches z = 1; the turned box x = 10.5 and y = 0.5.
        Assert.Equal(new Vector3(10.5f, 0.5f, 1f), combined.Bounds.Max);
    }

    [Fact]
    public void AMeshThatDoesNotValidateIsNotCombined()
    {
        // One vertex with indices 0, 1 and 2 leaves two corners out of range.
        var broken = new Mesh("broken") { Vertices = [Vector3.Zero], Indices = [0, 1, 2] };
        Assert.Throws<ArgumentException>(() => Mesh.Combine([(broken, Matrix4x4.Identity)]));
    }

    [Fact]
    public void ARawImageShowsARenderTextureAsTheCameraLeftIt()
    {
        var camera = RenderRig.Camera("preview", Vector3.Zero, Vector3.Zero);
        // With the camera disabled, the explicit Render call is its only way into the frame. That
        // is why exactly one camera is expected there, marked manual.
        camera.Enabled = false;
        camera.TargetTexture = new RenderTexture(128, 64, 16, name: "portrait");
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var imageObject = new GameObject("portrait");
        imageObject.Transform.SetParent(canvas.Transform, false);
        imageObject.AddComponent<RectTransform>().SizeDelta = new Vector2(128, 64);
        var image = imageObject.AddComponent<RawImage>();
        image.Texture = camera.TargetTexture;

        camera.Render();
        var frame = rig.Frame();

        Assert.True(Assert.Single(frame.Cameras).IsManual);
        Assert.Contains(frame.Ui.Batches, b => ReferenceEquals(b.Texture, camera.TargetTexture));
        Assert.Equal((128, 64), (camera.TargetTexture.Width, camera.TargetTexture.Height));
    }

    /// <summary>
    /// Covers a negative width, a zero height, and a width above the upper limit whose height is
    /// acceptable.
    /// </summary>
    [Theory]
    [InlineData(-1, 1080)]
    [InlineData(1920, 0)]
    [InlineData(9000, 100)]
    public void AScreenshotOfABadSizeIsRefused(int width, int height)
    {
        var path = Path.Combine(Path.GetTempPath(), "never-" + Guid.NewGuid().ToString("N") + ".png");
        Assert.Throws<ArgumentOutOfRangeException>(() => Screenshot.Request(path, width, height));
    }

    [Fact]
    public void ACameraDrawKeepsTheSkyFogAndSunOfItsMoment()
    {
        var camera = RenderRig.Camera("main", Vector3.Zero, Vector3.Zero);
        camera.ClearFlags = CameraClearFlags.Skybox;
        var sun = new GameObject("sun").AddComponent<Light>();
        var moon = new GameObject("moon").AddComponent<Light>();
        moon.Intensity = 0.2f;
        // The dimmer light is named as the sun on purpose, so the first frame shows that an
        // explicit choice wins. Clearing it later makes the next frame fall back to the other
        // light.
        RenderSettings.Sun = moon;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = 5;
        RenderSettings.FogEndDistance = 25;
        RenderSettings.SkyTint = new Color(1, 0.5f, 0.5f);
        // A full turn is taken off: 370 - 360 = 10 degrees in the draw.
        RenderSettings.SkyRotation = 370;
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientGroundColor = Color.Black;

        var draw = rig.Frame().GetCamera(0);

        Assert.Equal(CameraClearFlags.Skybox, draw.ClearFlags);
        Assert.Same(moon, draw.Sun!.Value.Light);
        Assert.Equal(new Color(1, 0.5f, 0.5f), draw.Environment.SkyTint);
        Assert.Equal(10f, draw.Environment.SkyRotation);
        // Linear fog between 5 and 25 gives (15 - 5) / (25 - 5) = 0.5 at distance 15.
        Assert.Equal(0.5f, draw.Environment.FogAmount(15f), 4);
        Assert.Equal(Color.Black, draw.Environment.AmbientFor(-1f));
        Assert.Equal(draw.Environment.AmbientSkyColor, draw.Environment.AmbientFor(1f));
        RenderSettings.Sun = null;
        Assert.Same(sun, rig.Frame().GetCamera(0).Sun!.Value.Light);
    }

    [Fact]
    public void ReleasedTexturesAreNotKeptForABackendWhereThereIsNone()
    {
        // Making this host current puts the textures below in its render context instead of the
        // rig's.
        using var bare = new EngineHost(new ManualClock());
        bare.MakeCurrent();
        for (var i = 0; i < 10; i++)
        {
            var texture = new RenderTexture(16, 16);
            Assert.True(texture.Create());
            texture.Release();
        }
        // With no backend to collect released textures, a list of them would only grow, so ten
        // create and release rounds must leave it empty.
        Assert.Empty(RenderContext.For(bare).ReleasedTextures);
        Assert.Equal(0, RenderContext.For(bare).LiveRenderTextureCount);
        // The rig's host becomes current again before the bare one is disposed at the end of the
        // scope.
        rig.Host.MakeCurrent();
    }
}
