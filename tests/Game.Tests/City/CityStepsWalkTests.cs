using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Game.Character;
using Game.Content.City;
using Game.Tests.Core;

namespace Game.Tests.City;

/// <summary>Walking up the pier's stone steps and jumping: a step up is a walk, a jump is in the air.</summary>
[Trait("Group", "city")]
public sealed class CityStepsWalkTests
{
    private const double Frame = 1.0 / 30;

    /// <summary>The person on a step of the flight (0 the top, the last the landing), turned to look up it (west).</summary>
    private static (RootCharacter Person, HeadlessInput Keys) OnStep(TestHost host, CityScene city, int step)
    {
        var x = CityWater.PierHalfWidth + (CityWater.StepTread * step) + (step == CityWater.StepCount - 1 ? 0.7f : 0.2f);
        var top = CityWater.PierTop - (CityWater.StepRise * (step + 1));
        var (person, keys) = CityFixtureTests.OwnPerson(host, city, new Vector3(x, top + 1.05f, CityScene.WaterEdge + CityWater.StepsAlongPier));
        person.GetComponent<CityWalker>()!.View = null;
        CityFixtureTests.Run(host, 0.5);
        person.Body!.LookAtPoint(person.Position - new Vector3(20f, 0, 0));
        CityFixtureTests.Run(host, 1.5);
        return (person, keys);
    }

    private static float Yaw(RootCharacter person) => MathX.ToEuler(person.Body!.Transform.Rotation).Y;

    [Theory]
    // the step the walk starts on, the most seconds it may take to stand on the planks
    [InlineData(CityWater.StepCount - 1, 1.4)]
    [InlineData(3, 0.8)]
    [InlineData(1, 0.5)]
    public void WalkingUpThePierStepsKeepsItsPaceAndItsFacingAllTheWayOntoThePlanks(int step, double within)
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var (person, keys) = OnStep(host, city, step);
            var body = person.Body!;
            var facing = Yaw(person);
            Assert.InRange(facing, 265f, 275f);

            keys.Press(KeyCode.W);
            var took = double.NaN;
            var slowest = float.MaxValue;
            var turned = 0f;
            for (var t = 0.0; t < within + 0.5 && double.IsNaN(took); t += Frame)
            {
                host.Step(Frame);
                var velocity = person.RigidBody!.Velocity;
                // Past the walk's first half second it goes at a run: a stall on a step shows here.
                if (t > 0.5)
                {
                    slowest = MathF.Min(slowest, new Vector2(velocity.X, velocity.Z).Length());
                }

                turned = MathF.Max(turned, MathF.Abs(MathX.DeltaAngle(facing, Yaw(person))));
                Assert.False(body.Airborne, $"a step up is no fall: {person.Position} at {t:F2} s");
                Assert.False(body.InJumpOrFall(), $"a step up plays no fall: {person.Position} at {t:F2} s");
                if (person.Position.X < CityWater.PierHalfWidth - 0.3f && person.Position.Y - 1f > CityWater.PierTop - 0.05f)
                {
                    took = t;
                }
            }

