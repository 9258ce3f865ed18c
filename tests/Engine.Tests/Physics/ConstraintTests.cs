/*
 * Checks that frozen rotation axes hold against a steady torque while free axes still turn. A box
 * rests on the ground with a Twister attached, which adds the same torque in each fixed step, and
 * after a second the test compares the box's angle and spin with what the constraints allow. The
 * cases that do turn prove that the torque is strong enough for the locked ones to mean something.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ConstraintTests
{
    /// <summary>Twists its body with a steady torque every fixed step.</summary>
    private sealed class Twister : Behaviour
    {
        public Vector3 Torque;

        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddTorque(Torque);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezeRotation, 0f, 5f, 0f, false)]
    [InlineData(RigidbodyConstraints.FreezeRotationY, 0f, 5f, 0f, false)]
    [InlineData(RigidbodyConstraints.FreezeRotation, 3f, 5f, -4f, false)]
    [InlineData(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, 0f, 5f, 0f, true)]
    [InlineData(RigidbodyConstraints.None, 0f, 5f, 0f, true)]
    public void ARotationLockHoldsUnderTorque(RigidbodyConstraints constraints, float x, float y, float z, bool turns)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var rb = scene.Body("box", new Vector3(0f, 0.5f, 0f), out var box);
        box.AddComponent<BoxCollider>();
        rb.Constraints = constraints;
        // A high limit, so that it is the constraint and not the speed cap that holds the box
        // still.
        rb.MaxAngularVelocity = 100f;
        box.AddComponent<Twister>().Torque = new Vector3(x, y, z);

        scene.Run(1f);

        var angle = MathX.Angle(Quaternion.Identity, box.Transform.Rotation);
        if (turns)
        {
            Assert.True(angle > 20f, $"without a lock on the torque's axis the box turns: {angle}°");
        }
        else
        {
            Assert.True(angle < 0.5f, $"the locked box keeps its rotation: {angle}°");
            Assert.True(rb.AngularVelocity.Length() < 1e-3f, $"and does not spin: {rb.AngularVelocity}");
        }
        // Whatever the lock does, the box must neither sink into the ground nor be lifted off it.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
    }
}
