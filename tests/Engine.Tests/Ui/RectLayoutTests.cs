/*
 * Checks the geometry beneath the UI: how anchors, pivots, offsets and the canvas scale turn into
 * rectangles, and how screen points map to local points and back. Tests place nodes with
 * UiRig.Node and compare Rect or the world corners with sums worked out by hand. On the rig's
 * default canvas world coordinates are screen pixels, so corners can be compared with them
 * directly; the camera canvas test has to project through its camera first. Changes to a
 * RectTransform are read back without a frame, while changes to the canvas mode or screen size
 * need an update before they show.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class RectLayoutTests
{
    // screen, anchorMin, anchorMax, pivot, position, size delta -> expected lower-left corner in pixels
    [Theory]
    // A 200x100 box centred: at 1280x720 the canvas scale is 2/3.
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 573.3333f, 326.6667f)]
    [InlineData(1920, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 860, 490)]
    [InlineData(2560, 1440, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 1146.6666f, 653.3333f)]
    // Top-right corner, pivot top-right, 20 units in from each edge.
    [InlineData(1920, 1080, 1, 1, 1, 1, 1, 1, -20, -20, 200, 100, 1700, 960)]
    [InlineData(1280, 720, 1, 1, 1, 1, 1, 1, -20, -20, 200, 100, 1133.3334f, 640)]
    // Bottom-left, pivot bottom-left.
    [InlineData(1280, 720, 0, 0, 0, 0, 0, 0, 30, 60, 200, 100, 20, 40)]
    public void AnchorsAndPivotsPlaceTheBoxUnderTheScaler(int w, int h, float minX, float minY, float maxX, float maxY, float px, float py, float x, float y, float sw, float sh, float expectX, float expectY)
    {
        // Centred box at 1280×720: the scale of 2/3 makes it 133.33×66.67, so its corner is at 640
        // - 66.67 = 573.33 and 360 - 33.33 = 326.67. For the top-right box the 20 unit inset
        // shrinks as well: 1280 - 13.33 - 133.33 = 1133.33.
        using var rig = new UiRig(w, h);
        var box = UiRig.Node("box", rig.Root, new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(x, y), new Vector2(sw, sh), new Vector2(px, py));
        var scale = rig.Canvas.ScaleFactor;
        Span<Vector3> corners = stackalloc Vector3[4];
        box.GetWorldCorners(corners);
        Assert.Equal(expectX, corners[0].X, 2);
        Assert.Equal(expectY, corners[0].Y, 2);
        // Corner 2 is the upper right, diagonal to corner 0, so the difference is the size on
        // screen.
        Assert.Equal(sw * scale, corners[2].X - corners[0].X, 2);
        Assert.Equal(sh * scale, corners[2].Y - corners[0].Y, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(640f, 360f, 0.2f, 0.3f, 25f, -10f)]
    [InlineData(1279f, 719f, 1f, 1f, -50f, 40f)]
    public void ScreenToLocalAndBackIsTheSamePoint(float sx, float sy, float pivotX, float pivotY, float x, float y)
    {
        using var rig = new UiRig();
        var box = UiRig.Node("box", rig.Root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, y), new Vector2(300, 200), new Vector2(pivotX, pivotY));
        // An uneven scale, together with the varied pivots, exposes a conversion that leaves out
        // either of them.
        box.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1);
        // The result says that the point could be converted, not that it is inside. In the first
        // row the box has its lower-left corner at the canvas centre and the screen point is (0,
        // 0), well outside, yet true is expected.
        Assert.True(UiGeometry.ScreenPointToLocalPointInRectangle(box, new Vector2(sx, sy), null, out var local));
        var back = box.Transform.TransformPoint(new Vector3(local, 0));
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
    }

    [Fact]
    public void ACameraCanvasFillsItsCameraAndRoundTripsThroughIt()
    {
        using var rig = new UiRig(1280, 720);
        var cameraObject = new GameObject("camera");
        // The camera is moved and turned so that the canvas must follow its full pose; with an
        // untouched camera a mistake there could go unnoticed.
        cameraObject.Transform.Position = new Vector3(3, 2, -5);
        cameraObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0);
        var camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
        rig.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        rig.Canvas.WorldCamera = camera;
        rig.Canvas.PlaneDistance = 10;
        // Applies the new mode, camera and distance without running a frame. The corners must be
        // read after this.
        rig.Ui.UpdateCanvases();
        Span<Vector3> corners = stackalloc Vector3[4];
        rig.Root.GetWorldCorners(corners);
        var bottomLeft = camera.WorldToScreenPoint(corners[0]);
        var topRight = camera.WorldToScreenPoint(corners[2]);
        Assert.Equal(0, bottomLeft.X, 1);
        Assert.Equal(0, bottomLeft.Y, 1);
        Assert.Equal(1280, topRight.X, 1);
        Assert.Equal(720, topRight.Y, 1);
        // Z of a projected point is its depth in front of the camera, so it has to equal
        // PlaneDistance.
        Assert.Equal(10, bottomLeft.Z, 2);
        var box = UiRig.Node("box", rig.Root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 50), new Vector2(200, 100));
        // The same camera is used for both directions. The local point goes back through the box's
        // transform and the projection and must land on (700, 400) again.
        Assert.True(UiGeometry.ScreenPointToLocalPointInRectangle(box, new Vector2(700, 400), camera, out var local));
        var screen = camera.WorldToScreenPoint(box.Transform.TransformPoint(new Vector3(local, 0)));
        Assert.Equal(700, screen.X, 1);
        Assert.Equal(400, screen.Y, 1);
        Assert.True(UiGeometry.RectangleContainsScreenPoint(box, UiGeometry.ScreenBounds(box, camera).Center, camera));
    }

    [Fact]
    public void APointBehindTheCameraReadsAsBehind()
    {
        using var rig = new UiRig();
        var camera = new GameObject("camera").AddComponent<Engine.Rendering.Camera>();
        Assert.True(UiGeometry.WorldToScreenPoint(camera, new Vector3(0, 0, 5)).Z > 0);
        // Dividing by a negative depth still gives ordinary looking x and y values, so the sign of
        // Z is what tells a caller that the point is behind.
        var behind = UiGeometry.WorldToScreenPoint(camera, new Vector3(0.5f, 0.2f, -5));
        Assert.True(behind.Z < 0);
        Assert.True(UiGeometry.WorldToViewportPoint(camera, new Vector3(0, 0, -1)).Z < 0);
    }

    [Fact]
    public void ResizingAParentReplacesItsStretchedChildrenAtOnce()
    {
        using var rig = new UiRig(1920, 1080);
        var parent = UiRig.Node("parent", rig.Root, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
        var child = UiRig.Node("child", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The offsets are measured from the parent's lower-left and upper-right corners. The child
        // is 400 - 10 - 30 = 360 wide and 300 - 20 - 40 = 240 high, and its rectangle starts at
        // (-180, -120) because its pivot is central.
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Rect(-180, -120, 360, 240), child.Rect);
        // No frame runs before the child is read again, so the parent's change must reach it
        // immediately: 800 - 40 = 760 by 600 - 60 = 540.
        parent.SizeDelta = new Vector2(800, 600);
        Assert.Equal(new Rect(-380, -270, 760, 540), child.Rect);
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        Assert.Equal(960 - 400 + 10, corners[0].X, 3);
        Assert.Equal(540 - 300 + 20, corners[0].Y, 3);
        // With stretched anchors SizeDelta is the difference from the parent's width, so a width
        // of 100 means -700 there. This method does that conversion for the caller.
        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100);
        Assert.Equal(100, child.Rect.Width, 3);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteSizesAndPositionsAreRefusedWithOneWarning(float bad)
    {
        using var rig = new UiRig();
        rig.Expect("[UI]");
        var box = UiRig.Node("box", rig.Root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(5, 6), new Vector2(100, 50));
        box.SizeDelta = new Vector2(bad, 10);
        // Repeats the same refused value on purpose. Four bad calls in total must give three
        // warnings, one for each way of setting a value.
        box.SizeDelta = new Vector2(bad, 10);
        box.AnchoredPosition = new Vector2(1, bad);
        box.SetSizeWithCurrentAnchors(RectAxis.Vertical, bad);
        // A vector with one bad component is refused as a whole: the finite 10 and 1 are not taken
        // over either.
        Assert.Equal(new Vector2(100, 50), box.SizeDelta);
        Assert.Equal(new Vector2(5, 6), box.AnchoredPosition);
        var warnings = rig.Lines.Where(l => l.Message.Contains("'box'", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, w => Assert.StartsWith("[UI]", w.Message));
    }

    [Fact]
    public void TheScalerMatchesWidthAndHeightHalfAndHalf()
    {
        // ComputeScaleFactor receives the screen size as arguments, so a bare host is enough and
        // no canvas rig is needed. The finally block disposes the host even when an assertion
        // fails.
        var obj = new EngineHost(new ManualClock());
        try
        {
            var scaler = new GameObject("c").AddComponent<CanvasScaler>();
            // Here both ratios agree, 1280 / 1920 = 720 / 1080 = 2/3, so the balance between width
            // and height has no influence.
            Assert.Equal(2 / 3f, scaler.ComputeScaleFactor(1280, 720), 4);
            Assert.Equal(4 / 3f, scaler.ComputeScaleFactor(2560, 1440), 4);
            // A wide screen: width ratio 2, height ratio 1, halfway in log space is the square root of 2.
            Assert.Equal(MathF.Sqrt(2), scaler.ComputeScaleFactor(3840, 1080), 4);
            // At 1 only the height counts: 1080 / 1080 = 1, however wide the screen is.
            scaler.MatchWidthOrHeight = 1;
            Assert.Equal(1, scaler.ComputeScaleFactor(3840, 1080), 4);
        }
        finally
        {
            obj.Dispose();
        }
    }

    [Fact]
    public void TheSafeAreaIsTheWholeScreenUntilSetAndRefusesBadValues()
    {
        using var rig = new UiRig(1280, 720);
        rig.Expect("[UI] refused");
        Assert.Equal(new Rect(0, 0, 1280, 720), rig.Ui.SafeArea);
        rig.Ui.SafeArea = new Rect(40, 0, 1200, 690);
        // Refused values leave the previous ones in force: the area set just before, and 96 for
        // the density.
        rig.Ui.SafeArea = new Rect(float.NaN, 0, 10, 10);
        rig.Ui.Dpi = -1;
        Assert.Equal(new Rect(40, 0, 1200, 690), rig.Ui.SafeArea);
        Assert.Equal(96, rig.Ui.Dpi);
        // Gives up the custom area so that it follows the screen again. The renderer's new size is
        // picked up by the frame, which also updates the scale and the root's size.
        rig.Ui.ResetSafeArea();
        rig.Renderer.Width = 1920;
        rig.Renderer.Height = 1080;
        rig.Frame();
        Assert.Equal(new Rect(0, 0, 1920, 1080), rig.Ui.SafeArea);
        Assert.Equal(1, rig.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1920, 1080), rig.Root.Rect.Size);
    }
}
