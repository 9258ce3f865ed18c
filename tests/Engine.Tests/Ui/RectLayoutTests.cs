using System.Numerics;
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
        using var rig = new UiRig(w, h);
        var box = UiRig.Node("box", rig.Root, new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(x, y), new Vector2(sw, sh), new Vector2(px, py));
        var scale = rig.Canvas.ScaleFactor;
        Span<Vector3> corners = stackalloc Vector3[4];
        box.GetWorldCorners(corners);
        Assert.Equal(expectX, corners[0].X, 2);
        Assert.Equal(expectY, corners[0].Y, 2);
        Assert.Equal(sw * scale, corners[2].X - corners[0].X, 2);
        Assert.Equal(sh * scale, corners[2].Y - corners[0].Y, 2);
    }
}
