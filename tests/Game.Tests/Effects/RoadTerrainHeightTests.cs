/*
 * Checks the shader globals that RoadTerrainHeight sets for road drawing in a scene with no
 * terrain. Once hooked, it works as the host steps, so each change to the camera needs a step
 * before the globals are read.
 */
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Effects;
using Game.Tests.Core;

namespace Game.Tests.Effects;

/// <summary>The road height globals: without terrain they are cleared once; map cameras draw roads simply.</summary>
public sealed class RoadTerrainHeightTests
{
    [Fact]
    public void ASceneWithoutTerrainClearsTheHeightOnceAndMapCamerasAreSimple()
    {
        using var test = new TestHost();
        test.Host.Renderer = new RecordingRenderer(320, 200);
        Game.Core.GameLayers.Install();
        // A non-zero start value is what makes the clearing visible in the check for zero.
        ShaderGlobals.SetVector(RoadTerrainHeight.TerrainHeightGlobal, System.Numerics.Vector4.One);
        var view = new GameObject("view").AddComponent<Camera>();
        view.CullingMask = ~(1 << Game.Core.GameLayers.MiniMap);
        RoadTerrainHeight.Hook();
        // Hooking twice must not double the work: after three steps Clears is still 1.
        RoadTerrainHeight.Hook();
        test.Steps(3);
        Assert.Equal(1, RoadTerrainHeight.Clears);
        Assert.Equal(System.Numerics.Vector4.Zero, ShaderGlobals.GetVector(RoadTerrainHeight.TerrainHeightGlobal));
        Assert.Equal(0f, ShaderGlobals.GetFloat(RoadTerrainHeight.SimpleGlobal));
        Assert.Equal(0f, ShaderGlobals.GetFloat(RoadTerrainHeight.OpaqueGlobal));
        // Switching to an orthographic view is enough to turn the simple flag on, and it causes no
        // second clear.
        view.Orthographic = true;
        test.Step();
        Assert.Equal(1f, ShaderGlobals.GetFloat(RoadTerrainHeight.SimpleGlobal));
        Assert.Equal(1, RoadTerrainHeight.Clears);
    }
}
