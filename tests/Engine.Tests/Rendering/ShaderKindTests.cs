/*
 * Checks how a material's shader, its unlit switch and its texture coordinate set behave, on the
 * material itself and in the draws recorded from it. The tests that need a frame use the rig's
 * camera, 10 m behind the origin and looking along +Z. Refusals are counted in the log, hence the
 * shared collection.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Which shader a material draws with, how the unlit switch maps onto it, and the texture coordinate set it reads.</summary>
[Collection(RenderLogCollection.Name)]
public sealed class ShaderKindTests : IDisposable
{
    private readonly RenderRig rig = new();

    public ShaderKindTests()
    {
        RenderRig.Camera("main", new Vector3(0, 0, -10), Vector3.Zero);
    }

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(ShaderKind.Lit, true, ShaderKind.Unlit)]
    [InlineData(ShaderKind.Unlit, true, ShaderKind.Unlit)]
    [InlineData(ShaderKind.VertexColor, true, ShaderKind.VertexColor)]
    [InlineData(ShaderKind.Lit, false, ShaderKind.Lit)]
    [InlineData(ShaderKind.Unlit, false, ShaderKind.Lit)]
    [InlineData(ShaderKind.VertexColor, false, ShaderKind.Lit)]
    public void TheUnlitSwitchPicksAShaderWithoutLights(ShaderKind from, bool unlit, ShaderKind expected)
    {
        // The initialiser assigns in the written order, so the switch acts on the starting shader.
        // Turning it on replaces only Lit, as VertexColor already draws without lights; turning it
        // off gives Lit from any of the three.
        var material = new Material { Shader = from, Unlit = unlit };
        Assert.Equal(expected, material.Shader);
        Assert.Equal(expected != ShaderKind.Lit, material.Unlit);
    }

    [Fact]
    public void VertexColourMeshesAreBlendedSoTheyDrawBackToFrontAfterTheOpaqueOnes()
    {
        var paint = new Material(Color.White, "paint") { Shader = ShaderKind.VertexColor };
        var near = RenderRig.Box("near", new Vector3(0, 0, -5), Color.White);
        var far = RenderRig.Box("far", new Vector3(0, 0, 20), Color.White);
        // The wall stands between the two painted boxes, 15 m from the camera against 5 and 30, so
        // sorting by distance alone would not put it first.
        RenderRig.Box("wall", new Vector3(0, 0, 5), Color.White).Material!.Shader = ShaderKind.Unlit;
        // The paint is fully opaque white, so it is the shader and not the alpha that makes these
        // two count as transparent.
        near.Material = far.Material = paint;
        var draws = rig.Frame().GetCamera(0).Meshes;
        Assert.Equal(["wall", "far", "near"], draws.Select(m => m.Renderer.GameObject.Name));
        Assert.Equal([false, true, true], draws.Select(m => m.IsTransparent));
    }

    [Fact]
    public void EffectsWithoutAMaterialDrawWithTheVertexColourShader()
    {
        Assert.Equal(ShaderKind.VertexColor, QuadRenderer.DefaultMaterial.Shader);
        Assert.True(QuadRenderer.DefaultMaterial.IsTransparent);
    }

    [Fact]
    public void ACopyKeepsTheShaderAndTheCoordinateSet()
    {
        // Both values differ from what a plain material would have to start with, or the copy
        // could pass without taking them over.
        var source = new Material(Color.White, "sticker") { Shader = ShaderKind.VertexColor, MainTextureUvSet = 2 };
        var copy = new Material(source);
        Assert.Equal((ShaderKind.VertexColor, 2), (copy.Shader, copy.MainTextureUvSet));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void ACoordinateSetAMeshDoesNotHaveIsRefusedWithOneLine(int set)
    {
        using var log = new LogCapture();
        // Starting from 1 shows that a refusal keeps the value in place and does not reset it to
        // 0. Set 2 is accepted in the copy test, so 3 is the first one past the end.
        var material = new Material(Color.White, "sticker") { MainTextureUvSet = 1 };
        material.MainTextureUvSet = set;
        Assert.Equal(1, material.MainTextureUvSet);
        Assert.Single(log.Containing("[Render] material 'sticker' refused texture coordinate set"));
    }
}
