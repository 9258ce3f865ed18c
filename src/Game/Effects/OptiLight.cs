using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Game.Effects;

/// <summary>One light of a <see cref="OptiLightGroup"/>: its intensity follows the group's, and it is off whenever that is 0. Main thread.</summary>
public sealed class OptiLight : Behaviour
{
    public OptiLightGroup? group;

    /// <summary>Its own base intensity.</summary>
    public float intensity = 1f;

    private Light? lightComponent;

    public Light? LightComponent => lightComponent;

    /// <summary>The value the light is given from its group now.</summary>
    public float Value => group is null || !EngineObject.IsAlive(group) ? 0f : intensity * group.intensity * group.distanceToIntensity * group.Fade;

    protected override void Awake() => lightComponent = GetComponent<Light>();

    // After the groups' frame, so a light shows its group's fade of this frame.
    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (lightComponent is null || !EngineObject.IsAlive(lightComponent))
        {
            return;
        }
        var value = Value;
        lightComponent.Intensity = value;
        var on = value > 0;
        if (lightComponent.Enabled != on)
        {
            lightComponent.Enabled = on;
        }
    }
}
