using Tests.Shared.Frames;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

/// <summary>
/// Guards the zero-allocation budget of the account session's own per-frame work. It runs alone: with other test
/// classes busy beside it, their hosts' hand-overs land in the measured rounds.
/// </summary>
[CollectionDefinition(nameof(SessionFrameAllocationTests), DisableParallelization = true)]
[Collection(nameof(SessionFrameAllocationTests))]
public sealed class SessionFrameAllocationTests
{
    [Fact]
    public void OfflineSessionFramesAllocateNothing()
    {
        using var client = new TestClient();
        client.Run(() => Assert.Equal(ConnectionState.Offline, ServerHandler.Instance.State));
        for (var i = 0; i < 120; i++)
        {
            client.Step(1 / 60.0);
        }

        var fewest = client.Run(() => AllocationRounds.Fewest(() =>
        {
            for (var i = 0; i < 600; i++)
            {
                client.Host.Step(1 / 60.0);
            }
        }));

        Assert.Equal(0, fewest);
        client.Run(() => Assert.Equal(0, ServerHandler.Instance.PendingCount));
    }
}
