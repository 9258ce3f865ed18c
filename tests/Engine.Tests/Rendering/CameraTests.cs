/*
 * Tests a perspective or orthographic camera on an 800 by 400 screen: world to screen mapping,
 * rays, matrices, the viewport rectangle and the choice of Camera.Main. The constructor places one
 * unrotated camera at (1, 2, 3), looking along +Z, and the expected numbers are worked out from
 * that position. Matrices follow the row vector order of System.Numerics, view first and then
 * projection.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// As a field initializer this runs before the constructor body, so the host exists by the time
    /// the game object is created.
    /// </summary>
    private readonly EngineHost host = new(new ManualClock());
    private readonly Camera camera;

    public CameraTests()
    {
        RenderContext.For(host).SetScreenSize(800, 400);
        camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(1, 2, 3);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void APointAheadShowsInTheMiddleAndAPointToTheRightOnTheRight()
    {
        // The point is 10 units straight ahead, since 13 - 3 = 10, so it lands in the centre (400,
        // 200) with depth 10.
        var ahead = camera.WorldToScreenPoint(new Vector3(1, 2, 13));
        VectorAssert.Near(new Vector3(400, 200, 10), ahead, 1e-3f);
        var right = camera.WorldToScreenPoint(new Vector3(4, 2, 13));
        Assert.True(right.X > 400);
        var up = camera.WorldToScreenPoint(new Vector3(1, 5, 13));
        Assert.True(up.Y > 200, "screen points count up from the bottom");
        Assert.True(camera.WorldToScreenPoint(new Vector3(1, 2, -7)).Z < 0, "a point behind has negative depth");
    }

    [Fact]
    public void ATurnedCameraSeesWhatItFaces()
    {
        // Turned a quarter to the right the camera looks down +X; +Z is then on its left.
        camera.Transform.Rotation = MathX.Euler(0, 90, 0);
        var ahead = camera.WorldToScreenPoint(new Vector3(11, 2, 3));
        VectorAssert.Near(new Vector3(400, 200, 10), ahead, 1e-3f);
        // The point is 3 units towards +Z from the one ahead, which is left of a camera facing +X.
        Assert.True(camera.WorldToScreenPoint(new Vector3(11, 2, 6)).X < 400);
    }

    /// <summary>
    /// A perspective ray fans out from the camera while an orthographic one starts beside it, so
    /// both kinds are tried, near the corners and elsewhere.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, 20f)]
    [InlineData(false, 790f, 390f)]
    [InlineData(true, 10f, 20f)]
    [InlineData(true, 600f, 100f)]
    public void TheRayThroughAScreenPointPassesThroughWhatShowsThere(bool orthographic, float x, float y)
    {
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 4;
        camera.Transform.Rotation = MathX.Euler(20, -35, 0);
        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        // The distance 17 is arbitrary: all points along the ray must show at the same pixel.
        var point = ray.GetPoint(17f);
        var back = camera.WorldToScreenPoint(point);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.True(back.Z > 0);
    }

    [Fact]
    public void TheGlMatricesAgreeWithTheScreenMapping()
    {
        camera.Transform.Rotation = MathX.Euler(15, 40, 0);
        var viewProjection = camera.WorldToCameraMatrix * camera.ProjectionMatrix;
        // Built from the camera's own axes, the point is sure to be in front, yet off centre both
        // ways.
        var world = camera.Transform.Position + camera.Transform.Forward * 6 + camera.Transform.Right * 1.5f + camera.Transform.Up * 0.5f;
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        Assert.True(clip.W > 0, "GL clip w is the distance in front");
        var viewport = camera.WorldToViewportPoint(world);
        // Clip coordinates run from -1 to 1 after the division by W; adding 1 and halving brings
        // them to the viewport's 0 to 1.
        Assert.Equal(viewport.X, (clip.X / clip.W + 1) / 2, 4);
        Assert.Equal(viewport.Y, (clip.Y / clip.W + 1) / 2, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NearAndFarPlanesMapToTheEndsOfGlDepth(bool orthographic)
    {
        camera.Orthographic = orthographic;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 200f;
        var viewProjection = camera.WorldToCameraMatrix * camera.ProjectionMatrix;
        // Gives the depth after the division by W of a point at this distance. UnitZ serves as the
        // forward direction because the camera is not rotated here.
        float Depth(float distance)
        {
            var clip = Vector4.Transform(new Vector4(camera.Transform.Position + Vector3.UnitZ * distance, 1), viewProjection);
            return clip.Z / clip.W;
        }
        Assert.Equal(-1f, Depth(0.5f), 3);
        Assert.Equal(1f, Depth(200f), 3);
    }

    [Fact]
    public void TheViewportRectangleLimitsThePixelsAndTheAspect()
    {
        camera.Rect = new Rect(0.5f, 0, 0.5f, 0.5f);
        // Half of 800 is 400 and half of 400 is 200, starting at x = 400. The centre is then at
        // 400 + 200 = 600, which the last assertion expects.
        Assert.Equal(new Rect(400, 0, 400, 200), camera.PixelRect);
        Assert.Equal(2f, camera.Aspect, 4);
        Assert.Equal(600f, camera.WorldToScreenPoint(new Vector3(1, 2, 13)).X, 2);
    }

    [Fact]
    public void MainIsTheFirstDrawingCameraTaggedMain()
    {
        // The camera from the constructor has no main tag, so it does not count.
        Assert.Null(Camera.Main);
        var second = new GameObject("b") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var first = new GameObject("a") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // "first" is created last and wins through its lower depth, which shows that drawing order
        // decides and not creation order.
        first.Depth = -1;
        Assert.Same(first, Camera.Main);
        // A disabled camera does not draw, so the choice passes to the next tagged one.
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
    }
}
