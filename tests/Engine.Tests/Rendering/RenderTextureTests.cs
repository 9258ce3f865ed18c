/*
 * Checks the life of render textures and of the cameras drawing into them: creation, refusal,
 * resizing, release and sampling changes. An enabled camera draws in each frame, while a disabled
 * one draws only when Render has been called, and then once, in the next frame. Results are read
 * from the recorded frames, the version counters of the texture and the context's count of live
 * textures. Several tests count "[Render]" log lines, hence the shared collection.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Diagnostics;

namespace Engine.Tests.Rendering;

[Collection(RenderLogCollection.Name)]
public sealed class RenderTextureTests : IDisposable
{
    private readonly RenderRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void AManualRenderHappensOnceWithTheLightingOfItsMoment()
    {
        var camera = RenderRig.Camera("map", new Vector3(0, 100, 0), new Vector3(90, 0, 0));
        camera.Orthographic = true;
        // Disabled, so that any draw recorded for this camera can only come from the manual
        // request.
        camera.Enabled = false;
        camera.TargetTexture = new RenderTexture(200, 200, 16, name: "mini_raw");
        RenderRig.Box("house", Vector3.Zero, Color.Red);
        RenderSettings.AmbientColor = new Color(0.9f, 0.9f, 0.9f);

        camera.Render();
        // The ambient colour is changed after the request but before the frame. The draw must
        // still carry 0.9, so the lighting is taken when Render is called and not when the frame
        // is recorded.
        RenderSettings.AmbientColor = new Color(0.1f, 0.1f, 0.1f);
        var first = rig.Frame();
        var second = rig.Frame();

        var manual = Assert.Single(first.Cameras);
        Assert.True(manual.IsManual);
        Assert.Same(camera.TargetTexture, manual.Target);
        Assert.Equal(new Color(0.9f, 0.9f, 0.9f), manual.Environment.AmbientSkyColor);
        Assert.Equal("house", Assert.Single(manual.Meshes).Renderer.GameObject.Name);
        // The request is used up by the first frame, so the second has no camera at all.
        Assert.Empty(second.Cameras);
    }

    [Fact]
    public void TwoManualRendersInOneFrameDrawTwiceInTheOrderAsked()
    {
        var a = RenderRig.Camera("a", Vector3.Zero, Vector3.Zero);
        var b = RenderRig.Camera("b", Vector3.Zero, Vector3.Zero);
        a.Enabled = b.Enabled = false;
        // The order of the calls is the reverse of the order of creation, so the check tells the
        // two apart.
        b.Render();
        a.Render();
        var frame = rig.Frame();
        Assert.Equal(["b", "a"], frame.Cameras.Select(c => c.Camera.GameObject.Name));
    }

    /// <summary>
    /// A row needs only one bad value to be refused: a side of zero or less, a side that is too
    /// large, or a depth of 12 bits, where 0, 16 and 24 are accepted elsewhere.
    /// </summary>
    [Theory]
    [InlineData(0, 200, 24)]
    [InlineData(-5, 200, 24)]
    [InlineData(200, 0, 16)]
    [InlineData(9000, 10, 16)]
    [InlineData(64, 64, 12)]
    public void BadSizesAreRefusedWithOneLine(int width, int height, int depth)
    {
        using var log = new LogCapture();
        var texture = new RenderTexture(width, height, depth, name: "bad");
        Assert.False(texture.Create());
        // Two direct attempts and the camera's own use in the frame still have to yield a single
        // log line.
        Assert.False(texture.Create());
        var camera = RenderRig.Camera("c", Vector3.Zero, Vector3.Zero);
        camera.TargetTexture = texture;
        var frame = rig.Frame();
        Assert.Empty(frame.Cameras);
        Assert.False(texture.IsCreated);
        Assert.Single(log.Containing("[Render] render texture 'bad' refused"));
        Assert.Equal(0, rig.Context.LiveRenderTextureCount);
    }

    [Fact]
    public void ADestroyedTargetMakesItsCameraDrawNothingAndSaySoOnce()
    {
        using var log = new LogCapture();
        var camera = RenderRig.Camera("preview", Vector3.Zero, Vector3.Zero);
        var other = RenderRig.Camera("main", Vector3.Zero, Vector3.Zero);
        camera.TargetTexture = new RenderTexture(64, 64, name: "gone");
        // This frame draws into the texture while it is alive, so there is something to release
        // when it is destroyed.
        rig.Frame();
        camera.TargetTexture.Destroy();
        // The camera is enabled as well as asked by hand, and another frame follows, yet the loss
        // of its target may be logged only once.
        camera.Render();
        var frame = rig.Frame();
        rig.Frame();

        Assert.Same(other, Assert.Single(frame.Cameras).Camera);
        Assert.Single(log.Containing("[Render] camera 'preview' draws nothing: its target texture 'gone' was destroyed"));
        Assert.Contains(camera.TargetTexture.Id, frame.ReleasedTextures);
    }

    [Fact]
    public void OpeningAndClosingAPreviewAHundredTimesLeavesNoTextureBehind()
    {
        var camera = RenderRig.Camera("preview", Vector3.Zero, Vector3.Zero);
        camera.Enabled = false;
        var released = 0;
        for (var i = 0; i < 100; i++)
        {
            var texture = new RenderTexture(256, 256, 16);
            Assert.True(texture.Create());
            camera.TargetTexture = texture;
            camera.Render();
            Assert.Equal(1, rig.Context.LiveRenderTextureCount);
            // A release shows up in the frame after it, so this adds the texture let go in the
            // previous round, and nothing in the first.
            released += rig.Frame().ReleasedTextures.Count;
            // The camera lets go of the texture before it is released, so no later draw can bring
            // it back into use.
            camera.TargetTexture = null;
            texture.Release();
            Assert.False(texture.IsCreated);
        }
        // One more frame collects the release of the last round; without it the total would be 99.
        released += rig.Frame().ReleasedTextures.Count;
        Assert.Equal(0, rig.Context.LiveRenderTextureCount);
        Assert.Equal(100, released);
    }

    [Fact]
    public void AResizedTextureIsReleasedAndMadeAgainAtItsNewSizeOnItsNextUse()
    {
        var camera = RenderRig.Camera("c", Vector3.Zero, Vector3.Zero);
        var texture = new RenderTexture(100, 100);
        camera.TargetTexture = texture;
        rig.Frame();
        texture.SetSize(300, 150);
        // The resize only drops the old texture. The camera's next draw makes the new one, and the
        // live count of 1 shows that the old one is not kept beside it.
        Assert.False(texture.IsCreated);
        var frame = rig.Frame();
        Assert.True(texture.IsCreated);
        Assert.Equal(new Rect(0, 0, 300, 150), frame.GetCamera(0).PixelRect);
        Assert.Equal(1, rig.Context.LiveRenderTextureCount);
    }

    [Theory]
    [InlineData(0, -5)]
    [InlineData(0, 100)]
    [InlineData(100, 9000)]
    public void ABadNewSizeIsRefusedAtTheCallAndTheTextureKeepsItsSizeAndPicture(int width, int height)
    {
        using var log = new LogCapture();
        var camera = RenderRig.Camera("c", Vector3.Zero, Vector3.Zero);
        var texture = new RenderTexture(100, 80, name: "kept");
        camera.TargetTexture = texture;
        rig.Frame();
        // The version is noted before the call. An unchanged value afterwards shows that the
        // texture was not remade, so its picture is still there.
        var version = texture.Version;
        texture.SetSize(width, height);
        // Checked before another frame runs, which shows that the refusal comes from the call
        // itself and not from the next use.
        Assert.Single(log.Containing("[Render] render texture 'kept' refused"));
        Assert.True(texture.IsCreated);
        Assert.Equal((100, 80), (texture.Width, texture.Height));
        Assert.Equal(version, texture.Version);
        var frame = rig.Frame();
        Assert.Equal(new Rect(0, 0, 100, 80), frame.GetCamera(0).PixelRect);
        Assert.Equal(1, rig.Context.LiveRenderTextureCount);
    }

    [Theory]
    [InlineData(RenderTextureFormat.RHalf, 0)]
    [InlineData(RenderTextureFormat.RHalf, 24)]
    [InlineData(RenderTextureFormat.RFloat, 16)]
    [InlineData(RenderTextureFormat.RFloat, 0)]
    public void OneChannelFloatTargetsAreMadeAndDrawnIntoLikeColourOnes(RenderTextureFormat format, int depth)
    {
        var camera = RenderRig.Camera("heights", new Vector3(0, 50, 0), new Vector3(90, 0, 0));
        var texture = new RenderTexture(128, 64, depth, format, "heights");
        camera.TargetTexture = texture;

        var draw = rig.Frame().GetCamera(0);
        // Resized between two frames. The first frame's record must keep its 128 by 64 rectangle
        // even though the texture it points to is 32 by 32 by the time it is checked.
        texture.SetSize(32, 32);
        var resized = rig.Frame().GetCamera(0);

        Assert.Same(texture, draw.Target);
        Assert.Equal(new Rect(0, 0, 128, 64), draw.PixelRect);
        Assert.Equal(new Rect(0, 0, 32, 32), resized.PixelRect);
        Assert.Equal((format, depth), (texture.Format, texture.DepthBits));
        Assert.True(texture.IsCreated);
        Assert.Equal(1, rig.Context.LiveRenderTextureCount);
    }

    /// <summary>
    /// Each change must differ from the defaults checked at the start of the test, or the sampling
    /// version would rightly stay where it is.
    /// </summary>
    public static TheoryData<string, Action<RenderTexture>> SamplingChanges => new()
    {
        { "point filter", t => t.FilterMode = FilterMode.Point },
        { "repeat", t => t.WrapMode = TextureWrapMode.Repeat },
        { "mip maps", t => t.UseMipMap = true },
    };

    [Theory]
    [MemberData(nameof(SamplingChanges))]
    public void SamplingChangesReachTheBackendWithoutRemakingTheTexture(string change, Action<RenderTexture> apply)
    {
        var texture = new RenderTexture(64, 64, 16);
        Assert.Equal((FilterMode.Bilinear, TextureWrapMode.Clamp, false), (texture.FilterMode, texture.WrapMode, texture.UseMipMap));
        Assert.True(texture.Create());
        // Two counters are kept apart: Version tells of a remade texture, SamplingVersion of new
        // filter, wrap or mip settings. Only the second may move, by one for a real change and not
        // at all when the same value is set again.
        var (version, sampling) = (texture.Version, texture.SamplingVersion);

        apply(texture);
        var once = texture.SamplingVersion;
        apply(texture);

        Assert.True(once == sampling + 1, $"{change} was not passed on");
        Assert.True(texture.SamplingVersion == once, $"{change} set again to the same value was passed on again");
        Assert.Equal(version, texture.Version);
        Assert.True(texture.IsCreated);
        Assert.Equal(1, rig.Context.LiveRenderTextureCount);
    }
}
