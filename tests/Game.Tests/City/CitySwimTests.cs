/*
 * Checks harbour swimming from the key held to the swimmer's movement, wake and figure, and the
 * shape of the steps it climbs out on. Each test opens a city of its own and disposes the host at
 * the end; the last one only measures the steps, while the others put a person in the water and,
 * except when floating in place, hold a key down. The host has to be stepped for input to act:
 * CityFixtureTests.Run covers a span of seconds, host.Step a single frame. The person's position
 * is its middle, with the head taken 1 above it and the feet 1 below.
 */
using System.Numerics;
using Engine.Input;
using Game.CityEnvironment;
using Game.Content.City;

namespace Game.Tests.City;

/// <summary>Swimming in the harbour: afloat, under the surface, and out again at the pier's steps.</summary>
[Trait("Group", "city")]
public sealed class CitySwimTests
{
    [Fact]
    public void ASwimmerHoldingCrouchDivesUnderTheSurfaceWithBubblesAndComesUpOnLettingGo()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var (person, keys, swim) = CityFixtureTests.SwimmerAt(host, city, new Vector3(8f, CityScene.WaterLevel - 1f, CityScene.WaterEdge + 8f));
            // Kept for the Assert.Same at the end: one effect has to serve at the surface, under
            // it and back at the surface, not be replaced on the way.
            var wake = swim.WakeEffect;
            Assert.NotNull(wake);
            Assert.Equal(CityScene.WaterLevel + wake.lift, wake.Transform.Position.Y, 2);

            keys.Press(KeyCode.Z);
            // The head is 1 above the position, so the depth check below needs the position more
            // than 1.3 under the water level.
            CityFixtureTests.Run(host, 1.5);
            Assert.True(swim.IsDiving);
            // Head and all under the surface, and the wake rises as bubbles rather than rings.
            Assert.True(person.Position.Y + 1f < CityScene.WaterLevel - 0.3f, $"under: {person.Position}");
            Assert.True(wake.bubbles!.RateOverTime.Evaluate(0f, 0f) > 0f);
            // Compared with exactly zero: the rings have to stop during a dive, not just thin out.
            Assert.Equal(0f, wake.ripples!.RateOverTime.Evaluate(0f, 0f));

