/*
 * Runs 100 frames as a warm-up, then measures batches of 1000 frames and expects the fewest
 * allocations to be zero. The frame count must also have grown by 1000, so a scenario that stepped
 * nothing could not pass.
 */
using Tests.Shared.Frames;

namespace Engine.Tests.Core;

/// <summary>Guards the zero-allocation budget of the engine frame between benchmark runs.</summary>
public class FrameAllocationTests
{
    [Fact]
    public void AThousandSteadyStateFramesOfAThousandObjectsAllocateNothing()
    {
        using var scenario = new EngineFrameScenario();
        for (var i = 0; i < 100; i++)
        {
            scenario.Frame();
        }

        var frames = scenario.Host.TimeState.FrameCount;
        var fewest = AllocationRounds.Fewest(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                scenario.Frame();
            }
        });

        Assert.Equal(0, fewest);
        Assert.True(scenario.Host.TimeState.FrameCount >= frames + 1000);
    }
}
