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

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            scenario.Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1110, scenario.Host.TimeState.FrameCount);
    }
}
