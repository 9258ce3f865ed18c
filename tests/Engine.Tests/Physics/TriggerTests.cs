/*
 * Sends a sphere through a box trigger, once by its velocity and once as a kinematic body moved
 * step by step, and checks who was told what. Two logs sit on the volume and one on the sphere,
 * since both sides of a pair get the calls. TriggerLog records each call, and RangeSwitch builds
 * on it by turning itself on at the entry and off at the exit. All steps run first; the logs are
 * compared only afterwards.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>Writes down every trigger call: which, with whom, on which thread, and whether it was enabled then.</summary>
    private class TriggerLog : Behaviour, ITriggerReceiver
    {
        /// <summary>
        /// Enabled is read at the moment of the call, so an entry keeps the state from then even if
        /// the component switches later.
        /// </summary>
        public readonly List<(string Kind, string Other, int Thread, bool Enabled)> Calls = [];

        public int Count(string kind) => Calls.Count(c => c.Kind == kind);

        public virtual void OnTriggerEnter(Collider other) => Add("enter", other);

        public void OnTriggerStay(Collider other) => Add("stay", other);

        public virtual void OnTriggerExit(Collider other) => Add("exit", other);

        private void Add(string kind, Collider other) =>
            Calls.Add((kind, other.GameObject.Name, Environment.CurrentManagedThreadId, Enabled));
    }

    /// <summary>A range volume that sleeps until something walks in, and goes back to sleep when it leaves.</summary>
    private sealed class RangeSwitch : TriggerLog
    {
        public override void OnTriggerEnter(Collider other)
        {
            // Logging has to come before the switch, or the first entry would read as enabled and
            // hide that a disabled component was called.
            base.OnTriggerEnter(other);
            Enabled = true;
        }

        public override void OnTriggerExit(Collider other)
        {
            base.OnTriggerExit(other);
            Enabled = false;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASpherePassingATriggerEntersAndLeavesOnceOnTheMainThreadAlsoOnADisabledComponent(bool kinematic)
    {
        using var scene = new PhysicsScene();
        var mainThread = Environment.CurrentManagedThreadId;

        var volume = new GameObject("volume");
        var trigger = volume.AddComponent<BoxCollider>();
        // The box spans x from -1 to 1 and the sphere's radius is 0.25, so they overlap for 2.5
        // units. At 4 units per second that is about 31 fixed steps, which the range of 20 to 40
        // stays allows for.
        trigger.Size = new Vector3(2f);
        trigger.IsTrigger = true;
        var onVolume = volume.AddComponent<TriggerLog>();
        var range = volume.AddComponent<RangeSwitch>();
        range.Enabled = false;

        var rb = scene.Body("sphere", new Vector3(-4f, 0f, 0f), out var sphere);
        sphere.AddComponent<SphereCollider>().Radius = 0.25f;
        rb.UseGravity = false;
        rb.IsKinematic = kinematic;
        var onSphere = sphere.AddComponent<TriggerLog>();
        const float speed = 4f;
        if (!kinematic)
        {
            rb.Velocity = new Vector3(speed, 0f, 0f);
        }

        var enabledWhileInside = false;
        // 100 steps of 0.02 seconds at speed 4 cover 8 units, from x = -4 to x = 4.
        for (var frame = 0; frame < 100; frame++)
        {
            if (kinematic)
            {
                rb.MovePosition(rb.Position + new Vector3(speed * PhysicsScene.FixedStep, 0f, 0f));
            }
            scene.Run(PhysicsScene.FixedStep);
            // Sampled only near the middle, so the value is not overwritten once the sphere has
            // left and RangeSwitch has turned itself off.
            if (MathF.Abs(sphere.Transform.Position.X) < 0.5f)
            {
                enabledWhileInside = range.Enabled;
            }
        }

        Assert.Equal(4f, sphere.Transform.Position.X, 0.05f);
        Assert.Equal(0f, sphere.Transform.Position.Y, 0.001f);
        foreach (var log in new[] { onVolume, range, onSphere })
        {
            Assert.Equal(1, log.Count("enter"));
            Assert.Equal(1, log.Count("exit"));
            Assert.InRange(log.Count("stay"), 20, 40);
            Assert.Equal("enter", log.Calls[0].Kind);
            Assert.Equal("exit", log.Calls[^1].Kind);
            Assert.All(log.Calls, c => Assert.Equal(mainThread, c.Thread));
        }
        Assert.All(onVolume.Calls, c => Assert.Equal("sphere", c.Other));
        Assert.All(onSphere.Calls, c => Assert.Equal("volume", c.Other));
        Assert.False(range.Calls[0].Enabled, "the range switch hears the entry while disabled");
        Assert.True(enabledWhileInside, "and switches itself on");
        Assert.False(range.Enabled, "and off again when the sphere has left");
    }
}
