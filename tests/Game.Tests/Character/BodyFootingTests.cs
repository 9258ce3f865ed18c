using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character.Body;
using Game.Tests.Core;

namespace Game.Tests.Character;

/// <summary>A person's dynamic capsule walked by the physics over kerbs, off edges, up into a jump and along on a moving deck.</summary>
public sealed class BodyFootingTests
{
    private const double Step = 1.0 / 50;

    /// <summary>Walks its capsule at <see cref="Walk"/> the way the character root does: the footing shapes the velocity the physics moves it by.</summary>
    private sealed class FootedWalk : Behaviour
    {
        public readonly BodyFooting Footing = new();
        public Vector3 Walk;
        public bool EverAirborne;
        private Rigidbody rb = null!;
        private CapsuleCollider capsule = null!;

        protected override void Awake()
        {
            rb = GetComponent<Rigidbody>()!;
            capsule = GetComponent<CapsuleCollider>()!;
        }

        protected override void FixedUpdate()
        {
            rb.Velocity = Footing.Step(rb, capsule, new Vector3(Walk.X, rb.Velocity.Y, Walk.Z), Time.FixedDeltaTime);
            EverAirborne |= !Footing.IsGrounded;
        }
    }

    /// <summary>Moves a kinematic deck by placing it each step, as the ferry's timetable does.</summary>
    private sealed class Shuttle : Behaviour
    {
        public Vector3 Velocity;
        private Rigidbody rb = null!;

        protected override void Awake() => rb = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate() => rb.Position += Velocity * Time.FixedDeltaTime;
    }

    private static BoxCollider Box(string name, Vector3 min, Vector3 max)
    {
        var go = new GameObject(name);
        go.Transform.Position = (min + max) * 0.5f;
        var box = go.AddComponent<BoxCollider>();
        box.Size = max - min;
        return box;
    }

    /// <summary>A person 2 m tall, 0.4 m round, its pivot at its middle, standing with its feet at <paramref name="feet"/>.</summary>
    private static (FootedWalk Walk, Rigidbody Body) Person(Vector3 feet)
    {
        var go = new GameObject("person");
        go.Transform.Position = feet + new Vector3(0, 1f, 0);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 80f;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        return (go.AddComponent<FootedWalk>(), rb);
    }

