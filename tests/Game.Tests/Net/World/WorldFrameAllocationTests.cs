using Tests.Shared.Frames;

namespace Game.Tests.Net.World;

/// <summary>Guards the zero-allocation budget of the world frame (200 objects in, 20 out) between benchmark runs.</summary>
public sealed class WorldFrameAllocationTests
{
    [Fact]
    public void A_thousand_steady_state_world_frames_allocate_nothing()
    {
        using var scenario = new WorldFrameScenario();
        var sentBefore = scenario.ApplyAndSend();

        var before = GC.GetAllocatedBytesForCurrentThread();
        long sent = 0;
        for (var i = 0; i < 1000; i++)
        {
            sent = scenario.ApplyAndSend();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(sent > sentBefore);
    }
}
