/*
 * Checks a pool that plays particle systems at given positions, puts finished ones to sleep and
 * reuses them up to a cap. Puff is the factory handed to the pool, and it counts its calls in
 * made, so a test can tell reuse from creation. Systems are advanced either directly, with
 * Simulate or RunOut, or by the rig's frames, and the pool's counts are read afterwards.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tests.Shared.Frames;

namespace Engine.Tests.Rendering;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, and some tests here
/// assert on captured log lines.
/// </summary>
[Collection(RenderLogCollection.Name)]
public sealed class ParticleSystemPoolTests : IDisposable
{
    private readonly RenderRig rig = new();
    private int made;

    public void Dispose() => rig.Dispose();

    /// <summary>A puff: ten particles at once that live half a second, no looping.</summary>
    private ParticleSystem Puff()
    {
        made++;
        var system = new GameObject("puff " + made).AddComponent<ParticleSystem>();
        system.UseAutoRandomSeed = false;
        system.RandomSeed = 3;
        system.Duration = 0.1f;
        system.Looping = false;
        // With no steady rate, the burst is the only source, so a playing puff holds exactly ten
        // particles.
        system.RateOverTime = 0f;
        system.StartLifetime = 0.5f;
        system.StartSpeed = 0f;
        system.SimulationSpace = SimulationSpace.World;
        system.Shape = ParticleShape.Point;
        system.Bursts.Add(new ParticleBurst(0f, 10));
        return system;
    }

    /// <summary>
    /// Forty steps of 0.05 make two seconds, well past the puff's 0.1 of emission plus 0.5 of life.
    /// The bound keeps a system that never stops from hanging the test.
    /// </summary>
    private static void RunOut(ParticleSystem system)
    {
        for (var i = 0; i < 40 && !system.IsStopped; i++)
        {
            system.Simulate(0.05f);
        }
    }

    [Fact]
    public void AFinishedSystemSleepsAndIsPlayedAgainInsteadOfANewOne()
    {
        using var pool = new ParticleSystemPool(Puff, maxSystems: 4);
        var first = pool.Play(new Vector3(1, 0, 0))!;
        first.Simulate(0.02f);
        Assert.Equal(10, first.ParticleCount);
        Assert.Equal(1, pool.ActiveCount);

        RunOut(first);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal((0, 1), (pool.ActiveCount, pool.FreeCount));

        var again = pool.Play(new Vector3(5, 0, 2))!;
        Assert.Same(first, again);
        Assert.Equal(1, made);
        Assert.True(again.GameObject.ActiveSelf);
        again.Simulate(0.02f);
        Assert.Equal(10, again.ParticleCount);
        // Particles without speed from a point shape stay where they were emitted, so their world
        // positions prove the replay used the new spot.
        foreach (var p in again.Particles)
        {
            VectorAssert.Near(new Vector3(5, 0, 2), p.Position, 1e-3f);
        }
    }

    [Fact]
    public void SystemsRunByTheHostFallAsleepInTheirOwnUpdateAndDrawNothingThen()
    {
        using var log = new LogCapture();
        using var pool = new ParticleSystemPool(Puff, maxSystems: 4);
        RenderRig.Camera("main", new Vector3(0, 2, -10), Vector3.Zero);
        for (var i = 0; i < 3; i++)
        {
            pool.Play(new Vector3(i, 0, 0));
        }
        Assert.Equal(30, rig.Frame(0.05).GetCamera(0).QuadCount);
        // Twenty frames of 0.05 are one second, enough for the puffs to finish without a direct
        // Simulate call.
        for (var i = 0; i < 20; i++)
        {
            rig.Frame(0.05);
        }
        Assert.Equal((0, 3), (pool.ActiveCount, pool.FreeCount));
        Assert.Equal(0, rig.Frame(0.05).GetCamera(0).QuadCount);
        pool.Play(Vector3.Zero);
        Assert.Equal(10, rig.Frame(0.05).GetCamera(0).QuadCount);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void WithEveryOneBusyAtTheCapTheOldestIsCutShortAndPlayedAtTheNewSpot()
    {
        using var pool = new ParticleSystemPool(Puff, maxSystems: 2);
        var a = pool.Play(Vector3.Zero)!;
        var b = pool.Play(Vector3.One)!;
        // Both systems hold live particles before the third request, so the zero count asserted
        // below shows that the reused one was cleared.
        a.Simulate(0.02f);
        b.Simulate(0.02f);

        var c = pool.Play(new Vector3(9, 0, 0))!;
        Assert.Same(a, c);
        Assert.Equal(2, made);
        Assert.Equal(0, c.ParticleCount);
        Assert.Equal((2, 2), (pool.Count, pool.ActiveCount));
        Assert.Equal(new Vector3(9, 0, 0), c.Transform.Position);

        // The one cut short is not put to sleep by the stop that cut it.
        c.Simulate(0.02f);
        Assert.Equal(10, c.ParticleCount);
        Assert.True(c.GameObject.ActiveSelf);
    }

    [Fact]
    public void StopAllPutsEveryBusySystemToSleepAndTheyAreReusedInTurn()
    {
        using var pool = new ParticleSystemPool(Puff, maxSystems: 8);
        // ToArray makes the three plays happen now. A lazy query would run only when read, after
        // StopAll.
        var played = Enumerable.Range(0, 3).Select(i => pool.Play(new Vector3(i, 0, 0))!).ToArray();
        pool.StopAll();
        Assert.Equal((0, 3), (pool.ActiveCount, pool.FreeCount));
        Assert.All(played, s => Assert.Equal(0, s.ParticleCount));
        for (var i = 0; i < 3; i++)
        {
            Assert.Contains(pool.Play(Vector3.Zero), played);
        }
        Assert.Equal(3, made);
    }

    [Fact]
    public void PlayingFromThePoolAllocatesNothingOnceWarm()
    {
        using var pool = new ParticleSystemPool(Puff, maxSystems: 2);
        // RunOut ends each round with the system asleep, so the next Play finds it free and the
        // factory is not called again.
        void Round()
        {
            var system = pool.Play(new Vector3(2, 0, 2))!;
            RunOut(system);
        }
        Round();
        Round();
        Assert.Equal(0, AllocationRounds.Fewest(Round));
        Assert.Equal(1, made);
    }

    [Fact]
    public void ASystemDestroyedFromOutsideIsDroppedAndReplaced()
    {
        // With a cap of one, a destroyed system still counted would block the only place.
        using var pool = new ParticleSystemPool(Puff, maxSystems: 1);
        var first = pool.Play(Vector3.Zero)!;
        GameObject.DestroyImmediate(first.GameObject);
        var second = pool.Play(Vector3.Zero)!;
        Assert.NotSame(first, second);
        Assert.Equal((1, 1), (pool.Count, pool.ActiveCount));
    }

    [Fact]
    public void AFactoryThatFailsGivesNullWithOneRenderLine()
    {
        using var log = new LogCapture();
        // The exception must not reach the caller of Play: it becomes a null result and one log
        // line, and nothing is added to the pool.
        using var pool = new ParticleSystemPool(() => throw new InvalidOperationException("no prefab"));
        Assert.Null(pool.Play(Vector3.Zero));
        Assert.Single(log.Containing("[Render] a particle pool could not make a system"));
        Assert.Equal(0, pool.Count);
    }
}
