using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A component that draws quads built on the CPU for each camera that sees its layer: sprites, lines,
/// trails and particles. Quads are transparent and draw after a camera's meshes, always through the
/// vertex-colour shader (their colours, over life or along a gradient, ride in the vertices, and they carry no
/// normals to light): a lit or unlit material gives them its colour, texture and blending. Main thread only.
/// </summary>
public abstract class QuadRenderer : Behaviour
{

    /// <summary>The material; without one the default effect material (unlit, alpha blended) is used.</summary>
    public Material? Material { get; set; }

    /// <summary>Draw order among quads: lower first, so higher ones show on top.</summary>
    public int SortingOrder { get; set; }

    internal Material MaterialOrDefault => Material ?? DefaultMaterial;

    /// <summary>Vertex-coloured, unlit and alpha blended: what effects without a material of their own draw with.</summary>
    public static Material DefaultMaterial { get; } = new("Default effect") { Shader = ShaderKind.VertexColor, RenderQueue = 3000 };

    /// <summary>Writes this frame's quads for the camera <paramref name="sink"/> stands for.</summary>
    protected internal abstract void AddQuads(QuadSink sink);

    private protected override HostSystem OwnerIn(EngineHost host) => RenderContext.For(host);

}
