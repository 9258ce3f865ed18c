using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A light on its object. The brightest enabled directional light lights the scene along its object's
/// forward; up to <see cref="MaxPointLights"/> point lights nearest each camera add to it. Main thread.
/// </summary>
public sealed class Light : Behaviour
{
    /// <summary>The most point lights one camera applies.</summary>
    public const int MaxPointLights = 8;

    private float intensity = 1f;
    private float range = 10f;

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity
    {
        get => intensity;
        set => intensity = float.IsFinite(value) ? MathF.Max(0, value) : 0;
    }

    /// <summary>Distance at which a point light has faded out.</summary>
    public float Range
    {
        get => range;
        set => range = float.IsFinite(value) ? MathF.Max(1e-3f, value) : 1e-3f;
    }

    /// <summary>The way a directional light travels: its object's forward.</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    private protected override HostSystem OwnerIn(EngineHost host) => RenderContext.For(host);

}
