/*
 * Checks how bodies answer requested moves and how kinematic bodies act on their surroundings,
 * using small worlds that PhysicsScene steps by hand. A move asked of a Rigidbody shows up in the
 * next Run, so the tests build objects, request a move, run fixed steps and then compare
 * transforms, body state and reported velocities. Expected speeds come from the 0.02 s step: the
 * distance or angle moved, divided by that step.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class KinematicTests
{
    /// <summary>Moves its kinematic body along +X at a steady speed, the way game code drives platforms.</summary>
    private sealed class Pusher : Behaviour
    {
        public float Speed = 1.5f;

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // The target is measured from the body's current position on each fixed step, so the
            // moves add up to a steady path: 1.5 * 0.02 = 0.03 m per step.
            rb.MovePosition(rb.Position + new Vector3(Speed * Time.FixedDeltaTime, 0f, 0f));
        }
    }

    [Fact]
    public void AKinematicBodyPushesADynamicOneOutOfItsWay()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var pushed = scene.Body("pushed", new Vector3(0f, 0.5f, 0f), out var pushedObject);
        pushedObject.AddComponent<BoxCollider>();
        var pusher = scene.Body("pusher", new Vector3(-2f, 0.5f, 0f), out var pusherObject, mass: 50f);
        pusher.IsKinematic = true;
        // At 0.8 m tall and centred at y = 0.5, the pusher's underside is at 0.1, clear of the
        // ground, so it meets the box but not the floor.
        pusherObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.8f, 2f);
        pusherObject.AddComponent<Pusher>();
        // After 0.5 s the pusher's front face has gone from x = -1.5 to -0.75, still short of the
        // box's near face at -0.5, so the box must not have moved yet.
        scene.Run(0.5f);
        Assert.Equal(0f, pushedObject.Transform.Position.X, 0.01f);

        scene.Run(3f);

        // The kinematic body keeps to its path whatever it meets ...
        var pusherX = pusherObject.Transform.Position.X;
        // The two runs add up to 3.5 s, so the expected x is -2 + 5.25 = 3.25.
        Assert.Equal(-2f + 1.5f * 3.5f, pusherX, 0.05f);
        Assert.Equal(0.5f, pusherObject.Transform.Position.Y, 0.001f);
        Assert.True(MathX.Angle(Quaternion.Identity, pusherObject.Transform.Rotation) < 0.01f);
        // ... and the dynamic box ends up ahead of it, pushed off its spot.
        var pushedX = pushedObject.Transform.Position.X;
        Assert.True(pushedX > 2.5f, $"the box was pushed along: x = {pushedX}");
        // Two half-widths of 0.5 put the centres 1 m apart when the faces touch; 0.9 leaves room
        // for slight overlap.
        Assert.True(pushedX - pusherX > 0.9f, $"the box stays in front of the pusher: {pushedX} vs {pusherX}");
        Assert.False(pushed.IsSleeping);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void MovesReachTheirTargetInOneStepAndOnlyKinematicBodiesReportTheirSpeed(bool kinematic, bool rotate)
    {
        using var scene = new PhysicsScene();
        var rb = scene.Body("mover", new Vector3(1f, 2f, 3f), out var mover);
        mover.AddComponent<BoxCollider>();
        // With gravity on, the dynamic rows would pick up falling speed and fail the exact pose
        // and zero velocity checks at the end.
        rb.UseGravity = false;
        rb.IsKinematic = kinematic;
        scene.Run(PhysicsScene.FixedStep);
        var target = new Vector3(1.1f, 2f, 3f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);

        if (rotate)
        {
            rb.MoveRotation(turn);
        }
        else
        {
            rb.MovePosition(target);
        }
        scene.Run(PhysicsScene.FixedStep);

        if (rotate)
        {
            Assert.True(MathX.Angle(turn, mover.Transform.Rotation) < 0.01f, $"turned to {mover.Transform.Rotation}");
            // Turning 0.1 rad in one 0.02 s step is 5 rad/s for a kinematic body; a dynamic one
            // reaches the same pose but reports 0.
            Assert.Equal(kinematic ? 0.1f / PhysicsScene.FixedStep : 0f, rb.AngularVelocity.Y, 1e-2f);
        }
        else
        {
            Assert.True(Vector3.Distance(target, mover.Transform.Position) < 1e-4f, $"moved to {mover.Transform.Position}");
            Assert.Equal(kinematic ? 0.1f / PhysicsScene.FixedStep : 0f, rb.Velocity.X, 1e-2f);
        }

        // Without another move the body stays where it is and reports no speed.
        var pose = (mover.Transform.Position, mover.Transform.Rotation);
        scene.Run(PhysicsScene.FixedStep);
        Assert.Equal(pose, (mover.Transform.Position, mover.Transform.Rotation));
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    public enum Placing
    {
        Nothing,
        TransformAndMove,
        MoveOnly,
    }

    /// <summary>
    /// The step writes a kinematic body's pose back to its transform only when the body went somewhere the
    /// transform does not show: a body placed by its transform and moved to the same pose (as a remote person is
    /// each frame) keeps the transform's own values, and the parts below it are not marked moved again.
    /// </summary>
    [Theory]
    [InlineData(Placing.Nothing, false)]
    [InlineData(Placing.TransformAndMove, false)]
    [InlineData(Placing.MoveOnly, true)]
    public void AStillKinematicBodyIsNotWrittenBackButAMovedOneIs(Placing placing, bool written)
    {
        using var scene = new PhysicsScene();
        var rb = scene.Body("person", new Vector3(1f, 2f, 3f), out var person);
        person.AddComponent<CapsuleCollider>();
        rb.IsKinematic = true;
        var part = new GameObject("part");
        part.Transform.SetParent(person.Transform);
        // The child serves as a probe: a write to the parent's transform changes the child's
        // Version, even if the values written are nearly the same.
        part.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        scene.Run(PhysicsScene.FixedStep * 3);

        var position = new Vector3(1.1234567f, 2f, 3.7654321f);
        var rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f));
        switch (placing)
        {
            case Placing.TransformAndMove:
                person.Transform.SetPositionAndRotation(position, rotation);
                rb.MovePosition(position);
                rb.MoveRotation(rotation);
                break;
            case Placing.MoveOnly:
                rb.MovePosition(position);
                rb.MoveRotation(rotation);
                break;
        }
        var shown = person.Transform.Position;
        // Read after the switch, so the change made by SetPositionAndRotation is not counted and a
        // difference can come only from the steps that follow.
        var partVersion = part.Transform.Version;
        scene.Run(PhysicsScene.FixedStep * 3);

        Assert.Equal(written, part.Transform.Version != partVersion);
        if (placing == Placing.Nothing)
        {
            Assert.Equal(shown, person.Transform.Position);
        }
        else
        {
            Assert.True(Vector3.Distance(position, person.Transform.Position) < 1e-4f, $"at {person.Transform.Position}");
            Assert.True(Vector3.Distance(position, rb.Position) < 1e-4f, $"body at {rb.Position}");
        }
        if (placing == Placing.TransformAndMove)
        {
            // Exact equality, unlike the tolerance above: a pose written back from the body could
            // differ in its last digits.
            Assert.Equal(position, person.Transform.Position);
        }
    }
}
