/*
 * Checks how a Rigidbody turns forces, torques, drag, locks and sleep into motion, mostly by
 * comparing its state after a few fixed steps with a value worked out by hand. FreeSphere supplies
 * a body that nothing else disturbs, so the expected numbers need no correction; tests about
 * contact, locks or sleep put a box on the ground instead. Forces and pose changes are given first
 * and show in the motion once the scene has run. Mass and Inertia feed both the body and the
 * expected values, so they must keep matching the sphere that FreeSphere builds.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Both values are constants because the attributes below divide by them. With a mass of 2 the
    /// inertia comes to 0.4 × 2 × 0.25 = 0.2.
    /// </summary>
    private const float Mass = 2f;

    // A solid sphere of radius 0.5: I = 2/5 m r².
    private const float Inertia = 0.4f * Mass * 0.25f;

    /// <summary>A sphere floating free: no gravity, no drag, nothing near it.</summary>
    private static Rigidbody FreeSphere(PhysicsScene scene, out GameObject obj)
    {
        var rb = scene.Body("ball", Vector3.Zero, out obj, Mass);
        // The radius is left at its default, and the Inertia constant holds only while that is
        // 0.5.
        obj.AddComponent<SphereCollider>();
        rb.UseGravity = false;
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        // Raised far above the spins used here, so that the limit cannot clip an expected value.
        rb.MaxAngularVelocity = 1000f;
        return rb;
    }

    /// <summary>
    /// A fixed step is 0.02 seconds, so Force gives 0.02 / 2 = 0.01 per unit and a force of 3
    /// changes the velocity by 0.03. Impulse skips the time and gives 3 / 2 = 1.5. Acceleration and
    /// VelocityChange leave the mass out.
    /// </summary>
    [Theory]
    // mode, expected change of velocity per unit of the value given, for one fixed step
    [InlineData(ForceMode.Force, PhysicsScene.FixedStep / Mass)]
    [InlineData(ForceMode.Acceleration, PhysicsScene.FixedStep)]
    [InlineData(ForceMode.Impulse, 1f / Mass)]
    [InlineData(ForceMode.VelocityChange, 1f)]
    public void AForceChangesTheVelocityByItsModeInOneStep(ForceMode mode, float perUnit)
    {
        using var scene = new PhysicsScene();
        var rb = FreeSphere(scene, out _);
        scene.Run(PhysicsScene.FixedStep);
        var force = new Vector3(3f, -1f, 2f);

        rb.AddForce(force, mode);
        scene.Run(PhysicsScene.FixedStep);

        VectorAssert.Near(force * perUnit, rb.Velocity, 1e-4f);
        // Nothing is queued for the step after.
        scene.Run(PhysicsScene.FixedStep);
        VectorAssert.Near(force * perUnit, rb.Velocity, 1e-4f);
    }

    /// <summary>
    /// Inertia takes the place of mass: Force gives 0.02 / 0.2 = 0.1 per unit and Impulse gives 5,
    /// so the torque (0.2, 0.5, -0.1) ends as (1, 2.5, -0.5). One factor serves all three axes
    /// because a sphere's inertia is the same about each.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, PhysicsScene.FixedStep / Inertia)]
    [InlineData(ForceMode.Acceleration, PhysicsScene.FixedStep)]
    [InlineData(ForceMode.Impulse, 1f / Inertia)]
    [InlineData(ForceMode.VelocityChange, 1f)]
    public void ATorqueChangesTheAngularVelocityByItsModeInOneStep(ForceMode mode, float perUnit)
    {
        using var scene = new PhysicsScene();
        var rb = FreeSphere(scene, out _);
        scene.Run(PhysicsScene.FixedStep);
        var torque = new Vector3(0.2f, 0.5f, -0.1f);

        rb.AddTorque(torque, mode);
        scene.Run(PhysicsScene.FixedStep);

        VectorAssert.Near(torque * perUnit, rb.AngularVelocity, 1e-3f);
        Assert.True(rb.Velocity.Length() < 1e-5f, "a torque alone does not push");
    }

    /// <summary>
    /// Both ways of pushing must end alike. For an offset of 0.2 the torque is (0, 0.2, 0) × (1, 0,
    /// 0) = (0, 0, -0.2), which divided by the inertia of 0.2 gives -1 about Z. With an offset of 0
    /// the push goes through the centre and nothing turns.
    /// </summary>
    [Theory]
    [InlineData(false, 0.2f)]
    [InlineData(true, 0.2f)]
    [InlineData(false, 0f)]
    public void AForceAtAPointOffTheCentreOfMassAlsoTurns(bool relative, float offset)
    {
        using var scene = new PhysicsScene();
        var rb = FreeSphere(scene, out var ball);
        ball.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        scene.Run(PhysicsScene.FixedStep);

        // An impulse along +X at a point above the centre turns the ball about -Z.
        if (relative)
        {
            // After the quarter turn about Y the ball's local +Z is world +X and its local +X is world -Z.
            rb.AddRelativeForce(new Vector3(0f, 0f, 1f), ForceMode.Impulse);
            // Local +X points along world -Z here, so this gives the world torque (0, 0, -offset),
            // the same as the push at a point in the other branch.
            rb.AddRelativeTorque(new Vector3(offset, 0f, 0f), ForceMode.Impulse);
        }
        else
        {
            rb.AddForceAtPosition(Vector3.UnitX, new Vector3(0f, offset, 0f), ForceMode.Impulse);
        }
        scene.Run(PhysicsScene.FixedStep);

        VectorAssert.Near(Vector3.UnitX / Mass, rb.Velocity, 1e-4f);
        VectorAssert.Near(new Vector3(0f, 0f, -offset / Inertia), rb.AngularVelocity, 1e-3f);
    }

    /// <summary>
    /// One second is 50 fixed steps, each dividing the speed by 1 + drag × 0.02. A drag of 2 leaves
    /// 4 × 1.04^-50, about 0.56; a drag of 0 leaves the full 4. Linear and angular speed follow the
    /// same rule.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void DragSlowsTheBodyByOneOverOnePlusDragTimesStepEachStep(float drag)
    {
        using var scene = new PhysicsScene();
        var rb = FreeSphere(scene, out _);
        rb.Drag = drag;
        rb.AngularDrag = drag;
        rb.Velocity = new Vector3(4f, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, 4f, 0f);

        scene.Run(1f);

        var expected = 4f * MathF.Pow(1f + drag * PhysicsScene.FixedStep, -50f);
        Assert.Equal(expected, rb.Velocity.X, 0.01f);
        Assert.Equal(expected, rb.AngularVelocity.Y, 0.01f);
    }

    [Fact]
    public void TheCentreOfMassFollowsTheCollidersUntilItIsSet()
    {
        using var scene = new PhysicsScene();
        var rb = scene.Body("body", new Vector3(0f, 2f, 0f), out var body, Mass);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        body.AddComponent<BoxCollider>();
        var part = new GameObject("part");
        part.Transform.SetParent(body.Transform, false);
        part.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        part.AddComponent<BoxCollider>();
        // Placed far to one side so that counting it would show: the mean of 0, 2 and -9 is about
        // -2.3 instead of 1.
        var far = new GameObject("sensor");
        far.Transform.SetParent(body.Transform, false);
        far.Transform.LocalPosition = new Vector3(-9f, 0f, 0f);
        far.AddComponent<BoxCollider>().IsTrigger = true;

        // Two equal boxes, the trigger weighs nothing: the centre lies between the boxes.
        VectorAssert.Near(new Vector3(1f, 0f, 0f), rb.CenterOfMass, 1e-5f);
        VectorAssert.Near(new Vector3(1f, 2f, 0f), rb.WorldCenterOfMass, 1e-5f);
        Assert.Same(rb, part.GetComponent<BoxCollider>()!.AttachedRigidbody);

        // A push through the centre of mass does not turn the body; the transform keeps its offset.
        rb.AddForceAtPosition(Vector3.UnitZ, rb.WorldCenterOfMass, ForceMode.VelocityChange);
        // Half a second at 1 unit per second gives the 0.5 along Z expected below.
        scene.Run(0.5f);
        Assert.True(rb.AngularVelocity.Length() < 1e-4f, $"no turn: {rb.AngularVelocity}");
        VectorAssert.Near(new Vector3(0f, 2f, 0.5f), body.Transform.Position, 1e-3f);

        // Set the centre onto the transform: the same push now turns it.
        rb.CenterOfMass = Vector3.Zero;
        VectorAssert.Near(body.Transform.Position, rb.WorldCenterOfMass, 1e-5f);
        // The point lies 1 unit along +X from the new centre, and (1, 0, 0) × (0, 0, 1) = (0, -1,
        // 0), hence the turn about -Y.
        rb.AddForceAtPosition(Vector3.UnitZ, body.Transform.Position + new Vector3(1f, 0f, 0f), ForceMode.Impulse);
        scene.Run(PhysicsScene.FixedStep);
        Assert.True(rb.AngularVelocity.Y < -1e-3f, $"turns about -Y: {rb.AngularVelocity}");

        // Drops the value that was set, and the centre is again worked out from the two solid
        // boxes.
        rb.ResetCenterOfMass();
        VectorAssert.Near(new Vector3(1f, 0f, 0f), rb.CenterOfMass, 1e-5f);
    }

    /// <summary>
    /// The last two numbers are flags: above 0 means the box must have moved more than 0.1 along
    /// that axis, and 0 means it must not have moved at all.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0f, 1f)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, 1f, 0f)]
    [InlineData(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ, 0f, 0f)]
    [InlineData(RigidbodyConstraints.None, 1f, 1f)]
    public void APositionLockHoldsItsAxisUnderForceAndContact(RigidbodyConstraints constraints, float movesX, float movesZ)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var rb = scene.Body("box", new Vector3(0f, 0.5f, 0f), out var box);
        box.AddComponent<BoxCollider>();
        // Rotation is locked in every row so that the push slides the box instead of tipping it,
        // which would also shift its position.
        rb.Constraints = constraints | RigidbodyConstraints.FreezeRotation;
        scene.Run(0.2f);

        for (var i = 0; i < 25; i++)
        {
            // A force lasts for one step, so it is given anew before each of the 25 steps, half a
            // second in all.
            rb.AddForce(new Vector3(20f, 0f, 20f));
            scene.Run(PhysicsScene.FixedStep);
        }

        var p = box.Transform.Position;
        Assert.Equal(movesX > 0f, MathF.Abs(p.X) > 0.1f);
        Assert.Equal(movesZ > 0f, MathF.Abs(p.Z) > 0.1f);
        if (movesX == 0f)
        {
            Assert.Equal(0f, p.X, 1e-4f);
            Assert.Equal(0f, rb.Velocity.X, 1e-4f);
        }
        // Leaves room for the box to sink slightly into the ground around its resting height of
        // 0.5.
        Assert.InRange(p.Y, 0.47f, 0.51f);
    }

    [Fact]
    public void ABodyAtRestFallsAsleepAndAForceOrSleepCallChangesThat()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // Starts 0.1 above its resting height, so it has to fall and settle before it can sleep.
        var rb = scene.Body("box", new Vector3(0f, 0.6f, 0f), out var box);
        box.AddComponent<BoxCollider>();
        Assert.False(rb.IsSleeping);

        scene.Run(4f);
        Assert.True(rb.IsSleeping, "at rest for seconds it sleeps");
        var resting = box.Transform.Position;

        rb.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        // Asserted before any step has run: AddForce itself wakes the body.
        Assert.False(rb.IsSleeping, "a force wakes it at once");
        scene.Run(0.1f);
        Assert.True(box.Transform.Position.X > resting.X + 0.02f);

        // Sleep is called while the box still slides, and the exact comparison below shows that a
        // sleeping body is not moved at all.
        rb.Sleep();
        Assert.True(rb.IsSleeping);
        var slept = box.Transform.Position;
        scene.Run(0.5f);
        Assert.Equal(slept, box.Transform.Position);

        rb.IsKinematic = true;
        Assert.False(rb.IsSleeping, "a kinematic body never counts as sleeping");
        rb.IsKinematic = false;
        Assert.False(rb.IsSleeping, "turned dynamic again it is awake");
        scene.Run(PhysicsScene.FixedStep);
        rb.Sleep();
        rb.WakeUp();
        Assert.False(rb.IsSleeping);
        // The following 4 seconds match the time that sent the box to sleep earlier, so only this
        // setting explains that it stays awake.
        scene.World.AllowSleeping = false;
        scene.Run(4f);
        Assert.False(rb.IsSleeping, "with sleeping off it stays awake");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TransformAndBodyStayInStepBothWays(bool throughBody)
    {
        using var scene = new PhysicsScene();
        var rb = FreeSphere(scene, out var ball);
        rb.Velocity = new Vector3(1f, 0f, 0f);
        scene.Run(1f);
        Assert.Equal(1f, ball.Transform.Position.X, 1e-3f);
        Assert.Equal(ball.Transform.Position, rb.Position);

        // The pose is written either on the body or on the transform, and both must agree after
        // one step. At 1 unit per second that step adds 0.02 to X, so the ball ends at (-4.98, 3,
        // 2).
        var jump = new Vector3(-5f, 3f, 2f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f);
        if (throughBody)
        {
            rb.Position = jump;
            rb.Rotation = turn;
        }
        else
        {
            ball.Transform.SetPositionAndRotation(jump, turn);
        }
        scene.Run(PhysicsScene.FixedStep);

        // The jump kept the velocity; the step moved on from the new pose.
        VectorAssert.Near(jump + new Vector3(PhysicsScene.FixedStep, 0f, 0f), ball.Transform.Position, 1e-4f);
        VectorAssert.Near(ball.Transform.Position, rb.Position, 1e-5f);
        Assert.True(MathX.Angle(turn, ball.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void NonFiniteValuesAreRefusedAndLeaveTheBodyAsItWas()
    {
        using var scene = new PhysicsScene();
        var rb = FreeSphere(scene, out var ball);
        rb.Velocity = new Vector3(1f, 0f, 0f);

        // Each bad value must be dropped without an exception, and the earlier good one kept. A
        // mass of -1 is finite but refused as well.
        rb.Velocity = new Vector3(float.NaN, 0f, 0f);
        rb.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(0f, float.NaN, 0f));
        rb.MovePosition(new Vector3(float.NaN));
        rb.Mass = -1f;
        rb.Mass = float.NaN;
        rb.Drag = float.NaN;
        scene.Run(1f);

        Assert.Equal(Mass, rb.Mass);
        Assert.Equal(0f, rb.Drag);
        // Compared exactly, which works because the sphere has neither drag nor gravity. Its
        // arrival at x = 1 shows that the refused move target and force were not kept for a later
        // step.
        Assert.Equal(new Vector3(1f, 0f, 0f), rb.Velocity);
        Assert.Equal(1f, ball.Transform.Position.X, 1e-3f);
        Assert.True(float.IsFinite(rb.AngularVelocity.Length()));
    }
}
