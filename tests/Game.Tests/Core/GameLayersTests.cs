using Engine.Physics;
using Game.Core;

namespace Game.Tests.Core;

public sealed class GameLayersTests
{
    // Written out rather than read from the table: a layer's number is stored with scenes and must never move.
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("UI", 5)]
    [InlineData("Ground", 8)]
    [InlineData("Road", 9)]
    [InlineData("Water", 10)]
    [InlineData("Character", 11)]
    [InlineData("VehicleBlock", 12)]
    [InlineData("MiniMap", 13)]
    [InlineData("Post-Processing", 14)]
    [InlineData("UI3DRenderer", 15)]
    public void TheStartUpNamesEveryLayerAtItsFixedNumberBeforeTheFirstFrame(string name, int layer)
    {
        // Cleared first: another test of this run may have named them already.
        foreach (var (number, _) in GameLayers.Table)
        {
            if (number is not (LayerMask.DefaultLayer or LayerMask.IgnoreRaycastLayer))
            {
                LayerMask.SetLayerName(number, string.Empty);
            }
        }
        using var t = new TestHost();

        CoreStartup.Install(t.Host);

        Assert.Equal(layer, LayerMask.NameToLayer(name));
        Assert.Equal(name, LayerMask.LayerToName(layer));
        Assert.Contains((layer, name), GameLayers.Table);
    }

    [Fact]
    public void NamingTheLayersAgainChangesNothingAndLeavesTheOtherLayersFree()
    {
        GameLayers.Install();
        var before = Enumerable.Range(0, LayerMask.LayerCount).Select(LayerMask.LayerToName).ToArray();

        GameLayers.Install();
        using (var t = new TestHost())
        {
            CoreStartup.Install(t.Host);
            t.Step();
        }

        Assert.Equal(before, Enumerable.Range(0, LayerMask.LayerCount).Select(LayerMask.LayerToName));
        Assert.Equal(GameLayers.Table.Count, before.Count(n => n.Length > 0));
        Assert.Equal(GameLayers.Table.Count, GameLayers.Table.Select(e => e.Layer).Distinct().Count());
        // A mask the game builds from names: everything but the layers no ray or probe should ever hit.
        var overlays = LayerMask.GetMask("Ignore Raycast", "UI", "MiniMap", "Post-Processing", "UI3DRenderer");
        Assert.Equal((1 << 2) | (1 << 5) | (1 << 13) | (1 << 14) | (1 << 15), overlays);
    }
}
