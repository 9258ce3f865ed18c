/*
 * Tests FramePacer against a fake tick counter whose Sleep moves the counter on by the time asked
 * for, so no test really sleeps. The first Wait only sets the schedule; later calls sleep for what
 * is left of the frame's slot.
 */
using System.Diagnostics;
using Engine;
using Engine.Core;

namespace Engine.Tests.Core;

public class FramePacerTests
{
    private sealed class FakeTime
    {
        public long Ticks;
        public List<double> Slept { get; } = new();

        /// <summary>
        /// Ticks are in Stopwatch units, the unit the pacer's time source is read in here.
        /// </summary>
        public void Advance(double seconds) => Ticks += (long)(seconds * Stopwatch.Frequency);

        public void Sleep(TimeSpan span)
        {
            Slept.Add(span.TotalSeconds);
            Advance(span.TotalSeconds);
        }
    }

    /// <summary>
    /// Zero and negative rates fall back to the default frame rate.
    /// </summary>
    [Theory]
    // frame rate asked for, the slot it gives
    [InlineData(60, 1.0 / 60)]
    [InlineData(30, 1.0 / 30)]
    [InlineData(0, 1.0 / FramePacer.DefaultFrameRate)]
    [InlineData(-1, 1.0 / FramePacer.DefaultFrameRate)]
    public void FramesThatTakeNoTimeAreHeldToTheirSlot(int rate, double slot)
    {
        var time = new FakeTime();
        var pacer = new FramePacer(() => time.Ticks, time.Sleep);

        pacer.Wait(rate);
        Assert.Empty(time.Slept);
        for (var i = 0; i < 10; i++)
        {
            pacer.Wait(rate);
        }

        Assert.Equal(10, time.Slept.Count);
        Assert.All(time.Slept, s => Assert.Equal(slot, s, 6));
    }

    [Fact]
    public void AFrameThatUsedPartOfItsSlotSleepsTheRestAndOneThatFellBehindDoesNotBurst()
    {
        var time = new FakeTime();
        var pacer = new FramePacer(() => time.Ticks, time.Sleep);
        pacer.Wait(50);

        // At 50 frames per second a slot is 0.02 s, so 0.015 s of work leaves 0.005 s to sleep.
        time.Advance(0.015);
        pacer.Wait(50);
        Assert.Equal(0.005, Assert.Single(time.Slept), 6);

        // A frame of a quarter second: the next ones start from now, one slot apart, with no frames back to back.
        time.Advance(0.25);
        // The slot is long past, so this call does not sleep, and the next one waits a full slot
        // again.
        pacer.Wait(50);
        Assert.Single(time.Slept);
        pacer.Wait(50);
        Assert.Equal(0.02, time.Slept[^1], 6);
    }
}
