using System.Numerics;
using Engine.Core;
using Game.Content.City;
using Game.Places.Football;

namespace Game.Tests.City;

/// <summary>The park's pitch: the city's ball lies on its centre spot, and its goals take a shot in or turn it away.</summary>
[Trait("Group", "city")]
public sealed class CityPitchTests
{
    private static Ball MakeBall(Vector3 at)
    {
        var go = new GameObject("Ball");
        go.Transform.Position = at;
        return CityFootball.Dress(go);
    }

    [Fact]
    public void TheBallRestsOnTheFieldInsideItsLines()
    {
        var (host, _) = CityFixtureTests.City();
        using (host)
        {
            var ball = MakeBall(CityFootball.BallPoint);
            CityFixtureTests.Run(host, 1.5);
            var at = ball.Transform.Position;
            var spot = CityPitch.CentreSpot;
            Assert.InRange(MathF.Abs(at.X - spot.X), 0f, CityPitch.Length * 0.5f - CityFootball.Radius);
            Assert.InRange(MathF.Abs(at.Z - spot.Z), 0f, CityPitch.Width * 0.5f - CityFootball.Radius);
            // On the field's top, not sunk into the lawn beneath nor held up by anything above it.
            Assert.Equal(spot.Y + CityFootball.Radius, at.Y, 0.02f);
            Assert.True(ball.Body!.Velocity.Length() < 0.05f, $"lies still: {ball.Body.Velocity}");
        }
    }

    /// <summary>
    /// A shot along the ground from in front of a goal: at the mouth's middle it goes in and the net holds it; at a
    /// post it is turned back onto the pitch. Either end, hard and soft.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 9f, true)]
    [InlineData(-1, 0f, 9f, true)]
    [InlineData(1, 0.6f, 14f, true)]
    [InlineData(1, 1.14f, 8f, false)]
    [InlineData(-1, -1.14f, 12f, false)]
    [InlineData(-1, 1.14f, 5f, false)]
    public void AShotAtAGoalGoesInOrComesOffThePost(int end, float aimZ, float speed, bool goesIn)
    {
        var (host, _) = CityFixtureTests.City();
        using (host)
        {
            var line = CityPitch.GoalLine(end);
            var ball = MakeBall(line + new Vector3(-end * 2.5f, CityFootball.Radius + 0.01f, aimZ));
            CityFixtureTests.Run(host, 0.5);
            ball.Body!.Velocity = new Vector3(end * speed, 0, 0);
            var deepest = float.NegativeInfinity;
            for (var t = 0.0; t < 3.0; t += 1.0 / 60)
            {
                host.Step(1.0 / 60);
                deepest = MathF.Max(deepest, end * (ball.Transform.Position.X - line.X));
            }

            var at = ball.Transform.Position;
            var past = end * (at.X - line.X);
            if (goesIn)
            {
                // Wholly over the line, inside the net and held there.
                Assert.InRange(past, CityFootball.Radius, CityPitch.GoalDepth);
                Assert.InRange(deepest, 0f, CityPitch.GoalDepth + 0.05f);
                Assert.InRange(MathF.Abs(at.Z - line.Z), 0f, CityPitch.GoalWidth * 0.5f);
                Assert.True(ball.Body.Velocity.Length() < 0.5f, $"held by the net: {ball.Body.Velocity}");
            }
            else
            {
                // Never over the line: the post stopped it and it lies on the pitch's side.
                // Never over the line (the ball's middle may press a few centimetres into the post in one step).
                Assert.True(deepest < 0.05f, $"stopped at the post: reached {deepest:F2} m past the line");
                Assert.True(past < 0f, $"on the pitch's side: {at}");
            }
            Assert.InRange(at.Y, line.Y, line.Y + 0.5f);
        }
    }
}
