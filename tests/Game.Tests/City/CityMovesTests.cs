/*
 * Builds the city on a test host, steps one frame and then probes the placed geometry with the
 * character modules' own checks and limits. The first test measures the bank's slope and the wall
 * heights. The second asks the ladder, ledge and bench lookups to find what the playground holds.
 */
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
            // The ray starts 3 above the bank's start level and is 5 long, so it can reach 2 below
            // that level before it misses.
            Assert.True(Physics.Raycast(onFace, -Vector3.UnitY, out var hit, 5f));
            Assert.True(SlideBehaviour.SteepEnough(hit.Normal));
            Assert.Equal(CityMoves.BankSlope, SlideBehaviour.SlopeDegrees(hit.Normal), 1);
            Assert.Equal(2, moves.Walls.Count);
            foreach (var wall in moves.Walls)
            {
                // Height of the wall's top above the bank's start level, with the Y scale taken as
                // the full height: a centre 0.5 up and a scale of 1 give 1.
                var top = wall.Transform.Position.Y + wall.Transform.LocalScale.Y * 0.5f - moves.BankStart.Y;
                Assert.InRange(top, ClimbBehaviour.MinObstacle, ClimbBehaviour.MaxObstacle);
            }
        }
    }

    [Fact]
    public void TheTowersLadderTheGardenHousesRoofEdgeAndTheTwoBenchesAreThereToUse()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            host.Step();
            var playground = city.Moves.Playground;
            var ladder = playground.Ladder;
            Assert.Same(ladder, Game.Places.Ladders.Ladder.Nearest(ladder.PointAt(1f), 2f));
            // At the foot, heading against the ladder's Forward with 1 enters at height 0; from
            // ExitPoint both heading and sign are reversed, and the entry counts as from the top.
            Assert.True(ladder.EntryTest(ladder.PointAt(0f), -ladder.Forward, 1f, out var height, out var fromTop));
            Assert.Equal(0f, height);
            Assert.False(fromTop);
            Assert.True(ladder.EntryTest(ladder.ExitPoint, ladder.Forward, -1f, out height, out fromTop));
            Assert.True(fromTop);
            Assert.True(ladder.RungCount >= 10);

            // Walking north at the house's south face, the roof edge is within reach.
            var feet = playground.HouseFace - new Vector3(0, 0, 0.6f);
            Assert.True(LedgeBehaviour.ProbeEdge(feet, Vector3.UnitZ, 0.4f, out var edge, out var normal));
            // The feet share the house face's Y, so the edge must lie HouseHeight above them; the
            // normal's Z of -1 points back at the walker.
            Assert.Equal(feet.Y + CityPlayground.HouseHeight, edge.Y, 2);
            Assert.Equal(-1f, normal.Z, 3);

            Assert.Equal(2, playground.Benches.Count);
            foreach (var bench in playground.Benches)
            {
                Assert.True(bench.HasSeatLine);
                // The bench must be registered under the hash its own component carries, or this
                // lookup returns something else.
                Assert.Same(bench, Game.Places.Benches.Bench.ByHash(bench.GetComponent<Game.Core.UniversalStaticGameObject>()!.Hash));
                Assert.Equal(-1f, bench.Facing.Z, 3);
            }
        }
    }
}
