using Tests.Shared.Frames;

namespace Game.Tests.City;

/// <summary>
/// Guards the zero-allocation budget of the city's frame with a crowd of other players' characters walking between
/// benchmark runs: their poses arriving and waiting for the view clock, their smoothing, the animation, the skinning
/// and the draw lists of the recording renderer. It runs alone: with every other test class busy beside it, the
/// process's own work lands in the measured rounds.
/// </summary>
[CollectionDefinition(nameof(CityCrowdAllocationTests), DisableParallelization = true)]
[Collection(nameof(CityCrowdAllocationTests))]
public sealed class CityCrowdAllocationTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AWarmCityWithACrowdWalkingAllocatesNothingPerFrame(bool spread, bool gpuSkinning)
    {
        // A short stretch of street keeps the warm walk (and its jump back to the start) short in a debug build;
        // the measured frames cover more than one walk, so the characters also cross the fixtures' and the
        // detail bands' edges in them.
        using var scenario = new CityCrowdScenario(200, walking: true, spread, gpuSkinning, track: 4f);
        var before = scenario.Step();
        var frame = before;

        var fewest = AllocationRounds.Fewest(() =>
        {
            for (var i = 0; i < 240; i++)
            {
                frame = scenario.Step();
            }
        }, rounds: 3);

        Assert.Equal(0, fewest);
        Assert.True(frame > before);
    }
}
