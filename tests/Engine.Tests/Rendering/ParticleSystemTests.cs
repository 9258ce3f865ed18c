/*
 * Checks particle systems: emission by rate, burst and direct call, ageing, movement, start
 * shapes, playback control, copying, drawing and refusal of values that are not finite. System
 * makes a quiet, seeded system that emits nothing by itself, a test adds the settings it needs,
 * and Run advances it in fixed steps so that times can be worked out by hand. The drawing test
 * goes through the rig's frame instead and reads the recorded quads. Shared setup values, such as
 * the two-second lifetime, are part of the arithmetic in several tests.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly RenderRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Play on awake is off and the rate is zero, so particles come only from what a test adds. The
    /// fixed seed makes random picks repeatable.
    /// </summary>
    private static ParticleSystem System(uint seed = 7)
    {
        var system = new GameObject("smoke").AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.UseAutoRandomSeed = false;
        system.RandomSeed = seed;
        system.StartLifetime = 2f;
        system.StartSpeed = 1f;
        system.RateOverTime = 0f;
        return system;
    }

    [Fact]
    public void ACopyOfATemplateTakesEverySettingButNoneOfItsParticles()
    {
        var template = GameObject.NewTemplate("burst");
        var original = template.AddComponent<ParticleSystem>();
        original.Material = new Material(Color.White, "chips");
        original.Looping = false;
        original.PlayOnAwake = false;
        original.StartSize = new MinMaxCurve(0.03f, 0.07f);
        original.StartSizeMultiplier = 0.5f;
        original.StartColor = new MinMaxGradient(new Color(1f, 0f, 0f, 1f));
        original.StartSpeed = new MinMaxCurve(2f, 4f);
        original.Shape = ParticleShape.Sphere;
        original.ShapeRadius = 0.2f;
        original.GravityModifier = 0.4f;
        original.Bursts.Add(new ParticleBurst(0f, 12));
        original.MaxParticles = 64;
        // Gives the template live particles, without which the copy's count of zero would prove
        // nothing.
        original.Emit(5);

        var copy = GameObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        Assert.Same(original.Material, copy.Material);
        Assert.False(copy.Looping);
        Assert.Equal((0.03f, 0.07f), (copy.StartSize.Min, copy.StartSize.Max));
        Assert.Equal(0.5f, copy.StartSizeMultiplier);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), copy.StartColor.Min);
        Assert.Equal(ParticleShape.Sphere, copy.Shape);
        Assert.Equal(0.2f, copy.ShapeRadius);
        Assert.Equal(0.4f, copy.GravityModifier);
        Assert.Equal([new ParticleBurst(0f, 12)], copy.Bursts);
        Assert.Equal(64, copy.MaxParticles);
        Assert.Equal(0, copy.ParticleCount);
    }

    private static void Run(ParticleSystem system, int steps, float dt = 0.1f)
    {
        for (var i = 0; i < steps; i++)
        {
            system.Simulate(dt);
        }
    }

    /// <summary>
    /// The last two rows are steady states as well: 50 x 0.5 = 25 after two seconds, and 10 x 2 =
    /// 20 after ten seconds of coarse steps.
    /// </summary>
    [Theory]
    [InlineData(10f, 2f, 0.1f, 10, 10)]   // one second at 10/s, all alive
    [InlineData(10f, 2f, 0.1f, 30, 20)]   // steady state: rate x lifetime
    [InlineData(50f, 0.5f, 0.02f, 100, 25)]
    [InlineData(10f, 2f, 0.25f, 40, 20)]
    public void TheRateTimesTheLifetimeIsHowManyLive(float rate, float lifetime, float dt, int steps, int expected)
    {
        var system = System();
        system.RateOverTime = rate;
        system.StartLifetime = lifetime;
        system.Play();
        Run(system, steps, dt);
        // One particle either way is allowed, because a birth or death may fall just before or
        // after a step's edge.
        Assert.InRange(system.ParticleCount, expected - 1, expected + 1);
        foreach (var p in system.Particles)
        {
            Assert.InRange(p.Age, 0f, lifetime);
        }
    }

    [Fact]
    public void BurstsFireAtTheirTimesAndRepeatOverTheirCycles()
    {
        var system = System();
        system.Duration = 1f;
        system.Looping = false;
        system.StartLifetime = 10f;
        system.Bursts.Add(new ParticleBurst(0f, 30));
        // Fires five particles at 0.5, 0.6 and 0.7 seconds.
        system.Bursts.Add(new ParticleBurst(0.5f, 5, Cycles: 3, Interval: 0.1f));
        system.Play();
        system.Simulate(0.05f);
        Assert.Equal(30, system.ParticleCount);
        // Time is now 0.55, so only the first cycle has fired: 30 + 5 = 35.
        Run(system, 5, 0.1f);
        Assert.Equal(35, system.ParticleCount);
        // At 0.75 the other two cycles have fired as well: 35 + 10 = 45.
        Run(system, 2, 0.1f);
        Assert.Equal(45, system.ParticleCount);
        // At 1.75 the one-second duration is over and nothing more is emitted, yet the particles
        // live ten seconds, so the system is still alive.
        Run(system, 10, 0.1f);
        Assert.Equal(45, system.ParticleCount);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsAlive());
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetimeAndTheSystemStopsWhenEmpty()
    {
        var system = System();
        system.StartLifetime = new MinMaxCurve(1f, 2f);
        system.Emit(100);
        Assert.Equal(100, system.ParticleCount);
        var lifetimes = system.Particles.ToArray().Select(p => p.Lifetime).ToArray();
        Assert.All(lifetimes, l => Assert.InRange(l, 1f, 2f));
        Assert.True(lifetimes.Max() - lifetimes.Min() > 0.5f, "the lifetimes are picked over the range");
        system.Play();
        // Stopping without clearing ends emission but lets the hundred particles live out their
        // time.
        system.Stop();
        Run(system, 15, 0.1f);
        // After 15 steps of 0.1, only lifetimes above 1.5 remain. The small margin absorbs the
        // rounding error of the summed steps.
        Assert.Equal(lifetimes.Count(l => l > 1.5f + 1e-4f), system.ParticleCount);
        // Brings the time to 2.1, past the longest possible lifetime of 2.
        Run(system, 6, 0.1f);
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsStopped);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticlesAndAnotherSeedOthers()
    {
        // Builds a new system on each call, so equal results can come only from the seed and not
        // from shared state. The sphere shape is what makes positions depend on random picks.
        Vector3[] Positions(uint seed)
        {
            var system = System(seed);
            system.Shape = ParticleShape.Sphere;
            system.ShapeRadius = 2f;
            system.RateOverTime = 20f;
            system.Play();
            Run(system, 10);
            return system.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Positions(3), Positions(3));
        Assert.NotEqual(Positions(3), Positions(4));
    }

    [Fact]
    public void GravityPullsAndStartSpeedPushesAlongTheCone()
    {
        var system = System();
        system.Shape = ParticleShape.Cone;
        // Zero angle and radius shrink the cone to a single line along the system's forward axis,
        // which the rotation by -90 degrees about X points straight up.
        system.ShapeAngle = 0f;
        system.ShapeRadius = 0f;
        system.StartSpeed = 10f;
        system.GravityModifier = 1f;
        system.SimulationSpace = SimulationSpace.World;
        system.Transform.Rotation = MathX.Euler(-90, 0, 0);
        system.Emit(1);
        // Speed is updated before position in a step, so gravity contributes 0.01 x (1 + 2 + ... +
        // 10) = 0.55 to the fall instead of the exact 0.5. The height is therefore 10 - 9.81 x
        // 0.55, about 4.6.
        Run(system, 10, 0.1f);
        var p = system.Particles[0];
        // Straight up at 10 m/s for one second of 9.81 m/s² pull, stepped in tenths.
        Assert.Equal(10f - 9.81f * 0.55f, p.Position.Y, 2);
        Assert.Equal(10f - 9.81f, p.Velocity.Y, 3);
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Box)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Point)]
    public void EveryParticleStartsInsideItsShape(ParticleShape shape)
    {
        var system = System();
        system.Shape = shape;
        system.ShapeRadius = 1.5f;
        system.ShapeBoxSize = new Vector3(2, 4, 6);
        // No step follows, so the positions read below are the starting ones.
        system.Emit(500);
        foreach (var p in system.Particles)
        {
            // The box size is a full extent, so 2, 4, 6 allows 1, 2 and 3 either side of the
            // centre. A cone starts its particles on a flat disc at Z = 0, moving forward, and a
            // point starts them exactly at the origin.
            var inside = shape switch
            {
                ParticleShape.Sphere => p.Position.Length() <= 1.5f + 1e-4f,
                ParticleShape.Box => MathF.Abs(p.Position.X) <= 1 && MathF.Abs(p.Position.Y) <= 2 && MathF.Abs(p.Position.Z) <= 3,
                ParticleShape.Cone => MathF.Abs(p.Position.Z) < 1e-5f && new Vector2(p.Position.X, p.Position.Y).Length() <= 1.5f + 1e-4f && p.Velocity.Z > 0,
                _ => p.Position == Vector3.Zero,
            };
            Assert.True(inside, $"{shape}: {p.Position}");
        }
    }

    [Fact]
    public void PauseFreezesClearEmptiesAndTheEmissionToggleStopsOnlyRateAndBursts()
    {
        var system = System();
        system.RateOverTime = 10f;
        system.Play();
        Run(system, 10);
        // ToArray takes a copy, so later steps cannot change what the paused particles are
        // compared with.
        var frozen = system.Particles.ToArray();
        system.Pause();
        Run(system, 10);
        Assert.Equal(frozen, system.Particles.ToArray());
        system.Play();
        system.EmissionEnabled = false;
        // Total playing time reaches only 1.5 seconds, below the two-second lifetime, so no deaths
        // can disturb the count. Paused steps do not age the particles.
        Run(system, 5);
        Assert.Equal(frozen.Length, system.ParticleCount);
        // A direct Emit works even while emission is switched off.
        system.Emit(3);
        Assert.Equal(frozen.Length + 3, system.ParticleCount);
        system.Clear();
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsPlaying);
    }

    [Fact]
    public void PlayAndStopReachTheChildSystems()
    {
        var parent = System();
        var child = new GameObject("sparks").AddComponent<ParticleSystem>();
        child.PlayOnAwake = false;
        child.Transform.SetParent(parent.Transform);
        // Play includes children by default. The later call with withChildren: false shows that
        // this can be turned off.
        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Stop(withChildren: true, clear: true);
        Assert.True(child.IsStopped);
        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void ParticlesDrawAsCameraFacingQuadsInOneBatchPerMaterial()
    {
        // The camera is turned 30 degrees, so quads simply aligned with the world axes would fail
        // the facing check.
        var camera = RenderRig.Camera("main", new Vector3(0, 0, -10), new Vector3(0, 30, 0));
        var fire = new Material(Color.White, "fire") { Unlit = true, RenderQueue = 3000, BlendMode = BlendMode.Additive };
        // Four systems of 25 particles share one material object, which is what lets them merge
        // into a single batch of 100 quads.
        var systems = Enumerable.Range(0, 4).Select(i =>
        {
            var s = System((uint)i + 1);
            s.Material = fire;
            s.StartSize = 0.5f;
            s.SizeOverLifetime = Curve.Linear(1f, 0f);
            s.Emit(25);
            return s;
        }).ToArray();

        var draw = rig.Frame().GetCamera(0);

        var batch = Assert.Single(draw.Batches);
        Assert.Same(fire, batch.Material);
        Assert.Equal(100, batch.QuadCount);
        var v = batch.Vertices;
        for (var q = 0; q < batch.QuadCount; q++)
        {
            // A quad takes four consecutive vertices. Corner 0 to corner 1 is one side and corner
            // 0 to corner 3 the adjacent one, so their cross product is the quad's normal.
            var across = v[q * 4 + 1].Position - v[q * 4].Position;
            var up = v[q * 4 + 3].Position - v[q * 4].Position;
            var normal = Vector3.Normalize(Vector3.Cross(across, up));
            // The absolute value accepts either winding, since the normal may point towards or
            // away from the camera.
            Assert.True(MathF.Abs(Vector3.Dot(normal, camera.Transform.Forward)) > 0.999f, "the quad faces the camera");
            // Size falls from 0.5 to zero over two seconds, so 0.4 leaves room for up to 0.4
            // seconds of ageing in the frame.
            Assert.InRange(across.Length(), 0.4f, 0.5001f);
        }
    }

    [Fact]
    public void ASteadySystemAllocatesNothingPerStep()
    {
        var system = System();
        system.RateOverTime = 200f;
        system.StartLifetime = 1f;
        system.Bursts.Add(new ParticleBurst(0.5f, 10));
        system.SizeOverLifetime = Curve.Linear(1, 0);
        system.Play();
        // Four seconds are four lifetimes, so the system is in its steady state before allocations
        // are measured.
        Run(system, 200, 0.02f);
        // The global prefix is needed because, inside this namespace, a plain Tests would resolve
        // to Engine.Tests.
        Assert.Equal(0, global::Tests.Shared.Frames.AllocationRounds.Fewest(() => Run(system, 500, 0.02f)));
    }

    /// <summary>
    /// Each case spoils one setting. The assertions are shared by the cases, so they also show that
    /// a refused value leaves the earlier or default one in place.
    /// </summary>
    [Theory]
    [InlineData("StartSpeed")]
    [InlineData("GravityModifier")]
    [InlineData("ShapeRadius")]
    [InlineData("StartSize")]
    [InlineData("StartLifetime")]
    [InlineData("RateOverTime")]
    [InlineData("ShapeBoxSize")]
    [InlineData("StartColor")]
    [InlineData("burst")]
    public void ASettingThatIsNotANumberIsRefusedWithOneRenderLineAndTheParticlesStayFinite(string setting)
    {
        using var log = new LogCapture();
        var system = System();
        // The box size matters only for a box, while the other cases use a sphere so that the
        // radius takes part.
        system.Shape = setting == "ShapeBoxSize" ? ParticleShape.Box : ParticleShape.Sphere;
        system.GravityModifier = 0.5f;
        system.RateOverTime = 20f;
        switch (setting)
        {
            case "StartSpeed": system.StartSpeed = float.NaN; break;
            case "GravityModifier": system.GravityModifier = float.NaN; break;
            case "ShapeRadius": system.ShapeRadius = float.NaN; break;
            case "StartSize": system.StartSize = float.PositiveInfinity; break;
            case "StartLifetime": system.StartLifetime = new MinMaxCurve(1f, float.PositiveInfinity); break;
            // The curve itself is valid and only its multiplier is not a number, so both have to
            // be checked.
            case "RateOverTime": system.RateOverTime = new MinMaxCurve(Curve.Constant(5f), float.NaN); break;
            case "ShapeBoxSize": system.ShapeBoxSize = new Vector3(1, float.NaN, 1); break;
            case "StartColor": system.StartColor = new Color(float.NaN, 1, 1); break;
            default: system.Bursts.Add(new ParticleBurst(float.NaN, 10)); break;
        }
        // A setter refuses at once; a burst, added to a plain list, when it would fire.
        Assert.Equal(setting == "burst" ? 0 : 1, log.Containing("[Render] particle system 'smoke'").Count());
        Assert.Equal(0.5f, system.GravityModifier);
        Assert.Equal(1f, system.ShapeRadius);
        Assert.Equal(1f, system.StartSize.Evaluate(0.5f, 0.5f));
        Assert.Equal(20f, system.RateOverTime.Evaluate(0.5f, 0.5f));
        system.Play();
        Run(system, 10);
        // Twenty per second for one second gives about 20, none of them old enough to die. The bad
        // burst must add nothing.
        Assert.InRange(system.ParticleCount, 15, 25);
        foreach (var p in system.Particles)
        {
            // NaN or infinity in any one component carries into the sum, so a single check covers
            // all six.
            Assert.True(float.IsFinite(p.Position.X + p.Position.Y + p.Position.Z + p.Velocity.X + p.Velocity.Y + p.Velocity.Z), $"a particle at {p.Position} moving {p.Velocity}");
            Assert.True(float.IsFinite(p.StartSize + p.Lifetime + p.StartColor.R));
        }
        // Ten steps later there is still just one line, so neither the refused setting nor the bad
        // burst is reported again on each step.
        Assert.Single(log.Containing("[Render] particle system 'smoke'"));
    }
}
