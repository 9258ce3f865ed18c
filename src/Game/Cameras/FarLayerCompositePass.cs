using Engine.Rendering;

namespace Game.Cameras;

/// <summary>
/// Draws the stored far layer into the near camera's picture, behind what the near layer shows, right after the sky.
/// The camera system queues it on the near camera while the far layer's uniforms are set; it never decides itself.
/// </summary>
public sealed class FarLayerCompositePass(Material material)
{
    public const string PassName = "Far Layer Composite";

    /// <summary>The pipeline's "after the sky" slot.</summary>
    public const int RenderEvent = 400;

    /// <summary>The far-layer shader's pass that composes.</summary>
    public const int ShaderPass = 0;

    public Material Material { get; } = material ?? throw new ArgumentNullException(nameof(material));

    /// <summary>The full-screen draw into the camera's colour target for one queued render.</summary>
    public FarLayerPassData Record() => new(PassName, Material, ShaderPass, null, RenderEvent);
}
