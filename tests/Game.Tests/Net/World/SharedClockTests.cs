using Engine;
using Engine.Core;

namespace Game.Tests.Net.World;

/// <summary>The world's clock as one game reckons it, from the server's time messages.</summary>
[Trait("Group", "city")]
public sealed class SharedClockTests
{
    [Fact]
    public void AServerTimeReadLateDoesNotSetTheClockBack()
    {
        using var kit = new WorldKit();
        var handler = kit.Join(100);
        var start = handler.SharedClock - Time.UnscaledTimeAsDouble;
        Assert.Equal(100.0, handler.SharedClock, 1);

        // On time: the server's 100.5 arrives as half a second has passed here too.
        kit.Steps(30);
        kit.Deliver(new ServerFrames().Time(100.5).Build(), 0);
        var onTime = handler.SharedClockOffset;

        // Read half a second late (a slow frame): the clock stays where the timely reading put it.
        kit.Steps(60);
        kit.Deliver(new ServerFrames().Time(101.0).Build(), 0);
        Assert.True(handler.SharedClockOffset > onTime - 0.01, $"{handler.SharedClockOffset} after {onTime}");
        Assert.True(handler.SharedClock >= Time.UnscaledTimeAsDouble + start - 0.6);
    }
}
