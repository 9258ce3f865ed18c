/*
 * Feeds hand-built server messages with NaN or infinite times into the world handler and checks
 * that each is dropped with one log line while the clocks keep usable values. Every test enters
 * the world before it starts capturing the log, then sends its bytes through Deliver, which frames
 * a single message and passes it to ReadBatch.
 */
using Game.Tests.Core;
using Protocol.World;

namespace Game.Tests.Net.WorldFuzz;

/// <summary>Server times that are not numbers come only from broken messages: they are dropped and the clocks go on.</summary>
[Collection(nameof(WorldFrameFuzzTests))]
public sealed class NonFiniteTimeTests
{
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void AServerTimeThatIsNotFiniteIsDroppedAndLaterOnesStillCount(double bad)
    {
        using var world = new FuzzWorld(mirrorMode: false);
        world.Rejoin();
        using var log = new LogCapture();

        Deliver(world, ServerMessageKind.ServerTime, w => w.WriteDouble(bad));
        Assert.Equal(100, world.Handler.ServerTime);
        Assert.Single(log.Containing("A message of kind 17 is dropped"));

        // A good time right after the bad one must move the clock from 100 to 101, so the drop may
        // not leave the handler refusing later times.
        Deliver(world, ServerMessageKind.ServerTime, w => w.WriteDouble(101));
        Assert.Equal(101, world.Handler.ServerTime);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void AWelcomeWhoseServerTimeIsNotFiniteLeavesTheClocksAsTheyWere(double bad)
    {
        using var world = new FuzzWorld(mirrorMode: false);
        world.Rejoin();
        world.Step();
        var view = world.Handler.ViewTime;
        using var log = new LogCapture();

        // Only the last field is bad, so the drop must come from the time and not from the fields
        // before it.
        Deliver(world, ServerMessageKind.Welcome, w =>
        {
            w.WriteUInt32(FuzzWorld.LocalId);
            w.WriteInt32(9);
            w.WriteByte(0);
            w.WriteDouble(bad);
        });

        Assert.Single(log.Containing("A message of kind 3 is dropped"));
        Assert.True(double.IsFinite(world.Handler.ViewTime));
        Assert.True(world.Handler.ViewTime >= view);
    }

    /// <summary>
    /// Begin and End enclose the one entry, and the frame is copied only after End.
    /// </summary>
    private static void Deliver(FuzzWorld world, byte kind, Action<WorldRecordWriter> write)
    {
        var batch = new WorldBatchWriter(serverForm: true);
        write(batch.Begin(kind, world.Timeline));
        batch.End();
        var frame = batch.Frame.ToArray();
        world.Handler.ReadBatch(frame, 0, frame.Length);
    }
}
