using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character.Modules;
using Game.Content.City;

namespace Game.Tests.City;

/// <summary>The park's bank and walls, as the slide and the vault see them.</summary>
public sealed class CityMovesTests
{
    [Fact]
    public void TheBankIsSteepEnoughToSlideAndTheGardenWallsAreLowEnoughToVault()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            host.Step();
            var moves = city.Moves;
            // Down the north face, halfway between its foot and the top.
            var onFace = moves.BankStart + new Vector3(0, 3f, -2.4f);
            Assert.True(Physics.Raycast(onFace, -Vector3.UnitY, out var hit, 5f));
            Assert.True(SlideBehaviour.SteepEnough(hit.Normal));
            Assert.Equal(CityMoves.BankSlope, SlideBehaviour.SlopeDegrees(hit.Normal), 1);
            Assert.Equal(2, moves.Walls.Count);
            foreach (var wall in moves.Walls)
            {
                var top = wall.Transform.Position.Y + wall.Transform.LocalScale.Y * 0.5f - moves.BankStart.Y;
                Assert.InRange(top, ClimbBehaviour.MinObstacle, ClimbBehaviour.MaxObstacle);
            }
        }
    }
}