            keys.Release(KeyCode.W);
            Assert.False(double.IsNaN(took), $"not up on the planks in {within + 0.5} s: {person.Position}");
            Assert.True(took <= within, $"up on the planks after {took:F2} s");
            Assert.True(slowest == float.MaxValue || slowest > 4f, $"slowed to {slowest} m/s on the way up");
            Assert.True(turned < 3f, $"turned {turned}° on the way up");
            Assert.False(body.IsAirborne);
        }
    }

    [Fact]
    public void InAJumpTheInputSteersTheBodyOnlyByTheAirControl()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var (person, keys) = CityFixtureTests.OwnPerson(host, city, CityScene.StartPoint);
            person.GetComponent<CityWalker>()!.View = null;
            CityFixtureTests.Run(host, 0.5);
            var body = person.Body!;
            Assert.False(body.Airborne);

            keys.Press(KeyCode.Space);
            host.Step(Frame);
            keys.Release(KeyCode.Space);
            // Off the ground and rising: in the air from the push on, with no grace.
            for (var i = 0; i < 3; i++)
            {
                host.Step(Frame);
            }

            Assert.True(body.Airborne, $"in the air after the push: {person.RigidBody!.Velocity}");
            // Sideways in the air: the walk would strafe at 3.5 m/s; the air control gives at most its own step.
            keys.Press(KeyCode.D);
            var fastest = 0f;
            for (var i = 0; i < 10 && body.Airborne; i++)
            {
                host.Step(Frame);
                fastest = MathF.Max(fastest, person.RigidBody!.Velocity.X);
            }

            Assert.True(body.IsAirborne, "the air velocity ran");
            Assert.InRange(fastest, 0.3f, body.airControl + 0.05f);
            for (var i = 0; i < 45; i++)
            {
                host.Step(Frame);
            }

            // Landed, the same key strafes at the walk's pace again.
            Assert.False(body.Airborne);
            Assert.True(person.RigidBody!.Velocity.X > 2f, $"strafing on the ground at {person.RigidBody.Velocity}");
            keys.Release(KeyCode.D);
        }
    }

    [Fact]
    public void ASwimmerClimbingOutWithTheStickHeldWalksOnWithoutStandingStill()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var (person, keys, swim) = CityFixtureTests.SwimmerByTheLanding(host, city);
            keys.Press(KeyCode.A);
            for (var i = 0; i < 90 && swim.ClimbsOut == 0; i++)
            {
                host.Step(Frame);
            }

            Assert.Equal(1, swim.ClimbsOut);
            var still = 0;
            for (var i = 0; i < 15; i++)
            {
                host.Step(Frame);
                var v = person.RigidBody!.Velocity;
                still += new Vector2(v.X, v.Z).Length() < 0.2f ? 1 : 0;
            }

            keys.Release(KeyCode.A);
            Assert.True(still <= 1, $"stood still {still} frames after climbing out");
        }
    }

    [Fact]
    public void ASwimmerClimbingOutSidewaysToTheCameraWalksStraightOnWhileItTurnsToFaceTheView()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var (person, keys, swim) = CityFixtureTests.SwimmerByTheLanding(host, city);
            var body = person.Body!;
            var view = MathX.ToEuler(body.CamTarget!.Rotation).Y;

            // The view looks along the pier; A swims west to the flight, sideways to it, and the swimmer faces west.
            keys.Press(KeyCode.A);
            for (var i = 0; i < 90 && swim.ClimbsOut == 0; i++)
            {
                host.Step(Frame);
            }

            Assert.Equal(1, swim.ClimbsOut);
            var outAt = person.Position;
            Assert.True(MathF.Abs(MathX.DeltaAngle(view, Yaw(person))) > 60f, $"out facing {Yaw(person)}°, the view {view}°");
            // The stick points west; the walk goes there all the while the body turns round, within the few
            // degrees any walk's facing leans toward a sideways input.
            var worst = 0f;
            for (var i = 0; i < 30; i++)
            {
                host.Step(Frame);
                var v = person.RigidBody!.Velocity;
                if (new Vector2(v.X, v.Z).Length() > 1f)
                {
                    worst = MathF.Max(worst, MathF.Abs(MathX.DeltaAngle(270f, MathF.Atan2(v.X, v.Z) * (180f / MathF.PI))));
                }

            }

            keys.Release(KeyCode.A);
            Assert.True(outAt.X - person.Position.X > 1.5f, $"walked on west from {outAt} to {person.Position}");
            Assert.True(worst < 7f, $"the walk went {worst:F1}° off the stick's way");
            // On land the body has come round to the view, as any walk faces it.
            Assert.True(MathF.Abs(MathX.DeltaAngle(view, Yaw(person))) < 7f, $"facing {Yaw(person)}°, the view {view}°");
        }
    }
}
