/*
 * Runs each listed engine call first on a second thread, where it must throw, and then on the
 * thread that made the host, where it must succeed. World is built on the main thread and gives
 * the calls an object, a physics world and an audio engine that belong to the host.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Core;

/// <summary>The engine's main-thread entry points fail on any other thread, where the call is made.</summary>
public class ThreadContractTests
{
    /// <summary>
    /// The name labels the case and also selects the expected message in the test.
    /// </summary>
    public static TheoryData<string, Action<World>> EntryPoints() => new()
    {
        { "make an object", w => _ = new GameObject("late") },
        { "add a component", w => w.Object.AddComponent<Probe>() },
        { "destroy", w => GameObject.Destroy(w.Object) },
        { "destroy now", w => GameObject.DestroyImmediate(w.Object) },
        { "step physics", w => w.Physics.Step(0.02f) },
        { "ray query", w => w.Physics.Raycast(Vector3.Zero, Vector3.UnitY, out _) },
        { "overlap query", w => w.Physics.CheckSphere(Vector3.Zero, 1) },
        { "make a voice", w => w.Audio.CreateVoice() },
        { "audio step", w => w.Audio.Update(0.02) },
    };

    [Theory]
    [MemberData(nameof(EntryPoints))]
    public void AnEntryPointCalledOffTheMainThreadThrowsThere(string name, Action<World> call)
    {
        using var host = new EngineHost(new ManualClock());
        var world = new World(host);
        // Caught on the other thread and checked here, because an exception left unhandled on a
        // plain thread would end the test process.
        Exception? failure = null;

        var other = new Thread(() =>
        {
            try
            {
                call(world);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        other.Start();
        Assert.True(other.Join(TimeSpan.FromSeconds(30)));

        var error = Assert.IsType<InvalidOperationException>(failure);
        // A constructor is handed no host, so it fails for want of a current one; the other calls
        // reach a host and fail its thread check.
        Assert.Contains(name == "make an object" ? "current on this thread" : "runs on the main thread of its engine host", error.Message, StringComparison.Ordinal);
        // The refused destroy calls must have left the object untouched.
        Assert.False(world.Object.IsDestroyed, name);

        // The same call on the main thread is fine.
        call(world);
        // Runs before the using declaration disposes the host at the end of the method.
        AudioEngine.Detach(host);
    }

    public sealed class World(EngineHost host)
    {
        public GameObject Object { get; } = new("o");

        public PhysicsWorld Physics { get; } = PhysicsWorld.For(host);

        public AudioEngine Audio { get; } = AudioEngine.ForHost(host);
    }

    private sealed class Probe : Behaviour;
}
