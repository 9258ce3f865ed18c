using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Game.Content.Pets;

/// <summary>
/// The settings of one of a pet's particle systems, put on the system when the copy wakes: a template copy does not
/// carry a particle system's settings. The system emits only when the pet asks it to. Main thread.
/// </summary>
public sealed class PetParticlePart : Behaviour
{
    public Material? material;
    public Vector2 speed = new(1f, 1f);
    public Vector2 lifetime = new(0.5f, 0.5f);
    public Vector2 size = new(0.05f, 0.05f);
    public float angle = 10f;
    public float gravity;
    public Curve? sizeOverLifetime;
    public Gradient? colorOverLifetime;

    protected override void Awake() => Apply();

    /// <summary>Puts the settings on the object's particle system (made when missing) and returns it.</summary>
    public ParticleSystem Apply()
    {
        var system = GetComponent<ParticleSystem>() ?? GameObject.AddComponent<ParticleSystem>();
        system.Material = material;
        system.SimulationSpace = SimulationSpace.World;
        system.RateOverTime = 0f;
        system.Shape = ParticleShape.Cone;
        system.ShapeRadius = 0.004f;
        system.ShapeAngle = angle;
        system.StartSpeed = new MinMaxCurve(speed.X, speed.Y);
        system.StartLifetime = new MinMaxCurve(lifetime.X, lifetime.Y);
        system.StartSize = new MinMaxCurve(size.X, size.Y);
        system.StartRotation = new MinMaxCurve(0f, MathF.Tau);
        system.GravityModifier = gravity;
        system.SizeOverLifetime = sizeOverLifetime;
        system.ColorOverLifetime = colorOverLifetime;
        system.MaxParticles = 400;
        return system;
    }
}
