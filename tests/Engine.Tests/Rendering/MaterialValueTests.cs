/*
 * Checks how the values a mesh is drawn with are put together from materials, per-renderer
 * property blocks and global shader values, and which values are refused. Most drawing tests give
 * boxes their materials, call rig.Frame() and look up the recorded draw for a renderer; the others
 * read values straight back from the objects. Blocks and material copies must affect one renderer
 * and leave the shared material alone. Values that are not finite must leave what was stored
 * before untouched and be logged once, which is why the class sits in the render log collection.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Diagnostics;
using Engine.Ui;

namespace Engine.Tests.Rendering;

[Collection(RenderLogCollection.Name)]
public sealed class MaterialValueTests : IDisposable
{
    private readonly RenderRig rig = new();

    public MaterialValueTests()
    {
        // The camera stands at z = -10 and looks along +Z, so a larger z is farther away.
        RenderRig.Camera("main", new Vector3(0, 0, -10), Vector3.Zero);
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void PropertyBlocksOverrideEachRendererWithoutTouchingTheSharedMaterial()
    {
        var texture = new Texture2D(4, 4, "bricks");
        var shared = new Material(Color.Gray, "wall");
        shared.SetVector(Material.BaseMapTilingProperty, new Vector4(1, 1, 0, 0));
        var plain = RenderRig.Box("plain", new Vector3(-2, 0, 0), Color.Gray);
        var tinted = RenderRig.Box("tinted", new Vector3(2, 0, 0), Color.Gray);
        plain.Material = tinted.Material = shared;
        var block = new MaterialPropertyBlock();
        // The block reaches the drawn colour through '_Color', although a refused Material.Color
        // is logged as '_BaseColor'.
        block.SetColor("_Color", Color.Red);
        block.SetTexture("_MainTex", texture);
        block.SetVector("_BaseMap_ST", new Vector4(4, 2, 0.5f, 0));
        block.SetFloat("_Fade", 0.25f);
        tinted.PropertyBlock = block;

        var frame = rig.Frame();

        var a = frame.Find(plain)!.Value;
        var b = frame.Find(tinted)!.Value;
        Assert.Equal((Color.Gray, (ITexture?)null, new Vector4(1, 1, 0, 0)), (a.Color, a.Texture, a.TextureScaleOffset));
        Assert.Equal((Color.Red, (ITexture?)texture, new Vector4(4, 2, 0.5f, 0)), (b.Color, b.Texture, b.TextureScaleOffset));
        // The draw still points at the shared material. The overrides live in the draw's own
        // colour, texture and tiling, so code that reads the material instead of the draw would
        // miss them.
        Assert.Same(shared, b.Material);
        Assert.Equal(Color.Gray, shared.Color);
        Assert.Null(shared.MainTexture);
        // A name that was never set on the material reads as 0, so this shows the block's value
        // did not leak into it.
        Assert.Equal(0f, shared.GetFloat("_Fade"));
        Assert.Equal(0.25f, block.GetFloat("_Fade"));
    }

    [Fact]
    public void AMaterialCopyPerSlotChangesOnlyItsRenderer()
    {
        var shared = new Material(Color.White, "body");
        var outline = new Material(Color.Black, "outline") { RenderQueue = 3000 };
        var one = RenderRig.Box("one", Vector3.Zero, Color.White);
        var two = RenderRig.Box("two", new Vector3(3, 0, 0), Color.White);
        one.SetSharedMaterials([shared, outline]);
        two.SetSharedMaterials([shared, outline]);

        // Asking for the copy also puts it into this renderer's slot, so changing it shows in the
        // next frame without being assigned. A second call returns the same object, which keeps
        // earlier changes.
        var copy = one.GetMaterialCopy(0)!;
        copy.Color = Color.Blue;
        Assert.Same(copy, one.GetMaterialCopy(0));
        var frame = rig.Frame();

        // Meshes are listed in drawing order, not slot order, so the draws are sorted by slot
        // before their colours are compared.
        var oneDraws = frame.GetCamera(0).Meshes.Where(m => m.Renderer == one).OrderBy(m => m.Slot).ToArray();
        Assert.Equal([Color.Blue, Color.Black], oneDraws.Select(d => d.Color));
        Assert.Equal(Color.White, frame.Find(two)!.Value.Color);
        Assert.Equal(Color.White, shared.Color);
        // The slot drawn with a transparent material comes after every opaque one.
        Assert.Equal(1, frame.GetCamera(0).Meshes[^1].Slot);
    }

    [Fact]
    public void TransparentMeshesDrawBackToFrontAfterTheOpaqueOnes()
    {
        // No render queue is set here: the alpha of 0.5 alone makes the material count as
        // transparent.
        var glass = new Material(new Color(1, 1, 1, 0.5f), "glass");
        var near = RenderRig.Box("near", new Vector3(0, 0, -5), Color.White);
        var far = RenderRig.Box("far", new Vector3(0, 0, 20), Color.White);
        var wall = RenderRig.Box("wall", new Vector3(0, 0, 5), Color.White);
        near.Material = far.Material = glass;
        var order = rig.Frame().GetCamera(0).Meshes.Select(m => m.Renderer.GameObject.Name);
        // From the camera, 'near' is 5 away, 'wall' 15 and 'far' 30. The wall comes first because
        // it is opaque, although it is nearer than 'far'; the glass then goes from far to near.
        Assert.Equal(["wall", "far", "near"], order);
    }

    [Fact]
    public void EmissionFollowsTheGlobalValueThatScalesIt()
    {
        // The material names the global that multiplies its emission. Only the global changes
        // between the two frames: at 0 the emission is black, at 0.5 the colour (1, 0.8, 0.4)
        // becomes (0.5, 0.4, 0.2).
        var window = new Material(Color.Gray, "window") { EmissionGlobal = "_WindowGlowFade" };
        window.SetColor(Material.EmissionColorProperty, new Color(1f, 0.8f, 0.4f));
        var house = RenderRig.Box("house", Vector3.Zero, Color.Gray);
        house.Material = window;

        ShaderGlobals.SetFloat("_WindowGlowFade", 0f);
        var day = rig.Frame().Find(house)!.Value.Emission;
        ShaderGlobals.SetFloat("_WindowGlowFade", 0.5f);
        var night = rig.Frame().Find(house)!.Value.Emission;

        Assert.Equal(Color.Black, day);
        Assert.Equal(new Color(0.5f, 0.4f, 0.2f), night);
    }

    [Fact]
    public void AnAlphaPropertyFadesEachRendererByItsOwnBlock()
    {
        // The value called '_Fade' multiplies the colour's alpha of 0.8, so the block's 0.25 gives
        // 0.2.
        var ring = new Material(new Color(1f, 0.5f, 0.2f, 0.8f), "ring") { AlphaProperty = "_Fade", RenderQueue = 3000 };
        var faded = RenderRig.Box("faded", new Vector3(-2, 0, 0), Color.Gray);
        var plain = RenderRig.Box("plain", new Vector3(2, 0, 0), Color.Gray);
        faded.Material = plain.Material = ring;
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Fade", 0.25f);
        faded.PropertyBlock = block;

        var frame = rig.Frame();
        Assert.Equal(0.2f, frame.Find(faded)!.Value.Color.A, 5);
        // Without the value anywhere the colour's own alpha stands.
        Assert.Equal(0.8f, frame.Find(plain)!.Value.Color.A, 5);
        // Set on the material, the value reaches the renderer without a block: 0.8 * 0.5 = 0.4.
        ring.SetFloat("_Fade", 0.5f);
        Assert.Equal(0.4f, rig.Frame().Find(plain)!.Value.Color.A, 5);
        // The block is changed after it was assigned, and the renderer sees it without a new
        // assignment. The 7 is held to 1, so alpha stays 0.8 and does not grow; the block also
        // wins over the material's 0.5, which would give 0.4.
        block.SetFloat("_Fade", 7f);
        Assert.Equal(0.8f, rig.Frame().Find(faded)!.Value.Color.A, 5);
    }

    [Fact]
    public void BeforeRenderStepsRunOncePerFrameAndOncePerCamera()
    {
        // With a second camera the two hooks give different counts, one per frame and two for the
        // cameras, so mixing them up would show.
        RenderRig.Camera("second", new Vector3(0, 0, 10), Vector3.Zero);
        var frames = 0;
        var cameras = new List<string>();
        rig.Context.BeforeRender += () => frames++;
        rig.Context.BeforeCameraRender += camera => cameras.Add(camera.GameObject.Name);
        rig.Frame();
        Assert.Equal(1, frames);
        Assert.Equal(2, cameras.Count);
        Assert.Contains("main", cameras);
    }

    [Fact]
    public void GlobalValuesOfEveryKindReadBackAndArraysAreCopied()
    {
        var m = Matrix4x4.CreateTranslation(1, 2, 3);
        var buffer = new[] { new Vector4(1, 2, 3, 4), new Vector4(5, 6, 7, 8) };
        ShaderGlobals.SetFloat("_ReflectionNightDim", 0.3f);
        ShaderGlobals.SetVector("_camera_dir", new Vector4(0, 0, 1, 0));
        ShaderGlobals.SetColor("_ReflectionColor", new Color(0.2f, 0.3f, 0.4f, 1));
        ShaderGlobals.SetMatrix("_RoadTerrainMatrix", m);
        ShaderGlobals.SetVectorArray("_GlassDecalUv", buffer);
        ShaderGlobals.SetMatrixArray("_GlassDecalWorldToBox", [m, Matrix4x4.Identity]);
        ShaderGlobals.SetFloatArray("_Weights", [0.5f, 0.25f]);
        // Clears the caller's array after it was handed over. The global must still read (1, 2, 3,
        // 4), so callers may reuse their buffers.
        buffer[0] = default;

        var globals = ShaderGlobals.Current;
        Assert.Equal(0.3f, globals.GetFloat("_ReflectionNightDim"));
        Assert.Equal(new Vector4(0, 0, 1, 0), globals.GetVector("_camera_dir"));
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1), globals.GetColor("_ReflectionColor"));
        Assert.Equal(m, globals.GetMatrix("_RoadTerrainMatrix"));
        Assert.Equal(new Vector4(1, 2, 3, 4), globals.GetVectorArray("_GlassDecalUv")[0]);
        Assert.Equal(m, globals.GetMatrixArray("_GlassDecalWorldToBox")[0]);
        Assert.Equal(0.25f, globals.GetFloatArray("_Weights")[1]);
        Assert.Equal(0f, globals.GetFloat("never set"));
    }

    /// <summary>
    /// Each row pairs the start of the expected log line with the call that must cause it. One bad
    /// component is enough to refuse a whole vector, matrix, colour or array, and infinity counts
    /// as bad like NaN. Each row has its own name, so no two rows can share a log line.
    /// </summary>
    public static TheoryData<string, Action> NotANumber => new()
    {
        { "global shader value '_Nan1'", () => ShaderGlobals.SetFloat("_Nan1", float.NaN) },
        { "global shader value '_Nan2'", () => ShaderGlobals.SetVector("_Nan2", new Vector4(0, float.PositiveInfinity, 0, 0)) },
        { "global shader value '_Nan3'", () => ShaderGlobals.SetMatrix("_Nan3", new Matrix4x4 { M11 = float.NaN }) },
        { "global shader value '_Nan4'", () => ShaderGlobals.SetVectorArray("_Nan4", [Vector4.One, new Vector4(float.NaN)]) },
        { "global shader value '_Nan5'", () => ShaderGlobals.SetColor("_Nan5", new Color(float.NaN, 0, 0)) },
    };

    [Theory]
    [MemberData(nameof(NotANumber))]
    public void GlobalValuesThatAreNotNumbersAreRefusedWithOneLine(string line, Action set)
    {
        using var log = new LogCapture();
        // A good value goes in first. The '_Nan1' row then tries to overwrite it with NaN, and it
        // must still read 1. The setter runs twice to show that a repeated refusal adds no second
        // line.
        ShaderGlobals.SetFloat("_Nan1", 1f);
        set();
        set();
        Assert.Single(log.Containing("[Render] " + line + " refused"));
        Assert.Equal(1f, ShaderGlobals.GetFloat("_Nan1"));
    }

    [Fact]
    public void MaterialAndBlockValuesThatAreNotNumbersAreRefusedWithOneLineEach()
    {
        using var log = new LogCapture();
        var material = new Material(Color.White, "m");
        var block = new MaterialPropertyBlock();
        material.SetFloat("_EdgeWidth", 2f);
        material.SetFloat("_EdgeWidth", float.NaN);
        material.Color = new Color(float.NaN, 0, 0);
        block.SetFloat("_Fade", float.NegativeInfinity);
        // A different bad value under the same name: the line is written once per name, not once
        // per value.
        block.SetFloat("_Fade", float.NaN);
        Assert.Equal(2f, material.GetFloat("_EdgeWidth"));
        Assert.Equal(Color.White, material.Color);
        // GetFloat gives 0 for a missing name, so TryGetFloat is used to prove that nothing was
        // stored.
        Assert.False(block.TryGetFloat("_Fade", out _));
        Assert.Single(log.Containing("[Render] material value '_EdgeWidth' refused"));
        Assert.Single(log.Containing("[Render] material value '_BaseColor' refused"));
        Assert.Single(log.Containing("[Render] property block value '_Fade' refused"));
    }

    /// <summary>
    /// X stands for the first mask colour and Y for the second, each 1 once that colour is set. The
    /// order of setting does not matter, and names that merely look similar switch nothing on.
    /// </summary>
    public static TheoryData<string[], Vector2> MaskColours => new()
    {
        { [], Vector2.Zero },
        { [Material.MaskColorProperty], new Vector2(1, 0) },
        { [Material.SecondMaskColorProperty], new Vector2(0, 1) },
        { [Material.SecondMaskColorProperty, Material.MaskColorProperty], Vector2.One },
        { ["_Mask", "_MaskColor3"], Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(MaskColours))]
    public void MaskChannelsFollowTheMaskColoursSetAndCarryIntoACopy(string[] names, Vector2 channels)
    {
        var material = new Material(Color.White, "body");
        foreach (var name in names)
        {
            material.SetColor(name, Color.Red);
        }
        Assert.Equal(channels, material.MaskChannels);
        var copy = new Material(material);
        Assert.Equal(channels, copy.MaskChannels);
        // Changes the copy alone. In the row without names the original must stay at zero while
        // the copy gains its first channel.
        copy.SetColor(Material.MaskColorProperty, Color.Blue);
        Assert.Equal(channels, material.MaskChannels);
    }

    [Fact]
    public void AMaskColourThatIsNotANumberIsRefusedAndLeavesTheMaskOff()
    {
        using var log = new LogCapture();
        var material = new Material(Color.White, "body");
        // A refused colour may leave no trace: if the name were recorded without its value, the
        // mask would switch on with nothing behind it.
        material.SetColor(Material.MaskColorProperty, new Color(float.NaN, 0, 0));
        Assert.Equal(Vector2.Zero, material.MaskChannels);
        Assert.False(material.HasProperty(Material.MaskColorProperty));
        Assert.Single(log.Containing("[Render] material value '_MaskColor' refused"));
    }
}
