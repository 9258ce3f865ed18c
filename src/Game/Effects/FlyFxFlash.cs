using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Game.Effects;

/// <summary>The short glow where a piece lands.</summary>
public sealed class FlyFxFlash
{
    public Transform transform = null!;
    public SpriteRenderer renderer = null!;
    public float time;
    public float life;
    public float size;
    public Color color;
}
