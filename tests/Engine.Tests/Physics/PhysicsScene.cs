using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A headless host on a manual clock with a physics world and helpers to build small scenes.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float FixedStep = 0.02f;

    public PhysicsScene()
    {
        Host = new EngineHost(new ManualClock());
        World = PhysicsWorld.For(Host);
    }

    public EngineHost Host { get; }

    public PhysicsWorld World { get; }

    /// <summary>A static box whose top face lies at y = 0.</summary>
    public BoxCollider Ground(float size = 40f)
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public Rigidbody Body(string name, Vector3 position, out GameObject obj, float mass = 1f)
    {
        obj = new GameObject(name);
        obj.Transform.Position = position;
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>Runs whole frames of one fixed step each for about <paramref name="seconds"/>.</summary>
    public void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds / FixedStep);
        Host.RunFrames(frames, FixedStep);
    }

    public void Dispose()
    {
        World.Dispose();
        Host.Dispose();
    }
}
