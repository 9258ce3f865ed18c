/*
 * Checks that a camera's conversions between world, viewport and screen agree with each other and
 * with its matrices, mainly for orthographic cameras. Viewport points run from 0 to 1 across the
 * camera's rectangle, screen points are in pixels, and Z carries the distance in front of the
 * camera. The rig supplies an 800 by 400 screen, from which sizes and aspect follow unless a
 * target texture replaces it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraProjectionTests : IDisposable
{
    private readonly RenderRig rig = new(800, 400);

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(0.1f, 0.2f, 5f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(0.95f, 0.03f, 120f)]
    [InlineData(0f, 1f, 30f)]
    public void AnOrthographicTopDownCameraRoundTripsViewportScreenAndWorld(float vx, float vy, float depth)
    {
        var camera = RenderRig.Camera("map", new Vector3(10, 250, -4), new Vector3(90, 30, 0));
        camera.Orthographic = true;
        camera.OrthographicSize = 40;
        // On the 800 by 400 screen this is a 400 by 200 pixel area starting at (400, 100).
        // Viewport (0.1, 0.2) therefore lies at pixel (440, 140), so a conversion that forgot the
        // offset would fail.
        camera.Rect = new Rect(0.5f, 0.25f, 0.5f, 0.5f);

        var world = camera.ViewportToWorldPoint(new Vector3(vx, vy, depth));
        var viewport = camera.WorldToViewportPoint(world);
        // Tolerances are wider for pixels and world units than for viewport values, because the
        // same rounding error is scaled up there.
        VectorAssert.Near(new Vector3(vx, vy, depth), viewport, 1e-3f);
        var screen = camera.WorldToScreenPoint(world);
        VectorAssert.Near(camera.ViewportToScreenPoint(viewport), screen, 1e-2f);
        VectorAssert.Near(world, camera.ScreenToWorldPoint(screen), 1e-2f);
        VectorAssert.Near(viewport, camera.ScreenToViewportPoint(screen), 1e-4f);

        // The projection matrix agrees: clip x, y of the world point are the viewport point in -1..1.
        var clip = Vector4.Transform(new Vector4(world, 1), camera.WorldToCameraMatrix * camera.ProjectionMatrix);
        // Viewport 0 to 1 becomes clip -1 to 1, so 0.1 must give -0.8.
        Assert.Equal(vx * 2 - 1, clip.X / clip.W, 3);
        Assert.Equal(vy * 2 - 1, clip.Y / clip.W, 3);
    }

    /// <summary>
    /// A size of 50 is half the height: the picture covers 100 units from bottom to top and, at an
    /// aspect of 2, 200 from left to right.
    /// </summary>
    [Fact]
    public void AnOrthographicCameraShowsTwiceItsSizeInHeightAndTheAspectInWidth()
    {
        var camera = RenderRig.Camera("map", new Vector3(0, 100, 0), new Vector3(90, 0, 0));
        camera.Orthographic = true;
        camera.OrthographicSize = 50;
        rig.Frame();
        // Looking straight down with up along +Z: the top of the picture is north.
        Assert.Equal(1f, camera.WorldToViewportPoint(new Vector3(0, 0, 50)).Y, 3);
        Assert.Equal(0f, camera.WorldToViewportPoint(new Vector3(0, 0, -50)).Y, 3);
        Assert.Equal(1f, camera.WorldToViewportPoint(new Vector3(100, 0, 0)).X, 3);
        Assert.Equal(100f, camera.WorldToViewportPoint(Vector3.Zero).Z, 3);
        var ray = camera.ViewportPointToRay(new Vector2(0.75f, 0.5f));
        VectorAssert.Near(-Vector3.UnitY, ray.Direction, 1e-5f);
        // A quarter of the width right of the centre is 0.25 * 200 = 50 units. Orthographic rays
        // are parallel, so the offset shows in the origin and not in the direction.
        Assert.Equal(50f, ray.Origin.X, 3);
    }

    [Fact]
    public void ACameraWithATargetTakesItsSizeFromTheTexture()
    {
        var camera = RenderRig.Camera("preview", Vector3.Zero, Vector3.Zero);
        camera.TargetTexture = new RenderTexture(200, 100, 16);
        // The camera follows the texture before any frame is drawn, and ignores the 800 by 400
        // screen.
        Assert.Equal(new Rect(0, 0, 200, 100), camera.PixelRect);
        Assert.Equal(2f, camera.Aspect);
        // A point straight ahead lands in the middle of the texture, (100, 50), with its distance
        // 10 as Z.
        VectorAssert.Near(new Vector3(100, 50, 10), camera.WorldToScreenPoint(new Vector3(0, 0, 10)), 1e-3f);
        var frame = rig.Frame();
        Assert.Same(camera.TargetTexture, frame.GetCamera(0).Target);
        Assert.Equal(new Rect(0, 0, 200, 100), frame.GetCamera(0).PixelRect);
        Assert.True(camera.TargetTexture.IsCreated);
    }

    [Fact]
    public void CameraToWorldIsTheInverseOfWorldToCameraUpToTheViewFlip()
    {
        var camera = RenderRig.Camera("c", new Vector3(3, 4, 5), new Vector3(20, 40, 0));
        // The point lies off all the camera's axes, so a swapped or mirrored axis cannot cancel
        // out.
        var point = new Vector3(7, -2, 11);
        var local = Vector3.Transform(point, camera.WorldToCameraMatrix);
        // The view looks down -Z: flip back to the camera's own axes and place it in the world again.
        var back = Vector3.Transform(new Vector3(local.X, local.Y, -local.Z), camera.CameraToWorldMatrix);
        VectorAssert.Near(point, back, 1e-4f);
    }
}
