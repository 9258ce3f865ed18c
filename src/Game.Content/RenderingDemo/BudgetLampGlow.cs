using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Effects;

namespace Game.Content.RenderingDemo;

/// <summary>A lamp's bulb glows only as far as its light is let shine by the light budget, so lamps out of the budget look off. Main thread.</summary>
public sealed class BudgetLampGlow : Behaviour
{
    private readonly MaterialPropertyBlock block = new();
    private OptiLight? light;
    private MeshRenderer? bulb;

    /// <summary>The bulb's glow when fully lit (the night still scales it).</summary>
    public Color Glow { get; set; } = Color.White;

    protected override void Start()
    {
        light = GetComponent<OptiLight>();
        bulb = GetComponent<MeshRenderer>();
    }

    // After the budget's lights of this frame.
    protected override void LateUpdate()
    {
        if (light?.group is not { } group || bulb is null)
        {
            return;
        }
        var share = MathX.Clamp01(group.distanceToIntensity * group.Fade);
        block.SetColor(Material.EmissionColorProperty, new Color(Glow.R * share, Glow.G * share, Glow.B * share, 1f));
        bulb.PropertyBlock = block;
    }
}
