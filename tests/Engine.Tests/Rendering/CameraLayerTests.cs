/*
 * Tests how a camera's culling mask decides which renderers end up in a frame. RenderRig builds
 * cameras and boxes, Frame produces the result, and GetCamera(i) gives what the i-th camera draws,
 * in drawing order. The tests compare the names in each camera's mesh list and the IsVisible flag
 * that the frame leaves on the renderers.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Diagnostics;

namespace Engine.Tests.Rendering;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so tests placed in it
/// cannot add lines to each other's captured log.
/// </summary>
[Collection(RenderLogCollection.Name)]
public sealed class CameraLayerTests : IDisposable
{
    private readonly RenderRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Two rows also name a layer on which no box is placed; it must add nothing to the result and
    /// not disturb the other layers.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Default", "Ground", "Road", "Water", "Character", "UI", "MiniMap" }, new[] { "Default", "Ground", "Road", "Water", "Character", "UI", "MiniMap" })]
    [InlineData(new[] { "MiniMap", "Ground", "Road" }, new[] { "Ground", "Road", "MiniMap" })]
    [InlineData(new[] { "Character", "UI3DRenderer" }, new[] { "Character" })]
    [InlineData(new[] { "Default" }, new[] { "Default" })]
    [InlineData(new[] { "Water", "Post-Processing" }, new[] { "Water" })]
    public void TheCullingMaskSelectsTheRenderersOfItsLayers(string[] maskLayers, string[] expected)
    {
        // A pitch of 90 degrees turns the camera straight down, with the row of boxes 50 units
        // below it.
        var camera = RenderRig.Camera("map", new Vector3(0, 50, 0), new Vector3(90, 0, 0));
        camera.CullingMask = LayerMask.GetMask(maskLayers);
        var names = new[] { "Default", "Ground", "Road", "Water", "Character", "UI", "MiniMap" };
        // Seven boxes, one per layer, stand side by side from x = -3 to 3, so the mask is what
        // separates them.
        var renderers = names.Select((n, i) => RenderRig.Box(n, new Vector3(i - 3, 0, 0), Color.White, n)).ToArray();

        var frame = rig.Frame();

        var drawn = frame.GetCamera(0).Meshes.Select(m => m.Renderer.GameObject.Name).Order().ToArray();
        Assert.Equal(expected.Order().ToArray(), drawn);
        foreach (var r in renderers)
        {
            Assert.Equal(expected.Contains(r.GameObject.Name), r.IsVisible);
        }
    }

    [Fact]
    public void TwoCamerasSeeTheirOwnLayersInOneFrame()
    {
        var main = RenderRig.Camera("main", new Vector3(0, 2, -10), Vector3.Zero);
        // The complement means every layer except MiniMap, so this camera sees the ground and the
        // person but not the icon.
        main.CullingMask = ~LayerMask.GetMask("MiniMap");
        var map = RenderRig.Camera("map", new Vector3(0, 50, 0), new Vector3(90, 0, 0));
        map.CullingMask = LayerMask.GetMask("Ground", "MiniMap");
        map.Orthographic = true;
        // The lower depth draws first, which puts the map at index 0 although it was created
        // second.
        map.Depth = -1;
        var icon = RenderRig.Box("icon", Vector3.Zero, Color.Red, "MiniMap");
        var ground = RenderRig.Box("ground", Vector3.Zero, Color.Green, "Ground");
        var person = RenderRig.Box("person", Vector3.Zero, Color.Blue, "Character");

        var frame = rig.Frame();

        Assert.Same(map, frame.GetCamera(0).Camera);
        Assert.Equal(["ground", "icon"], frame.GetCamera(0).Meshes.Select(m => m.Renderer.GameObject.Name).Order());
        Assert.Equal(["ground", "person"], frame.GetCamera(1).Meshes.Select(m => m.Renderer.GameObject.Name).Order());
        // Being drawn by one camera is enough: the icon is missing from the main view and the
        // person from the map, yet both are visible.
        Assert.True(icon.IsVisible && ground.IsVisible && person.IsVisible);
    }

    [Fact]
    public void AMaskWithoutLayersClearsDrawsNothingAndSaysSoOnce()
    {
        using var log = new LogCapture();
        var camera = RenderRig.Camera("empty", new Vector3(0, 0, -5), Vector3.Zero);
        camera.CullingMask = 0;
        // The box stands right in front of the camera, so the empty mask is the reason it is not
        // drawn.
        RenderRig.Box("box", Vector3.Zero, Color.White);

        // The second frame shows that the warning is not repeated while the mask stays empty.
        rig.Frame();
        var frame = rig.Frame();

        Assert.Empty(frame.GetCamera(0).Meshes);
        Assert.Equal(CameraClearFlags.SolidColor, frame.GetCamera(0).ClearFlags);
        Assert.Single(log.Containing("[Render] camera 'empty' has a culling mask without layers"));
    }
}
