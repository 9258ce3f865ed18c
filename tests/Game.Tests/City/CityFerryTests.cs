using System.Numerics;
using Game.Content.City;


namespace Game.Tests.City;

/// <summary>The ferry's timetable and its deck on a headless host.</summary>
[Trait("Group", "city")]
public sealed class CityFerryTests
{
    [Fact]
    public void TheFerryWaitsAtEachEndLongEnoughToStepAboard()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var still = 0.0;
            var longest = 0.0;
            var last = city.Ferry.Position;
            var ends = new HashSet<int>();
            for (var i = 0; i < 2 * (CityScene.FerryCrossing + CityScene.FerryDwell) * 30 + 30; i++)
            {
                host.Step(1.0 / 30);
                var p = city.Ferry.Position;
                still = Vector3.Distance(p, last) < 1e-4f ? still + 1.0 / 30 : 0;
                if (still > longest)
                {
                    longest = still;
                }
                if (still > 1)
                {
                    ends.Add(p.Z > CityScene.WaterEdge + 26f + CityScene.FerryRun * 0.5f ? 1 : 0);
                }
                last = p;
            }
            Assert.InRange(longest, CityScene.FerryDwell - 0.2, CityScene.FerryDwell + 0.2);
            Assert.Equal([0, 1], ends.Order());
        }
    }

    [Fact]
    public void TheFerryRunsByTheWorldsClockSoTwoGamesThatCameAtDifferentTimesAgree()
    {
        var timetable = new Game.Content.TestScene.PlatformMover
        {
            From = Vector3.Zero, To = new Vector3(0, 0, CityScene.FerryRun), Period = CityScene.FerryCrossing, Dwell = CityScene.FerryDwell,
        };
        var clock = 1000.0;
        timetable.Clock = () => clock;
        // The counted steps no longer matter once the world's clock is there.
        Assert.Equal(timetable.At(1000.0), timetable.At(timetable.Now));
        clock = double.NaN;
        Assert.Equal(0.0, timetable.Now);
        Assert.True(timetable.IsWaiting(CityScene.FerryCrossing + 1));
        Assert.False(timetable.IsWaiting(1));
    }

    [Fact]
    public void AboardTheFerryThePositionIsNotSavedAndAshoreItIsAgain()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var (person, _) = CityFixtureTests.OwnPerson(host, city, city.Ferry.Position + new Vector3(0.5f, 1.2f, 0.5f));
            var zone = city.NoSaveZones.Single(z => z.GameObject.Name.Contains("ferry"));
            CityFixtureTests.Run(host, 6.0);
            Assert.True(city.Ferry.Position.Z > CityScene.WaterEdge + 30f, $"the ferry is out: {city.Ferry.Position}");
            Assert.Contains(zone, city.World.IgnoreSavePositions);

            // Off the deck, back on the quay.
            person.Transform.Position = CityScene.StartPoint;
            person.GetComponent<Engine.Physics.Rigidbody>()!.MovePosition(CityScene.StartPoint);
            CityFixtureTests.Run(host, 1.0);
            Assert.True(!city.World.IgnoreSavePositions.Contains(zone), $"{person.Position} {zone.GetComponent<Engine.Physics.BoxCollider>()!.Bounds} {city.Ferry.Position}");
        }
    }
}
