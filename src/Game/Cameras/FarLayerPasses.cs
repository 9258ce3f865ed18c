using System.Numerics;
using Engine.Rendering;

namespace Game.Cameras;

/// <summary>What one far-layer pass hands its full-screen draw: the material, the shader pass and the target.</summary>
public readonly record struct FarLayerPassData(string Name, Material Material, int ShaderPass, RenderTexture? Target, int RenderEvent);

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

/// <summary>One far layer: its colour and depth pictures and the far camera's view and projection when it was made.</summary>
public sealed class FarLayerBuffer
{
    public RenderTexture? color;
    public RenderTexture? depth;
    public RenderTexture? depthTarget;
    public Matrix4x4 farView = Matrix4x4.Identity;
    public Matrix4x4 farProjection = Matrix4x4.Identity;
    public bool valid;

    /// <summary>A buffer on <paramref name="colorTexture"/> with a one-channel float depth picture of its size, named after it.</summary>
    public static FarLayerBuffer On(RenderTexture colorTexture)
    {
        var depth = new RenderTexture(colorTexture.Width, colorTexture.Height, 0, RenderTextureFormat.RHalf, colorTexture.Name + "Depth")
        {
            FilterMode = FilterMode.Point,
        };
        depth.Create();
        return new FarLayerBuffer { color = colorTexture, depth = depth, depthTarget = depth };
    }

    /// <summary>Frees the depth picture (the colour one belongs to whoever made it) and marks the buffer empty.</summary>
    public void Release()
    {
        depth?.Release();
        depth?.Destroy();
        depth = null;
        depthTarget = null;
        valid = false;
    }
}
