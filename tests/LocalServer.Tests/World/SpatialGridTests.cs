using System.Numerics;
using LocalServer.World;

namespace LocalServer.Tests.World;

/// <summary>The grid hands back the items of the cells a circle touches, and none of a cell it does not touch.</summary>
public sealed class SpatialGridTests
{
    private sealed class Item(string name)
    {
        public override string ToString() => name;
    }

    private static List<string> Query(SpatialGrid<Item> grid, Vector3 center, float radius)
    {
        var found = new List<Item>();
        grid.Query(center, radius, found);
        return found.Select(i => i.ToString()!).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Cells of 50 m. A circle's square of cells is either smaller or larger than the number of filled cells, so both
    /// ways of looking (the square's cells or the filled cells) are asked; neither may bring a far cell's items.
    /// </summary>
    [Theory]
    [InlineData(new[] { "far" }, 0f, 0f, 10f, new string[0])]
    [InlineData(new[] { "near", "far" }, 0f, 0f, 10f, new[] { "near" })]
    [InlineData(new[] { "near", "far" }, 0f, 0f, 200f, new[] { "near" })]
    [InlineData(new[] { "near", "far", "west" }, 0f, 0f, 80f, new[] { "near", "west" })]
    [InlineData(new[] { "near", "far", "west" }, 990f, 990f, 30f, new[] { "far" })]
    [InlineData(new[] { "near", "far", "west" }, 0f, 0f, 5000f, new[] { "far", "near", "west" })]
    public void AQueryReturnsTheItemsOfTouchedCellsOnly(string[] placed, float x, float z, float radius, string[] expected)
    {
        var at = new Dictionary<string, Vector3>
        {
            ["near"] = new(5, 0, 5),
            ["far"] = new(1000, 0, 1000),
            ["west"] = new(-60, 0, 10),
        };
        var grid = new SpatialGrid<Item>(50);
        foreach (var name in placed)
        {
            grid.Set(new Item(name), at[name]);
        }

        Assert.Equal(expected, Query(grid, new Vector3(x, 0, z), radius));
    }

    [Fact]
    public void AMovedItemIsFoundAtItsNewCellOnlyAndARemovedOneNowhere()
    {
        var grid = new SpatialGrid<Item>(50);
        var walker = new Item("walker");
        var other = new Item("other");
        grid.Set(walker, new Vector3(10, 0, 10));
        grid.Set(other, new Vector3(-400, 0, -400));

        grid.Set(walker, new Vector3(510, 0, 10));

        Assert.Empty(Query(grid, new Vector3(10, 0, 10), 20));
        Assert.Equal(["walker"], Query(grid, new Vector3(510, 0, 10), 20));
        Assert.Equal(2, grid.Count);

        grid.Remove(walker);
        Assert.Empty(Query(grid, new Vector3(510, 0, 10), 20));
        Assert.Equal(["other"], Query(grid, new Vector3(-400, 0, -400), 5));
        Assert.Equal(1, grid.Count);
    }
}
