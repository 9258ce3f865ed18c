using Tests.Shared.Frames;

namespace Game.Tests.Net.World;

/// <summary>
/// Guards the zero-allocation budget of the world frame (200 objects in, 20 out) between benchmark runs. It runs alone:
/// with every other test class busy beside it, the process's own work (and hosts of other tests handing work on)
/// lands in the measured rounds.
/// </summary>
[CollectionDefinition(nameof(WorldFrameAllocationTests), DisableParallelization = true)]
[Collection(nameof(WorldFrameAllocationTests))]
public sealed class WorldFrameAllocationTests
{
    [Fact]
    public void AThousandSteadyStateWorldFramesAllocateNothing()
    {
        using var scenario = new WorldFrameScenario();
        var sentBefore = scenario.ApplyAndSend();
        long sent = 0;

        // A cost per frame shows in every round; a one-off (the runtime's own work landing mid-round under load) in one.
        var fewest = AllocationRounds.Fewest(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                sent = scenario.ApplyAndSend();
            }
        });

        Assert.Equal(0, fewest);
        Assert.True(sent > sentBefore);
    }
}
