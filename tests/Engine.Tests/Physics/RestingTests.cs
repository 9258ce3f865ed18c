/*
 * Checks that falling bodies come to rest at the right height and that contact callbacks arrive in
 * the right order with the right details. A logging behaviour is attached to the objects involved,
 * the scene is run for a set time, and the recorded calls are then compared with what the fall
 * should have produced. One test looks at the resting pose of several shapes, the other follows a
 * single contact from landing through resting to being lifted off.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class RestingTests
{
    public enum Shape
    {
        Box,
        ScaledBox,
        Sphere,
        Capsule,
        BoxOnMesh,
    }

    private sealed class ContactLog : Behaviour, ICollisionReceiver
    {
        public readonly List<(string Kind, string Other, Vector3 Normal, int Points)> Calls = [];

        public void OnCollisionEnter(Collision collision) => Add("enter", collision);

        public void OnCollisionExit(Collision collision) => Add("exit", collision);

        public void OnCollisionStay(Collision collision)
        {
            if (LogStay)
            {
                Add("stay", collision);
            }
        }

        /// <summary>
        /// Off by default, so a long rest adds nothing to Calls and a test can expect a single
        /// entry.
        /// </summary>
        public bool LogStay;

        /// <summary>
        /// Filled together with Calls, so the same index in both lists describes the same callback.
        /// </summary>
        public readonly List<(Vector3 Relative, Vector3[] Points, Collider This)> Details = [];

        private void Add(string kind, Collision c)
        {
            // An exit carries no contact points, so reading the first one is guarded and a zero
            // normal is logged instead.
            Calls.Add((kind, c.GameObject.Name, c.ContactCount > 0 ? c.GetContact(0).Normal : Vector3.Zero, c.ContactCount));
            // The points are copied out during the callback, sized by ContactCount so that none
            // are left out.
            var points = new ContactPoint[c.ContactCount];
            c.GetContacts(points);
            Details.Add((c.RelativeVelocity, points.Select(p => p.Point).ToArray(), c.ThisCollider));
        }
    }

    [Theory]
    [InlineData(Shape.Box, 0.5f)]
    [InlineData(Shape.ScaledBox, 1.0f)]
    [InlineData(Shape.Sphere, 0.5f)]
    [InlineData(Shape.Capsule, 1.0f)]
    [InlineData(Shape.BoxOnMesh, 0.5f)]
    public void ABodyFallsAndRestsOnTheGroundAtItsHalfHeight(Shape shape, float restingHeight)
    {
        using var scene = new PhysicsScene();
        var ground = shape == Shape.BoxOnMesh ? MeshGround() : scene.Ground().GameObject;
        var groundLog = ground.AddComponent<ContactLog>();
        var rb = scene.Body("faller", new Vector3(0f, 3f, 0f), out var faller);
        switch (shape)
        {
            case Shape.Sphere:
                faller.AddComponent<SphereCollider>();
                break;
            case Shape.Capsule:
                faller.AddComponent<CapsuleCollider>();
                break;
            case Shape.ScaledBox:
                // Doubling the scale doubles the half height from 0.5 to 1.0, the resting height
                // in this shape's row.
                faller.Transform.LocalScale = new Vector3(2f);
                faller.AddComponent<BoxCollider>();
                break;
            default:
                faller.AddComponent<BoxCollider>();
                break;
        }
        var log = faller.AddComponent<ContactLog>();

        scene.Run(4f);

        // Jitter2 lets resting contacts sink by about a centimetre, which keeps stacks quiet.
        Assert.InRange(faller.Transform.Position.Y, restingHeight - 0.025f, restingHeight + 0.005f);
        Assert.InRange(rb.Velocity.Length(), 0f, 0.05f);
        Assert.True(MathX.Angle(Quaternion.Identity, faller.Transform.Rotation) < 1f, "it lands flat and stays upright");

        // A single entry also rules out bouncing: leaving the ground and landing again would add
        // an exit and a second enter.
        var enter = Assert.Single(log.Calls);
        Assert.Equal("enter", enter.Kind);
        Assert.Equal("ground", enter.Other);
        Assert.True(enter.Points > 0);
        Assert.True(enter.Normal.Y > 0.99f, $"the faller's normal points up, away from the ground: {enter.Normal}");
        var groundEnter = Assert.Single(groundLog.Calls);
        Assert.Equal("faller", groundEnter.Other);
        Assert.True(groundEnter.Normal.Y < -0.99f, $"the ground's normal points down, away from the faller: {groundEnter.Normal}");
    }

    /// <summary>Two triangles at y = 0 whose faces point up.</summary>
    private static GameObject MeshGround()
    {
        var ground = new GameObject("ground");
        var mesh = ground.AddComponent<MeshCollider>();
        // The index order sets which way the triangles face; here both face up, towards the
        // falling box.
        mesh.SetMesh(
            [new(-20f, 0f, -20f), new(20f, 0f, -20f), new(20f, 0f, 20f), new(-20f, 0f, 20f)],
            [0, 2, 1, 0, 3, 2]);
        return ground;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ContactsEnterStayAndExitWithEveryPointTheImpactSpeedAndTheOtherCollider(bool onChild)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var rb = scene.Body("faller", new Vector3(0f, 1.5f, 0f), out var faller);
        var shapeObject = faller;
        if (onChild)
        {
            shapeObject = new GameObject("part");
            shapeObject.Transform.SetParent(faller.Transform, false);
        }
        var box = shapeObject.AddComponent<BoxCollider>();
        // A sleeping box would stop getting stay calls, and the count below relies on them
        // continuing.
        scene.World.AllowSleeping = false;
        var log = faller.AddComponent<ContactLog>();
        log.LogStay = true;
        // With the collider on a child, the logs on the body's object and on the child are both
        // expected to be called.
        var partLog = onChild ? shapeObject.AddComponent<ContactLog>() : null;
        if (partLog is not null)
        {
            partLog.LogStay = true;
        }

        // From 1 m above the ground the box lands at about 4.4 m/s.
        scene.Run(1f);
        var enterIndex = log.Calls.FindIndex(c => c.Kind == "enter");
        Assert.Equal(0, enterIndex);
        var (relative, points, self) = log.Details[0];
        // The collision names the collider that really touched, which is the child's box even when
        // the body's object is notified.
        Assert.Same(box, self);
        // The relative velocity points down as seen from the faller, hence the minus sign.
        Assert.InRange(-relative.Y, 4.0f, 4.8f);
        // A box landing flat touches with its four bottom corners, at x and z of plus or minus
        // 0.5.
        Assert.Equal(4, points.Length);
        foreach (var p in points)
        {
            Assert.Equal(0.5f, MathF.Abs(p.X), 0.02f);
            Assert.Equal(0.5f, MathF.Abs(p.Z), 0.02f);
            // Midway between the surfaces; at 4.4 m/s the box sinks up to 9 cm into the ground in the step it lands.
            Assert.InRange(p.Y, -0.05f, 0.01f);
        }
        // The fall takes about 0.45 s of the 1 s run, leaving roughly 27 steps at rest, well above
        // 10.
        Assert.True(log.Calls.Count(c => c.Kind == "stay") > 10, "a resting box keeps its contact while awake");
        Assert.All(log.Calls.Skip(1), c => Assert.Equal("stay", c.Kind));
        Assert.All(log.Calls, c => Assert.Equal("ground", c.Other));

        // Lifted off, the contact ends once.
        rb.Position = new Vector3(0f, 3f, 0f);
        // Setting the position alone would leave any remaining velocity in place, so it is cleared
        // too.
        rb.Velocity = Vector3.Zero;
        scene.Run(PhysicsScene.FixedStep);
        Assert.Equal("exit", log.Calls[^1].Kind);
        Assert.Equal(0, log.Calls[^1].Points);
        Assert.Single(log.Calls, c => c.Kind == "exit");
        if (partLog is not null)
        {
            // Parent and child must have logged the same sequence of enter, stay and exit.
            Assert.Equal(log.Calls.Select(c => c.Kind), partLog.Calls.Select(c => c.Kind));
        }
    }
}
