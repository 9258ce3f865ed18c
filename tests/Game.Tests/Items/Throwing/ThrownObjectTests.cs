/*
 * Follows a thrown object from Create through Fly to its end on the ground, in water, on a
 * character or in empty air, and on to its reuse. What happens on the way is observed through
 * static events for hits, sounds and reported damage, so each handler is taken off in a finally
 * block and cannot count the throws of a later test. Ended throws and finished impacts both go
 * back to pools, whose idle counts are checked. The ground and the fake creature come from
 * ThrowBallisticsTests.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.CityEnvironment;
using Game.Data;
using Game.Items;
using Game.Items.Throwing;
using Game.Tests.Character;
using Game.Tests.Core;

namespace Game.Tests.Items.Throwing;

/// <summary>A thrown thing's flight, its landings on ground and water, and what a hit on a character does.</summary>
public sealed class ThrownObjectTests
{
    /// <summary>
    /// Makes a new resource at each call, so a handler can recognise its own test's throws by
    /// reference.
    /// </summary>
    private static ResourceData_v2 Stone(int hitEnergy = 5) => new() { name = "stone", throwable = true, throwHitEnergy = hitEnergy };

    /// <summary>
    /// Builds an impact effect whose particle system emits nothing by itself: no loop, no start on
    /// awake and a rate of zero. The particles counted later can therefore come only from the burst
    /// of a landing.
    /// </summary>
    private static ThrowImpact ImpactTemplate(string land = "throw_land_hard")
    {
        var template = GameObject.NewTemplate("Impact");
        var impact = template.AddComponent<ThrowImpact>();
        impact.landSfx = land;
        var burst = new GameObject("burst");
        burst.Transform.SetParent(template.Transform, false);
        var particles = burst.AddComponent<ParticleSystem>();
        particles.Looping = false;
        particles.PlayOnAwake = false;
        particles.RateOverTime = 0f;
        // Particles live for 10 s, so none has gone by the time a test counts them.
        particles.StartLifetime = new MinMaxCurve(10f, 10f);
        impact.burst = particles;
        return impact;
    }

    /// <summary>Flies <paramref name="thrown"/> for <paramref name="seconds"/> in frames of 1/30 s.</summary>
    private static void Fly(ThrownObject thrown, float seconds)
    {
        // Calls Fly directly, without host frames, and stops as soon as the throw has ended. Only
        // whole frames are flown, so the time is rounded up: 3.95 s becomes 119 frames, or about
        // 3.97 s.
        for (var t = 0f; t < seconds && !thrown.Ended; t += 1f / 30f)
        {
            thrown.Fly(1f / 30f);
        }
    }

    [Fact]
    public void AThrowThatMeetsNothingEndsAfterFourSecondsWithoutEffects()
    {
        using var test = new TestHost();
        var resource = Stone();
        resource.throwImpact = ImpactTemplate();
        var hits = 0;
        var sounds = 0;
        void OnHit(ThrowHit h, ResourceData_v2? r) => hits += ReferenceEquals(r, resource) ? 1 : 0;
        // In four seconds the throw falls only some 78 m from its 1000 m, so a sound of its own
        // would come from far above 400 m, and lower ones belong to something else.
        void OnSound(string n, Vector3 p, float v) => sounds += p.Y > 400f ? 1 : 0;
        ThrownObject.AnyHit += OnHit;
        ThrowSound.AnyPlayed += OnSound;
        try
        {
            var thrown = ThrownObject.Create(resource, new Vector3(0f, 1000f, 0f), new Vector3(0f, 0f, 15f), null);
            Fly(thrown, 3.95f);
            // Still flying just before four seconds; the few frames that follow take it over the
            // limit.
            Assert.False(thrown.Ended);
            Fly(thrown, 0.1f);
            Assert.True(thrown.Ended);
            Assert.Equal(0, hits);
            Assert.Equal(0, sounds);
            Assert.Equal(0, ThrowImpact.IdleCount(resource.throwImpact));
        }
        finally
        {
            ThrownObject.AnyHit -= OnHit;
            ThrowSound.AnyPlayed -= OnSound;
        }
    }

    [Fact]
    public void TheFlightIsTheSameWhateverTheFrameRate()
    {
        using var test = new TestHost();
        var a = ThrownObject.Create(Stone(), new Vector3(0f, 500f, 0f), new Vector3(3f, 5f, 12f), null);
        var b = ThrownObject.Create(Stone(), new Vector3(0f, 500f, 0f), new Vector3(3f, 5f, 12f), null);
        // Sixty short frames and seven long ones both add up to one second, so the two flights
        // differ only in how that second is cut up.
        for (var i = 0; i < 60; i++)
        {
            a.Fly(1f / 60f);
        }

        for (var i = 0; i < 7; i++)
        {
            b.Fly(1f / 7f);
        }

        Assert.Equal(a.FlightTime, b.FlightTime, 4);
        Assert.True(Vector3.Distance(a.Position, b.Position) < 1e-3f);
    }

    [Fact]
    public void AThrowIntoWaterSplashesAtAQuarterVolumeWithAHalfBurstAndNoLandingSoundOrMark()
    {
        using var test = new TestHost();
        var holder = new GameObject("water");
        // The box is 4 m high and centred at -2, so the water surface lies at Y 0, where the hit
        // is expected.
        holder.Transform.Position = new Vector3(0f, -2f, 0f);
        holder.AddComponent<BoxCollider>().Size = new Vector3(40f, 4f, 40f);
        holder.AddComponent<WaterArea>().PrepareVolume();
        test.Step(0.02);
        var resource = Stone();
        var template = ImpactTemplate();
        template.burstCount = 14;
        resource.throwImpact = template;
        var sounds = new List<(string Name, float Volume)>();
        // Stays null until a hit with this test's resource arrives, so a missing hit cannot pass
        // for an empty one.
        ThrowHit? seen = null;
        void OnSound(string n, Vector3 p, float v) => sounds.Add((n, v));
        void OnHit(ThrowHit h, ResourceData_v2? r)
        {
            if (ReferenceEquals(r, resource))
            {
                seen = h;
            }
        }

        ThrowSound.AnyPlayed += OnSound;
        ThrownObject.AnyHit += OnHit;
        try
        {
            // From 2 m up the stone reaches the surface after about 0.64 s and 3.8 m along, well
            // inside the 40 m wide water and the two seconds flown.
            var thrown = ThrownObject.Create(resource, new Vector3(0f, 2f, 0f), new Vector3(0f, 0f, 6f), null);
            Fly(thrown, 2f);
            Assert.True(thrown.Ended);
            Assert.True(seen is { water: true });
            Assert.Equal(0f, seen!.Value.point.Y, 3);
            // The whole list is compared, so the landing sound named by the template must not be
            // played beside the splash.
            Assert.Equal([("water_splash", 0.25f)], sounds);
            // The search takes in inactive objects and leaves the template out by reference;
            // Single then demands exactly one spawned impact.
            var burst = GameObject.FindObjectsOfType<ThrowImpact>(true).Single(i => !ReferenceEquals(i, template)).burst!;
            // Half of the burst count of 14 set above; the particle size is halved as well.
            Assert.Equal(7, burst.ParticleCount);
            Assert.Equal(0.5f, burst.StartSizeMultiplier, 4);
        }
        finally
        {
            ThrowSound.AnyPlayed -= OnSound;
            ThrownObject.AnyHit -= OnHit;
        }
    }

    [Fact]
    public void ALandingOnGroundPlaysItsSoundAndGoesBackToItsPoolAfterItsLife()
    {
        using var test = new TestHost();
        ThrowBallisticsTests.Ground();
        test.Step(0.02);
        var resource = Stone();
        var template = ImpactTemplate();
        resource.throwImpact = template;
        var sounds = new List<string>();
        void OnSound(string n, Vector3 p, float v) => sounds.Add(n);
        ThrowSound.AnyPlayed += OnSound;
        try
        {
            var thrown = ThrownObject.Create(resource, new Vector3(0f, 1.5f, 0f), new Vector3(0f, 3f, 8f), null);
            Fly(thrown, 2f);
            Assert.True(thrown.Ended);
            Assert.Contains("throw_land_hard", sounds);
            var instance = GameObject.FindObjectsOfType<ThrowImpact>(true).Single(i => !ReferenceEquals(i, template));
            Assert.Same(template, instance.Template);
            // On ground the burst is the full 14, against 7 in water.
            Assert.Equal(14, instance.burst!.ParticleCount);
            // Ages the impact by hand beyond its life. Its particles would live for 10 s, so the
            // return to the pool does not wait for them.
            instance.Tick(5f);
            Assert.False(instance.GameObject.ActiveSelf);
            Assert.Equal(1, ThrowImpact.IdleCount(template));
            // A spawn from the same template has to take the idle instance back out, which leaves
            // the pool empty again.
            Assert.Same(instance, ThrowImpact.Spawn(template, Vector3.Zero, Quaternion.Identity));
            Assert.Equal(0, ThrowImpact.IdleCount(template));
        }
        finally
        {
            ThrowSound.AnyPlayed -= OnSound;
        }
    }

    /// <summary>
    /// The hit speed is divided by the launch speed of 15: 18 gives 1.2, while 30 would give 2 and
    /// 5 would give 0.33, so those two are held at the limits.
    /// </summary>
    [Theory]
    [InlineData(30f, 1.5f)] // capped
    [InlineData(5f, 0.5f)] // floored
    [InlineData(15f, 1f)]
    [InlineData(18f, 1.2f)]
    public void TheKnockScaleIsTheHitSpeedOverTheLaunchSpeedWithinHalfAndOneAndAHalf(float speed, float k)
    {
        using var test = new TestHost();
        Assert.Equal(k, ThrownObject.HitScale(new Vector3(0f, 0f, speed)), 4);
    }

    [Theory]
    [InlineData(5, null, 0f, 5)] // no zone: the resource's hit energy
    [InlineData(5, HitBodyPart.Head, 1.6f, 8)]
    [InlineData(5, HitBodyPart.Hand, 0.5f, 2)] // 2.5 rounds to even
    [InlineData(3, HitBodyPart.Hand, 0.5f, 2)] // 1.5 rounds to even
    [InlineData(5, HitBodyPart.Foot, 0.05f, 1)] // 0.25 rounds to 0: at least 1
    [InlineData(0, HitBodyPart.Head, 1.6f, 0)] // no hit energy: nothing
    public void TheReportedDamageIsTheHitEnergyTimesThePartsFactorRoundedHalfToEvenAndAtLeastOne(int energy, HitBodyPart? part, float factor, int expected)
    {
        using var test = new TestHost();
        // A row with a body part registers settings holding only that part's factor, before
        // HitDamage is called. The row without one registers nothing and passes a null zone.
        if (part is { } p)
        {
            Assets.Register(HitDamageSettings.AssetPath, new HitDamageSettings { parts = [new() { part = p, damage = factor }] });
        }

        var zone = part is { } q ? new HitZoneSpec { part = q } : null;
        Assert.Equal(expected, ThrownObject.HitDamage(Stone(energy), zone));
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(0, 0)]
    public void AHitOnTheLocalPlayerIsReportedOnlyWhenTheResourceDoesDamage(int energy, int reports)
    {
        using var kit = new CharacterKit();
        var me = kit.Person();
        kit.World.LocalCharacter = me;
        kit.Test.Steps(2);
        var resource = Stone(energy);
        var sent = new List<(int, string)>();
        void OnReport(int d, string r) => sent.Add((d, r));
        ThrownObject.DamageReported += OnReport;
        try
        {
            // The hit is applied directly, without a flight. It names no zone, so the damage
            // reported is the plain hit energy.
            ThrownObject.ApplyThrowHit(new ThrowHit { point = me.Transform.Position, velocity = new Vector3(0f, 0f, 15f), character = me }, resource);
        }
        finally
        {
            ThrownObject.DamageReported -= OnReport;
        }

        // Reports are matched by their reason, which is made of a fixed prefix and the resource's
        // name.
        Assert.Equal(reports, sent.Count(s => s.Item2 == "throw_hit>stone"));
        if (reports > 0)
        {
            Assert.Contains((energy, "throw_hit>stone"), sent);
        }
    }

    [Fact]
    public void AHitOnAnotherPlayersCharacterIsNotReportedHere()
    {
        using var kit = new CharacterKit();
        var me = kit.Person();
        var other = kit.Person(CharacterKit.Other, new Vector3(3f, 0f, 0f));
        kit.World.LocalCharacter = me;
        kit.Test.Steps(2);
        var sent = 0;
        void OnReport(int d, string r) => sent += r == "throw_hit>pebble" ? 1 : 0;
        ThrownObject.DamageReported += OnReport;
        try
        {
            // The person hit is not the local character, so nothing may be reported here even
            // though the resource has hit energy.
            ThrownObject.ApplyThrowHit(new ThrowHit { point = other.Transform.Position, velocity = Vector3.UnitZ * 15f, character = other }, new ResourceData_v2 { name = "pebble", throwable = true, throwHitEnergy = 4 });
        }
        finally
        {
            ThrownObject.DamageReported -= OnReport;
        }

        Assert.Equal(0, sent);
    }

    [Fact]
    public void ACreatureHitByTheLocalPlayersThrowTakesTheProfilesCreatureDamage()
    {
        using var kit = new CharacterKit();
        var me = kit.Person();
        kit.World.LocalCharacter = me;
        kit.Test.Steps(2);
        var body = new GameObject("Creature body");
        body.Transform.Position = new Vector3(0f, 1f, 3f);
        var collider = body.AddComponent<SphereCollider>();
        // The creature shares its place with a real collider and names it as its own, so body and
        // target stand for one thing in the stone's path.
        var creature = new ThrowBallisticsTests.FakeTarget(new Vector3(0f, 1f, 3f), 0.4f) { ThrowCollider = collider };
        ThrowTargets.Add(creature);
        // The local person is passed as the thrower, which makes this the local player's own
        // throw.
        var thrown = ThrownObject.Create(Stone(), new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 15f), me.Transform);
        Fly(thrown, 1f);
        Assert.True(thrown.Ended);
        // Exactly one hit, of 10, although the stone's hit energy is 5: damage to a creature does
        // not come from the resource's hit energy.
        Assert.Equal([10f], creature.Damage);
    }

    /// <summary>Throws a stone onto the ground through the host's own frames and returns where it landed.</summary>
    private static Vector3 ThrowOntoGround(TestHost test, out ThrownObject thrown)
    {
        Vector3? landed = null;
        // Takes the landing of any throw, so only one may be in the air while this runs.
        void OnHit(ThrowHit h, ResourceData_v2? r) => landed = h.point;
        ThrownObject.AnyHit += OnHit;
        try
        {
            thrown = ThrownObject.Create(Stone(), new Vector3(0f, 1.5f, 0f), new Vector3(0f, 3f, 8f), null);
            // Frames that are no whole number of flight steps leave a part of a step over at the landing.
            for (var i = 0; i < 180 && landed is null; i++)
            {
                // At most 180 frames of 1/45 s are run, which is four seconds, as long as a throw
                // can fly.
                test.Step(1.0 / 45);
            }
        }
        finally
        {
            ThrownObject.AnyHit -= OnHit;
        }

        Assert.NotNull(landed);
        return landed.Value;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALandedThrowGoesIdleOnceItsStreakHasFadedAndTheNextThrowFliesItAsNew(bool withTrail)
    {
        using var test = new TestHost();
        var settings = new ThrowSettings();
        // The trail material decides whether a throw lays a streak, and the settings are
        // registered before the first throw is created.
        settings.profile.trailMaterial = withTrail ? new Material(Color.White, "Test trail") : null;
        Assets.Register(ThrowSettings.AssetName, settings);
        ThrowBallisticsTests.Ground();
        test.Step(0.02);

        var first = ThrowOntoGround(test, out var thrown);
        Assert.True(thrown.Ended);
        Assert.False(thrown.Picture!.GameObject.ActiveSelf);
        if (withTrail)
        {
            // The streak stays where it was laid and fades; the thing goes idle after it.
            Assert.True(thrown.GameObject.ActiveSelf);
            Assert.False(thrown.Trail!.Emitting);
            Assert.True(thrown.Trail.PositionCount > 0);
            // While its streak is fading the object is not yet in the pool, so a new throw could
            // not take it and cut the streak short.
            Assert.Equal(0, ThrownObject.IdleCount);
            test.Steps(30);
        }

        Assert.False(thrown.GameObject.ActiveSelf);
        Assert.Equal(1, ThrownObject.IdleCount);
        // This search leaves out inactive objects, so an idle throw is not found among the live
        // ones.
        Assert.DoesNotContain(thrown, GameObject.FindObjectsOfType<ThrownObject>());

        var second = ThrowOntoGround(test, out var again);
        // The second throw must be the very same object, and it must land at exactly the same
        // point as the first.
        Assert.Same(thrown, again);
        Assert.Equal(first, second);
        if (withTrail)
        {
            Assert.Same(thrown.Trail, again.Trail);
            test.Steps(30);
        }

        Assert.Equal(1, ThrownObject.IdleCount);
        var third = ThrownObject.Create(Stone(), new Vector3(2f, 1.5f, 0f), new Vector3(0f, 3f, 8f), null);
        Assert.Same(thrown, third);
        Assert.False(third.Ended);
        Assert.Equal(0f, third.FlightTime);
        Assert.Equal(new Vector3(2f, 1.5f, 0f), third.Transform.Position);
        // A hundredth of a second is less than one flight step, so the flight time stays at 0, yet
        // the object is already shown that far along: 1.5 + 3 · 0.01 = 1.53 up and 8 · 0.01 = 0.08
        // ahead. Time left over from the earlier flight would shift this position.
        third.Fly(0.01f);
        Assert.Equal(0f, third.FlightTime);
        Assert.True(Vector3.Distance(new Vector3(2f, 1.53f, 0.08f), third.Transform.Position) < 1e-5f);
        Assert.True(third.Enabled && third.GameObject.ActiveSelf && third.Picture!.GameObject.ActiveSelf);
        // With a trail it must be laying again and hold no points of the last flight; without one
        // the pattern fails on null, which matches withTrail being false.
        Assert.Equal(withTrail, third.Trail is { Emitting: true, PositionCount: 0 } t && t.GameObject.ActiveSelf);
    }

    [Fact]
    public void AThrowAtItsLongestFlightGoesIdleAtOnceAndAnIdleObjectThatWasDestroyedIsPassedOver()
    {
        using var test = new TestHost();
        var thrown = ThrownObject.Create(Stone(), new Vector3(0f, 1000f, 0f), new Vector3(0f, 0f, 15f), null);
        // Five seconds is past the longest flight, so the throw ends in the air and goes idle with
        // no frames run in between.
        Fly(thrown, 5f);
        Assert.True(thrown.Ended);
        Assert.False(thrown.GameObject.ActiveSelf);
        Assert.Equal(1, ThrownObject.IdleCount);

        GameObject.Destroy(thrown.GameObject);
        // A frame runs after Destroy, so the object is gone by the time the next throw looks
        // through the pool.
        test.Step();
        var next = ThrownObject.Create(Stone(), Vector3.Zero, Vector3.UnitZ, null);
        Assert.NotSame(thrown, next);
        Assert.True(EngineObject.IsAlive(next));
        // The destroyed entry has been dropped and not handed out, and the new throw is in use, so
        // nothing is left idle.
        Assert.Equal(0, ThrownObject.IdleCount);
    }
}
