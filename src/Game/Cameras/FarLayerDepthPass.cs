using Engine.Rendering;

namespace Game.Cameras;

/// <summary>Writes the far camera's depth into the far layer's depth texture while the far camera renders.</summary>
public sealed class FarLayerDepthPass(Material material)
{
    public const string PassName = "Far Layer Depth";

    public const int RenderEvent = FarLayerCompositePass.RenderEvent;

    /// <summary>The far-layer shader's pass that writes far depth.</summary>
    public const int ShaderPass = 1;

    public Material Material { get; } = material ?? throw new ArgumentNullException(nameof(material));

    public RenderTexture? Target { get; private set; }

    /// <summary>The depth texture the next far render writes (set by the camera system before each far render).</summary>
    public void SetTarget(RenderTexture? target) => Target = target;

    public FarLayerPassData Record() => new(PassName, Material, ShaderPass, Target, RenderEvent);
}
