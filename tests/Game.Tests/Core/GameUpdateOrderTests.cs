/*
 * Checks that the main-thread queue, set up by merely reading `Util.Process`, comes ahead of the
 * synchronization context and the audio mix after each update.
 */
using Engine;
using Engine.Audio;
using Game.Core;
using Zyvel.Core;

namespace Game.Tests.Core;

public sealed class GameUpdateOrderTests
{
    [Fact]
    public void TheMainThreadQueueRunsBeforeTheEnginesOwnAfterUpdateWork()
    {
        using var t = new TestHost();
        _ = Util.Process;
        AudioEngine.ForHost(t.Host);

        Assert.Equal(new[] { "main-thread queue", "synchronization context", "audio mix" }, t.Host.AfterUpdates.Names);
        AudioEngine.Detach(t.Host);
    }
}
