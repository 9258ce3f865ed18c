using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>Makes the graphic on its object breathe in opacity between <see cref="low"/> and <see cref="high"/>.</summary>
public class GlowPulse : Behaviour
{
    public float low = 0.35f;
    public float high = 1;
    public float period = 1.6f;
    private Graphic? graphic;

    protected override void Awake() => graphic = GetComponent<Graphic>();

    protected override void Update()
    {
        if (graphic is null || period <= 0)
        {
            return;
        }
        var g = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * Time.UnscaledTime / period);
        var c = graphic.RendererColor;
        // The renderer's opacity multiplies with the graphic's own colour, which stays as the scene set it.
        graphic.RendererColor = new Color(c.R, c.G, c.B, low + (high - low) * g);
    }
}
