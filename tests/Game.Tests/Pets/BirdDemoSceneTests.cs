using Game.Content.Pets;
using Game.Effects;
using Game.Tests.Core;

namespace Game.Tests.Pets;

/// <summary>The birds' demo scene: both birds sit on people of this client, the owl dozes off and droppings splat.</summary>
public sealed class BirdDemoSceneTests
{
    [Fact]
    public void TheBirdsRunAsTheirOwnersWouldAndADroppingSplats()
    {
        using var test = new TestHost();
        var (parrot, owl) = BirdDemoScene.Build();
        Assert.NotNull(parrot);
        Assert.NotNull(owl);
        Assert.True(parrot.IsOwned);
        Assert.True(owl.IsOwned);
        for (var i = 0; i < 600; i++)
        {
            test.Step(0.05);
        }
        Assert.True(owl.drowsiness > 0.6f);
        Assert.NotEmpty(SurfaceDecalTicker.Instance.Marks);
    }
}
