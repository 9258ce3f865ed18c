using Engine.Core;
using Engine.Rendering;
using Game.Content.City;

namespace Game.Tests.City;

/// <summary>Things spread over the whole district, combined a ground square at a time: the camera draws only the squares it can see.</summary>
public sealed class CityDistrictSquaresTests
{
    [Theory]
    [InlineData("Road markings", 3f)]
    [InlineData("Lamp posts", 0.5f)]
    [InlineData("Lamp heads", 0.5f)]
    public void TheStartViewLeavesOutSquaresBehindItAndNoSquareSpreadsPastItsOwnGround(string name, float partReach)
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var renderer = new RecordingRenderer(640, 360);
            host.Host.Renderer = renderer;
            CityFixtureTests.Run(host, 0.2);

            var squares = new List<MeshRenderer>();
            GameObject.FindObjectsOfType(squares, includeInactive: true);
            squares = squares.Where(r => r.GameObject.Name.StartsWith(name + " ", StringComparison.Ordinal)).ToList();
            Assert.True(squares.Count > 1, $"{name}: {squares.Count} square(s)");
            Assert.All(squares, s => Assert.True(s.Mesh!.TriangleCount > 0));
            // A part belongs to the square it stands in, so a square's mesh reaches at most a part's length past it.
            Assert.All(squares, s =>
            {
                var e = s.WorldBounds.Extents;
                Assert.True(MathF.Max(e.X, e.Z) <= CityScene.CombinedArea * 0.5f + partReach, $"{s.GameObject.Name} reaches {e}");
            });
            var drawn = squares.Count(s => renderer.LastFrame!.Find(s) is not null);
            Assert.InRange(drawn, 1, squares.Count - 1);
        }
    }
}
