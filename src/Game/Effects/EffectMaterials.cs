using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Game.Effects;

/// <summary>The shared materials of the effects' sprites, one of each per process (materials hold no host state).</summary>
public static class EffectMaterials
{
    /// <summary>Glows and flashes: added over what is behind.</summary>
    public static Material Additive { get; } = new(Color.White, "Effect glow") { Shader = ShaderKind.VertexColor, RenderQueue = 3000, BlendMode = BlendMode.Additive };

    /// <summary>Pictures: blended over what is behind.</summary>
    public static Material Blended { get; } = new(Color.White, "Effect picture") { Shader = ShaderKind.VertexColor, RenderQueue = 3000 };
}
