/*
 * Checks that a camera's FrameRateFactor makes it draw its meshes on some frames and show its last
 * picture again on the others, while overlay text still appears in each frame. The tests advance a
 * RenderRig frame by frame and read the flags on the recorded camera draw. Refused factors are
 * checked through the captured log.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Diagnostics;

namespace Engine.Tests.Rendering;

[Collection(RenderLogCollection.Name)]
public sealed class FrameRateFactorTests : IDisposable
{
    private readonly RenderRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// In the pattern 'D' is a frame that draws and 's' one that reuses the picture. The first
    /// frame draws, then every round(1 / factor)th: 0.3 gives 3.33, so every third.
    /// </summary>
    [Theory]
    [InlineData(1f, "DDDDDDDD")]
    [InlineData(0.5f, "DsDsDsDs")]
    [InlineData(0.3f, "DssDssDs")]
    [InlineData(0.2f, "DssssDss")]
    [InlineData(0.05f, "Dsssssss")]
    public void TheWorldIsDrawnEveryNthFrameAndTheUiEveryFrame(float factor, string expected)
    {
        var camera = RenderRig.Camera("main", Vector3.Zero, Vector3.Zero);
        RenderRig.Box("box", new Vector3(0, 0, 5), Color.White);
        camera.FrameRateFactor = factor;
        var seen = "";
        for (var i = 0; i < expected.Length; i++)
        {
            Overlay.DrawText("status", 10, 10);
            var frame = rig.Frame();
            var draw = Assert.Single(frame.Cameras);
            seen += draw.ReusesLastPicture ? "s" : "D";
            Assert.Equal(draw.ReusesLastPicture ? 0 : 1, draw.Meshes.Count);
            // A slowed camera keeps its picture on the drawn frames too, because the frames after
            // them show it again.
            Assert.Equal(factor < 1f, draw.KeepsPicture);
            Assert.Equal("status", Assert.Single(frame.Texts).Text);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void RaisingTheFactorBackToOneDrawsTheNextFrame()
    {
        var camera = RenderRig.Camera("main", Vector3.Zero, Vector3.Zero);
        // At 0.1 the camera would reuse its picture for nine frames after the first. Raising the
        // factor must end that wait at once.
        camera.FrameRateFactor = 0.1f;
        rig.Frame();
        Assert.True(rig.Frame().GetCamera(0).ReusesLastPicture);
        camera.FrameRateFactor = 1f;
        Assert.False(rig.Frame().GetCamera(0).ReusesLastPicture);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void AFactorOutsideZeroToOneIsRefusedWithOneLine(float factor)
    {
        using var log = new LogCapture();
        var camera = RenderRig.Camera("main", Vector3.Zero, Vector3.Zero);
        camera.FrameRateFactor = 0.5f;
        // A valid 0.5 was set first, so the check below shows that a refused factor leaves the
        // previous value and does not fall back to a default.
        camera.FrameRateFactor = factor;
        Assert.Equal(0.5f, camera.FrameRateFactor);
        Assert.Single(log.Containing("[Render] camera 'main': frame-rate factor"));
    }
}
