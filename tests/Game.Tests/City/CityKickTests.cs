using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Character.Modules;
using Game.Content.City;

namespace Game.Tests.City;

/// <summary>The city's own figure kicking a ball that lies in front of it.</summary>
[Trait("Group", "city")]
public sealed class CityKickTests
{
    /// <summary>
    /// The shot lands where the foot has come through, whether the behaviour clip starts the kick at once or the
    /// module has to play it itself after its take-up wait, and at a low frame rate as well.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true, 30)]
    [InlineData(0.55f, true, 30)]
    [InlineData(0.7f, true, 30)]
    [InlineData(0.4f, true, 10)]
    [InlineData(0.4f, false, 30)]
    [InlineData(0.55f, false, 30)]
    [InlineData(0.4f, false, 12)]
    public void AStandingKickSendsABallInFrontUpAndAway(float ahead, bool clipTakesItUp, int fps)
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var (person, _) = CityFixtureTests.OwnPerson(host, city, new Vector3(CityFootball.BallPoint.X, CityScene.StartPoint.Y, CityFootball.BallPoint.Z - ahead));
            CityFixtureTests.Run(host, 1.0);
            var go = new GameObject("Ball");
            go.Transform.Position = new Vector3(person.Position.X, person.Position.Y, person.Position.Z + ahead);
            var ball = CityFootball.Dress(go);
            CityFixtureTests.Run(host, 1.0);
            var from = ball.Transform.Position;
            // The city's own ball spot, with the pavement clear ahead of it.
            Assert.False(Physics.Raycast(from + new Vector3(0, 0.1f, 0.2f), Vector3.UnitZ, 6f), "clear ahead");
            Assert.True(ball.Body!.Velocity.Length() < 0.05f && MathF.Abs(from.Z - person.Position.Z - ahead) < 0.05f, $"the ball lies still in front: {from}");

            if (!clipTakesItUp)
            {
                // A body driven by its own controller: the behaviour clip never starts the kick.
                person.Body!.GetComponent<Morik.StateMachine.StateMachineDirector>()!.Enabled = false;
            }

            var football = (FootballBehaviour)person.Modules[FootballBehaviour.Index];
            football.Kick();
            var peak = float.NegativeInfinity;
            for (var t = 0.0; t < 1.2; t += 1.0 / fps)
            {
                host.Step(1.0 / fps);
                peak = MathF.Max(peak, ball.Transform.Position.Y);
            }

            Assert.True(peak > from.Y + 0.1f, $"up off the ground: peak {peak - from.Y:F2} m");
            Assert.True(ball.Transform.Position.Z - from.Z > 3f, $"away ahead: {ball.Transform.Position - from}");
            Assert.InRange(ball.Transform.Position.X - from.X, -0.5f, 0.5f);
        }
    }
}
