/*
 * Checks the flight mathematics of ThrownObject without a throw in the air: launch velocities from
 * an aim or towards a point, single flight steps, the predicted arc and the distance along an aim
 * ray. Tests with colliders in the scene run the host for a frame or two between building them and
 * asking. Expected values come from the default settings, such as a launch speed of 15 m/s. Ground
 * and FakeTarget also serve ThrownObjectTests, so a change to their sizes or defaults reaches both
 * classes.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Data;
using Game.Items.Throwing;
using Engine.Rendering;
using Game.Tests.Character;
using Game.Tests.Character.Items;
using Game.Tests.Core;

namespace Game.Tests.Items.Throwing;

/// <summary>The shared flight steps, the predicted arc and the two launch solutions at the default settings.</summary>
public sealed class ThrowBallisticsTests
{
    /// <summary>
    /// Radians in one degree: multiplying by it gives radians, dividing by it gives degrees.
    /// </summary>
    private const float Deg = MathF.PI / 180f;

    /// <summary>
    /// Degrees above the horizon. X and Z are joined into one horizontal length, so the sideways
    /// turn of a launch leaves the result alone.
    /// </summary>
    private static float Pitch(Vector3 v) => MathF.Atan2(v.Y, MathF.Sqrt((v.X * v.X) + (v.Z * v.Z))) / Deg;

    [Theory]
    [InlineData(1f, 0f, 0f, 0f)] // level: no lift
    [InlineData(1f, 1f, 0f, 45f + 7.6084f)] // 45°: lifted by 8·sin(0.6π)
    [InlineData(0f, 1f, 1f, 75f)] // straight up: never steeper than the steepest arc
    [InlineData(1f, -1f, 0f, -45f)] // downward: no lift
    public void TheLaunchPitchIsTheAimsLiftedAtMiddlePitchesAndCapped(float x, float y, float z, float expectedPitch)
    {
        using var test = new TestHost();
        // The row's x and y make the aim, and its z goes only into the fallback heading, which the
        // straight-up row needs because its aim has no horizontal part.
        var v = ThrownObject.LaunchVelocity(new Vector3(x, y, 0f), new Vector3(0f, 0f, z));
        // The aim's length does not matter: (1, 1, 0) is about 1.41 long and still leaves at 15
        // m/s.
        Assert.Equal(15f, v.Length(), 3);
        Assert.Equal(expectedPitch, Pitch(v), 2);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)] // no heading of its own: the fallback's
    [InlineData(0f, 0f, 0f)] // neither: world forward
    public void AnAimWithoutAHeadingTakesTheFallbackOrWorldForward(float fx, float fy, float fz)
    {
        using var test = new TestHost();
        var v = ThrownObject.LaunchVelocity(new Vector3(0f, 0.5f, 0f), new Vector3(fx, fy, fz));
        // Y is dropped before normalising, so only the heading is compared, whatever pitch the
        // launch was given.
        var heading = Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
        // Turned by the right bias of 2° about world up.
        Assert.Equal(MathF.Cos(2f * Deg), heading.Z, 4);
        Assert.Equal(2f, MathF.Abs(MathF.Atan2(heading.X, heading.Z) / Deg), 2);
    }

    [Fact]
    public void ASolvedLaunchPassesThroughItsTarget()
    {
        using var test = new TestHost();
        var target = new Vector3(8f, 1.5f, 3f);
        Assert.True(ThrownObject.SolveLaunch(Vector3.Zero, target, out var v));
        Assert.Equal(15f, v.Length(), 3);
        var h = new Vector2(target.X, target.Z).Length();
        var flat = new Vector2(v.X, v.Z).Length();
        // Time to cover the horizontal distance, about 8.54 m here. The height reached at that
        // time under 9.81 m/s² must then be the target's 1.5 m.
        var t = h / flat;
        Assert.Equal(target.Y, (v.Y * t) - (0.5f * 9.81f * t * t), 2);
        // X to Z must keep the target's 8 to 3, so a solved launch has none of the 2° turn that
        // LaunchVelocity adds.
        Assert.Equal(target.X / target.Z, v.X / v.Z, 3);
    }

    [Theory]
    [InlineData(0.005f, 0f, 0f)] // straight above: no heading
    [InlineData(40f, 0f, 0f)] // beyond the 22.9 m reach of 15 m/s
    [InlineData(0.5f, 12f, 0f)] // close under a high target: only a launch steeper than 75° would do
    public void ALaunchThatCannotBeSolvedFailsWithNoVelocity(float h, float dy, float unused)
    {
        using var test = new TestHost();
        _ = unused;
        Assert.False(ThrownObject.SolveLaunch(Vector3.Zero, new Vector3(h, dy, 0f), out var v));
        Assert.Equal(Vector3.Zero, v);
    }

    [Fact]
    public void AnArcThatMeetsNothingHasEightyOnePointsAtMost()
    {
        using var test = new TestHost();
        var points = new List<Vector3>();
        // A level launch from 500 m in an empty scene meets nothing, so the arc runs to its full
        // length.
        Assert.False(ThrownObject.PredictArc(new Vector3(0f, 500f, 0f), new Vector3(0f, 0f, 15f), points, null, out var hit));
        Assert.Equal(81, points.Count);
        Assert.Equal(default, hit);
    }

    [Fact]
    public void AnArcEndsOnTheGroundItMeets()
    {
        using var test = new TestHost();
        Ground();
        // One frame passes between making the ground and predicting the arc that has to meet it.
        test.Step(0.02);
        var points = new List<Vector3>();
        Assert.True(ThrownObject.PredictArc(new Vector3(0f, 1.5f, 0f), new Vector3(0f, 4f, 8f), points, null, out var hit));
        Assert.True(points.Count < 81);
        // The last point is the hit point itself, so the arc ends on the surface and not a step
        // before or behind it.
        Assert.Equal(hit.point, points[^1]);
        Assert.Equal(0f, hit.point.Y, 1);
        Assert.True(hit.normal.Y > 0.9f);
        Assert.False(hit.water);
        Assert.NotNull(hit.collider);
    }

    [Fact]
    public void TheThrowerNeverHitsItsOwnColliders()
    {
        using var test = new TestHost();
        var thrower = new GameObject("Thrower");
        var shield = new GameObject("Shield");
        shield.Transform.SetParent(thrower.Transform, false);
        // Centred at Z 1 and 0.2 thick, the shield has its near face at Z 0.9. As a child of the
        // thrower it counts among the thrower's own colliders.
        shield.Transform.Position = new Vector3(0f, 1.5f, 1f);
        shield.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.2f);
        test.Step(0.02);
        var p = new Vector3(0f, 1.5f, 0f);
        // 60 m/s over a sixtieth of a second is 1 m, enough to cross the face at 0.9 in a single
        // step.
        var v = new Vector3(0f, 0f, 60f);
        Assert.False(ThrownObject.Step(ref p, ref v, 1f / 60f, thrower.Transform, out _));
        Assert.True(p.Z > 0.9f);
        var q = new Vector3(0f, 1.5f, 0f);
        var w = new Vector3(0f, 0f, 60f);
        // The same step without a thrower is stopped by the same box, which shows that the first
        // one passed because of the thrower and not because the box was missed.
        Assert.True(ThrownObject.Step(ref q, ref w, 1f / 60f, null, out var hit));
        Assert.Equal(0.9f - 0.05f, q.Z, 1);
        Assert.Same(shield.GetComponent<BoxCollider>(), hit.collider);
    }

    [Fact]
    public void ACreatureInThePathIsHitBeforeTheWallBehindIt()
    {
        using var test = new TestHost();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1.5f, 3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.2f);
        test.Step(0.02);
        var creature = new FakeTarget(new Vector3(0f, 1.5f, 2f), 0.3f);
        ThrowTargets.Add(creature);
        var p = new Vector3(0f, 1.5f, 0f);
        // One step covers 4 m, so the creature at 2 m and the wall's face at 2.9 m both lie within
        // it and the nearer has to win.
        var v = new Vector3(0f, 0f, 240f);
        Assert.True(ThrownObject.Step(ref p, ref v, 1f / 60f, null, out var hit));
        // The hit lies 0.35 m before the creature's centre: its radius of 0.3 plus the 0.05 by
        // which the step also stops short of the shield.
        Assert.Equal(2f - 0.35f, hit.point.Z, 2);
        Assert.Null(hit.character);
        Assert.Null(hit.collider);
    }

    /// <summary>
    /// The box is 1 m thick and centred at -0.5, which puts its top at Y 0, and it reaches 100 m
    /// each way from the origin.
    /// </summary>
    internal static GameObject Ground()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        return ground;
    }

    /// <summary>
    /// A throw target with a fixed place and radius that only records the damage it is given, so a
    /// test can check both the amount and the number of hits.
    /// </summary>
    internal sealed class FakeTarget(Vector3 at, float radius) : IThrowTarget
    {
        public List<float> Damage { get; } = [];

        public Vector3 ThrowHitPoint => at;

        public float ThrowHitRadius => radius;

        /// <summary>
        /// Null unless a test sets it; a creature without one can still be hit, through its point
        /// and radius alone.
        /// </summary>
        public Collider? ThrowCollider { get; set; }

        public void TakeThrowHit(GameObject? source, Vector3 point, Vector3 normal, float damage) => Damage.Add(damage);
    }

    /// <summary>The aim ray from behind the aimer: its own body is never the target; another's body in line is, within the limit.</summary>
    [Theory]
    [InlineData(0f, 6f, true)] // straight ahead
    [InlineData(3f, 6f, false)] // beside the line
    [InlineData(0f, 60f, false)] // past the limit
    public void AnAimRayStopsAtAnotherPersonsBodyButNeverAtTheAimersOwn(float x, float z, bool stops)
    {
        using var kit = new CharacterKit();
        var me = kit.Person(withRecord: false);
        var other = kit.Person(CharacterKit.Other, new Vector3(x, 0f, z), withRecord: false);
        // Both people get a body, so the aimer's own stands in the ray's way in every row and has
        // to be passed over.
        foreach (var person in new[] { me, other })
        {
            var figure = FigureKit.Figure().GameObject;
            figure.Transform.SetParent(person.Transform, false);
            person.AdoptBody(figure);
        }

        kit.Test.Steps(2);

        var distance = ThrownObject.FirstTargetDistance(new Ray(new Vector3(0f, 1.2f, -2f), Vector3.UnitZ), 40f, me);

        if (stops)
        {
            // The ray starts 2 m behind the aimer, so a person at Z 6 has their centre 8 m along
            // it and their body is met between 7.4 and 8 m.
            Assert.InRange(distance, z + 2f - 0.6f, z + 2f);
        }
        else
        {
            // Without a target the limit itself comes back, so 40 can mean that nothing was met.
            Assert.Equal(40f, distance);
        }
    }
}
