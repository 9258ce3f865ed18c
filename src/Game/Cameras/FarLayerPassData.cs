using Engine.Rendering;

namespace Game.Cameras;

/// <summary>What one far-layer pass hands its full-screen draw: the material, the shader pass and the target.</summary>
public readonly record struct FarLayerPassData(string Name, Material Material, int ShaderPass, RenderTexture? Target, int RenderEvent);