    private static void Run(TestHost host, double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += Step)
        {
            host.Step(Step);
        }
    }

    private static TestHost World()
    {
        var host = new TestHost();
        PhysicsWorld.For(host.Host);
        return host;
    }

    [Theory]
    // height of what stands in the way from x = 1.5 on, whether the walk goes on over it
    [InlineData(0.15f, true)]
    [InlineData(0.35f, true)]
    [InlineData(0.6f, false)]
    [InlineData(3f, false)]
    public void AWalkStepsUpOntoWhatIsLowerThanAStairAndIsStoppedByAnythingHigher(float height, bool over)
    {
        using var host = World();
        Box("ground", new Vector3(-10, -1, -10), new Vector3(10, 0, 10));
        Box("kerb", new Vector3(1.5f, 0, -10), new Vector3(8, height, 10));
        var (walk, rb) = Person(Vector3.Zero);
        Run(host, 0.2);

        walk.Walk = new Vector3(3f, 0, 0);
        Run(host, 2.0);

        if (over)
        {
            Assert.True(rb.Position.X > 4f, $"went on over {height} m: {rb.Position}");
            Assert.InRange(rb.Position.Y, 1f + height - 0.05f, 1f + height + 0.05f);
            Assert.True(walk.Footing.IsGrounded);
            Assert.True(walk.Footing.StepsUp > 0);
        }
        else
        {
            Assert.InRange(rb.Position.X, 0.9f, 1.15f);
            Assert.InRange(rb.Position.Y, 0.95f, 1.05f);
            Assert.Equal(0, walk.Footing.StepsUp);
        }
    }

    [Theory]
    // how far the ground drops past x = 2, whether the walk leaves the ground on the way down
    [InlineData(0.2f, false)]
    [InlineData(2f, true)]
    public void AWalkOffALowEdgeStaysOnTheGroundAndOffAHighOneFallsAndLands(float drop, bool falls)
    {
        using var host = World();
        Box("upper", new Vector3(-10, -1, -10), new Vector3(2, 0, 10));
        Box("lower", new Vector3(2, -drop - 1, -10), new Vector3(12, -drop, 10));
        var (walk, rb) = Person(Vector3.Zero);
        Run(host, 0.2);
        Assert.True(walk.Footing.IsGrounded);
        walk.EverAirborne = false;

        walk.Walk = new Vector3(3f, 0, 0);
        Run(host, 2.0);
        walk.Walk = Vector3.Zero;
        Run(host, 1.0);

        Assert.Equal(falls, walk.EverAirborne);
        Assert.True(rb.Position.X > 5f, $"walked on: {rb.Position}");
        Assert.InRange(rb.Position.Y, 1f - drop - 0.05f, 1f - drop + 0.05f);
        Assert.True(walk.Footing.IsGrounded, "landed");
    }

    [Fact]
    public void AnUpwardSpeedLiftsTheBodyOffTheGroundAndGravityBringsItBack()
    {
        using var host = World();
        Box("ground", new Vector3(-10, -1, -10), new Vector3(10, 0, 10));
        var (walk, rb) = Person(Vector3.Zero);
        Run(host, 0.2);

        rb.Velocity += new Vector3(0, 4.5f, 0);
        var highest = rb.Position.Y;
        var airborneSteps = 0;
        for (var i = 0; i < 75; i++)
        {
            host.Step(Step);
            highest = MathF.Max(highest, rb.Position.Y);
            airborneSteps += walk.Footing.IsGrounded ? 0 : 1;
        }

        // v² / 2g: about a metre under the physics' gravity, and down again within the second and a half.
        Assert.InRange(highest - 1f, 0.85f, 1.15f);
        Assert.InRange(airborneSteps * Step, 0.7, 1.1);
        Assert.Equal(1f, rb.Position.Y, 1);
        Assert.True(walk.Footing.IsGrounded);
    }

    [Theory]
    // the upward speed a standing body finds itself with, whether it leaves the ground
    [InlineData(1.2f, false)]
    [InlineData(2.2f, false)]
    [InlineData(3f, true)]
    public void ASlowUpwardPushOnAStandingBodyIsAnEdgesAndKeepsItStandingAFastOneIsAJump(float speed, bool leaves)
    {
        using var host = World();
        Box("ground", new Vector3(-10, -1, -10), new Vector3(10, 0, 10));
        var (walk, rb) = Person(Vector3.Zero);
        Run(host, 0.2);
        Assert.True(walk.Footing.IsGrounded);

        rb.Velocity += new Vector3(0, speed, 0);
        var highest = rb.Position.Y;
        var airborne = false;
        for (var i = 0; i < 30; i++)
        {
            host.Step(Step);
            highest = MathF.Max(highest, rb.Position.Y);
            airborne |= !walk.Footing.IsGrounded;
        }

        Assert.Equal(leaves, airborne);
        Assert.Equal(leaves, highest > 1.1f);
        Assert.True(walk.Footing.IsGrounded);
    }

    [Fact]
    public void ABodyStandingOnAMovingDeckGoesWithItAndStaysWhereItStoodOnIt()
    {
        using var host = World();
        var deck = Box("deck", new Vector3(-3, -0.3f, -3), new Vector3(3, 0, 3));
        var deckBody = deck.GameObject.AddComponent<Rigidbody>();
        deckBody.IsKinematic = true;
        var shuttle = deck.GameObject.AddComponent<Shuttle>();
        var (walk, rb) = Person(new Vector3(1f, 0, 0.5f));
        Run(host, 0.3);
        var offset = rb.Position - deckBody.Position;

        shuttle.Velocity = new Vector3(0, 0, 2.5f);
        Run(host, 2.0);

        Assert.Same(deckBody, walk.Footing.Ground);
        Assert.True(deckBody.Position.Z > 4.5f, $"the deck went: {deckBody.Position}");
        var drift = rb.Position - deckBody.Position - offset;
        Assert.True(drift.Length() < 0.1f, $"drifted {drift} on the deck");
    }

    [Fact]
    public void GroundTooSteepToStandOnIsNotFooting()
    {
        using var host = World();
        // A roof pitched at 60 degrees under the person, nothing else.
        var roof = Box("roof", new Vector3(-3, -0.2f, -3), new Vector3(3, 0, 3));
        roof.Transform.Rotation = MathX.Euler(0, 0, 60f);
        var (walk, _) = Person(new Vector3(0, 0.6f, 0));

        Run(host, 0.1);

        Assert.False(walk.Footing.IsGrounded);
        Assert.Null(walk.Footing.Ground);
    }
}
