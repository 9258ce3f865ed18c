using System.Numerics;
using Engine.Rendering;

namespace Game.Cameras;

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