            keys.Release(KeyCode.Z);
            CityFixtureTests.Run(host, 2.0);
            Assert.False(swim.IsDiving);
            Assert.True(swim.IsSwimming);
            Assert.True(person.Position.Y + 1f > CityScene.WaterLevel, $"head out again: {person.Position}");
            Assert.Same(wake, swim.WakeEffect);
        }
    }

    [Fact]
    public void ADiverGoingDownStrokesAndLeansHeadFirstRatherThanSinkingUpright()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var (person, keys, swim) = CityFixtureTests.SwimmerAt(host, city, new Vector3(8f, CityScene.WaterLevel - 1f, CityScene.WaterEdge + 8f));
            var body = person.Body!;
            var figure = body.Animator!;

            keys.Press(KeyCode.Z);
            // Z stays down and the run is short because speed, stroke and lean are all read in
            // mid-descent.
            CityFixtureTests.Run(host, 0.7);
            Assert.True(swim.IsDiving);
            Assert.True(swim.VerticalSpeed < -0.5f, $"going down: {swim.VerticalSpeed} m/s");
            // A fade into the stroke counts as well, so the result does not hang on whether the
            // blend has finished by this frame.
            var stroke = figure.GetCurrentAnimatorStateInfo(0).IsName(Game.Content.Humanoid.HumanoidClips.Swim)
                || (figure.IsInTransition(0) && figure.GetNextAnimatorStateInfo(0).IsName(Game.Content.Humanoid.HumanoidClips.Swim));
            Assert.True(stroke, "the figure strokes on its way down");
            // The body's forward axis in world space. Its Y is the sine of the lean, so a value
            // under -0.5 means the head points more than 30° below level.
            var forward = Vector3.Transform(Vector3.UnitZ, body.Transform.Rotation);
            Assert.True(forward.Y < -0.5f, $"head first: the body faces {forward} at a lean of {swim.Pitch}");
        }
    }

    [Theory]
    // the key held while swimming at the surface (none: floating in place)
    [InlineData(null)]
    [InlineData(KeyCode.W)]
    [InlineData(KeyCode.A)]
    public void ASurfaceSwimmersFigureStaysInItsSwimStatesAndLeansWithItsStroke(KeyCode? key)
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var (person, keys, swim) = CityFixtureTests.SwimmerAt(host, city, new Vector3(8f, CityScene.WaterLevel - 1f, CityScene.WaterEdge + 8f));
            var body = person.Body!;
            var figure = body.Animator!;
            if (key is { } k)
            {
                keys.Press(k);
            }

            // Settled into the stroke (or the float) first, then every frame for two seconds.
            CityFixtureTests.Run(host, 1.0);
            // Counts frames spent fading. The checks in the loop would also pass for a figure
            // flickering between Swim and SwimIdle; the limit of 12 in 60 is what catches that.
            var transitions = 0;
            for (var i = 0; i < 60; i++)
            {
                host.Step(1.0 / 30);
                Assert.True(swim.IsSwimming);
                Assert.False(swim.IsDiving);
                var now = figure.GetCurrentAnimatorStateInfo(0);
                // Either swim state will do on a single frame; which of the two belongs to the
                // held key is checked after the loop.
                var inSwim = now.IsName(Game.Content.Humanoid.HumanoidClips.Swim) || now.IsName(Game.Content.Humanoid.HumanoidClips.SwimIdle);
                Assert.True(inSwim, $"frame {i}: the figure left its swim states");
                if (figure.IsInTransition(0))
                {
                    transitions++;
                    var next = figure.GetNextAnimatorStateInfo(0);
                    Assert.True(next.IsName(Game.Content.Humanoid.HumanoidClips.Swim) || next.IsName(Game.Content.Humanoid.HumanoidClips.SwimIdle),
                        $"frame {i}: the figure fades out of its swim states");
                }
            }

            Assert.True(transitions <= 12, $"in a fade {transitions} of 60 frames");
            var expected = key is null ? Game.Content.Humanoid.HumanoidClips.SwimIdle : Game.Content.Humanoid.HumanoidClips.Swim;
            Assert.True(figure.GetCurrentAnimatorStateInfo(0).IsName(expected), $"the figure plays {expected}");
            // The stroke leans the body into the water; the walk's facing would level it.
            var forward = Vector3.Transform(Vector3.UnitZ, body.Transform.Rotation);
            if (key is null)
            {
                // 0.05 is a lean of about 3° either way.
                Assert.True(MathF.Abs(forward.Y) < 0.05f, $"floating upright: {forward}");
            }
            else
            {
                // -0.2 is a lean of about 12° forward, far less than a diver's.
                Assert.True(forward.Y < -0.2f, $"leaning into the stroke: {forward} at {swim.Pitch}°");
            }

            if (key is { } held)
            {
                keys.Release(held);
            }
        }
    }

    [Fact]
    public void ASwimmerClimbsOutAtThePierStepsAndWalksUpThemOutOfTheWater()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var (person, keys, swim) = CityFixtureTests.SwimmerByTheLanding(host, city);
            Assert.NotNull(swim.Wake);

            // West, to the landing's side, until the swimmer is out.
            keys.Press(KeyCode.A);
            // Stops on the frame of the first climb, or after 60 frames (2 s) without one, which
            // the count below then reports.
            for (var i = 0; i < 60 && swim.ClimbsOut == 0; i++)
            {
                host.Step(1.0 / 30);
            }

            keys.Release(KeyCode.A);
            CityFixtureTests.Run(host, 0.5);
            // Read half a second after the key is let go, so slipping back in and climbing out a
            // second time would fail here too.
            Assert.Equal(1, swim.ClimbsOut);
            Assert.False(swim.IsSwimming);
            Assert.Null(swim.Wake);
            // The feet rest on the landing, compared to one decimal place.
            Assert.Equal(CityWater.LandingTop, person.Position.Y - 1f, 1);

            // On west up the flight: out of the water, a step at a time.
            var stepsUp = person.Footing.StepsUp;
            // StepsUp is a running count; measuring it against the value taken before this walk
            // leaves out steps counted during the climb.
            keys.Press(KeyCode.A);
            CityFixtureTests.Run(host, 1.2);
            keys.Release(KeyCode.A);
            CityFixtureTests.Run(host, 0.3);
            Assert.True(person.Position.Y - 1f > CityScene.WaterLevel - 0.05f, $"up the steps: {person.Position}");
            Assert.True(person.Footing.StepsUp > stepsUp);
            Assert.False(swim.IsSwimming);
        }
    }

    [Fact]
    public void ThePierStepsDescendFromUnderThePlanksToALandingWithinASwimmersReach()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            // Ordered from the top down: the first is the step under the planks, the last the
            // landing.
            var steps = city.WaterAreas.Steps;
            Assert.Equal(CityWater.StepCount, steps.Count);
            var top = steps[0].Bounds.Max.Y;
            Assert.InRange(CityWater.PierTop - top, 0.1f, 0.4f);
            for (var i = 1; i < steps.Count; i++)
            {
                // Neighbouring tops differ by one StepRise, so a gap, a double step or a wrong
                // order fails.
                Assert.Equal(CityWater.StepRise, steps[i - 1].Bounds.Max.Y - steps[i].Bounds.Max.Y, 3);
            }

            // A swimmer floats with its feet this far under the surface: the landing is above them, in reach,
            // and shallow enough to stand in.
            var feet = CityScene.WaterLevel - (Game.Character.SwimController.FloatDepth * 2f);
            // The landing must be at least 0.05 above the floating feet, but no higher above them
            // than ClimbReach; outside that range the climb tested above would have nothing to
            // reach.
            var landing = steps[^1].Bounds.Max.Y;
            Assert.InRange(landing - feet, 0.05f, Game.Character.SwimController.ClimbReach);
            Assert.True(CityScene.WaterLevel - landing < Game.Character.SwimController.KeepDepth * 2f);
        }
    }
}
