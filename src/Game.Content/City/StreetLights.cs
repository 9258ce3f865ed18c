using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Effects;

namespace Game.Content.City;

/// <summary>
/// The city's street lamps come on with the night: each lamp's light group follows the same global night value that
/// makes the windows glow, so whatever turns the day (the weather) turns the lamps too. The light budget then keeps
/// only the lamps near the camera lit, and the bulb of a lamp with a light glows as much as its light shines, so a lamp
/// the budget puts out looks off. Main thread.
/// </summary>
public sealed class StreetLights : Behaviour
{
    /// <summary>The global shader value that lights the windows (0 by day, 1 at night).</summary>
    public const string NightGlobal = "_WindowGlowFade";

    /// <summary>A lamp's intensity at full night.</summary>
    public const float FullIntensity = 1.6f;

    /// <summary>How many of the nearest lamps are lit at once.</summary>
    public const int Budget = 6;

    /// <summary>Metres from the camera within which a lamp shines fully (it is dark 10 m further on).</summary>
    public const int FullDistance = 35;

    /// <summary>The glow of a lit bulb at full night and full light.</summary>
    public static readonly Color BulbGlow = new(1f, 0.85f, 0.55f);

    /// <summary>The bulb's colour by day.</summary>
    public static readonly Color BulbColor = new(1f, 0.92f, 0.7f);

    private readonly List<(Light Light, MeshRenderer Bulb, MaterialPropertyBlock Block)> bulbs = new();
    private Material? bulbMaterial;

    /// <summary>One group per lamp post, each holding that lamp's light.</summary>
    public List<OptiLightGroup> Groups { get; } = new();

    /// <summary>The bulbs that follow their lamp's light, each with its light.</summary>
    public IEnumerable<(Light Light, MeshRenderer Bulb)> Bulbs => bulbs.Select(b => (b.Light, b.Bulb));

    /// <summary>Gives <paramref name="light"/>'s lamp a bulb of its own at <paramref name="offset"/> from it, glowing as the light shines.</summary>
    public MeshRenderer AddBulb(Light light, Mesh mesh, Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(light);
        // Its glow comes from the light, which has the night in it already: the material has no night value of its own.
        bulbMaterial ??= new Material(BulbColor, "Lamp bulb");
        var bulb = new GameObject("Lamp bulb");
        bulb.Transform.SetParent(light.Transform, worldPositionStays: false);
        bulb.Transform.LocalPosition = offset;
        var renderer = bulb.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = bulbMaterial;
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.EmissionColorProperty, Color.Black);
        renderer.PropertyBlock = block;
        bulbs.Add((light, renderer, block));
        return renderer;
    }

    // Before the lights take their groups' value in their late update.
    protected override void Update()
    {
        var night = MathX.Clamp01(ShaderGlobals.GetFloat(NightGlobal));
        foreach (var group in Groups)
        {
            if (EngineObject.IsAlive(group))
            {
                group.intensity = night;
            }
        }
    }

    // After the lights took their share of the budget (one frame late at most, which a fade hides).
    protected override void LateUpdate()
    {
        foreach (var (light, bulb, block) in bulbs)
        {
            if (!EngineObject.IsAlive(light) || !EngineObject.IsAlive(bulb))
            {
                continue;
            }
            var share = light.IsActiveAndEnabled ? MathX.Clamp01(light.Intensity / FullIntensity) : 0f;
            block.SetColor(Material.EmissionColorProperty, new Color(BulbGlow.R * share, BulbGlow.G * share, BulbGlow.B * share, 1f));
            bulb.PropertyBlock = block;
        }
    }
}
