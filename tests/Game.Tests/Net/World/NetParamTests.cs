/*
 * Checks when a network parameter counts as changed, when it is sent and whose value a read
 * returns. Tests spawn a cube owned by player 1, which is this client, or by player 2, then write
 * through the parameter or feed it a received record. A step of the kit lets the handler send what
 * is due, after which later writes are compared with the sent value. Record, at the end, builds
 * the parameter bytes that other test classes use too.
 */
using System.Numerics;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World;

public sealed class NetParamTests
{
    /// <summary>
    /// Owner 1 is the local player, which is what lets writes to this cube take effect.
    /// </summary>
    private static NetworkObject OwnCube(WorldKit kit, uint id = 50) =>
        kit.Handler.Spawn(id, NetworkObject.GetNameHash(WorldKit.Template), 100, Vector3.Zero, Vector3.Zero, 0, 0, ownerId: 1)!;

    private static NetworkObject OtherCube(WorldKit kit, uint id = 60) =>
        kit.Handler.Spawn(id, NetworkObject.GetNameHash(WorldKit.Template), 100, Vector3.Zero, Vector3.Zero, 0, 0, ownerId: 2)!;

    [Fact]
    public void TheFirstOwnerWriteIsAChangeEvenWhenItEqualsTheDefault()
    {
        using var kit = new WorldKit();
        kit.Join();
        var p = OwnCube(kit).GetParam("speed")!;

        // Zero is what the parameter would read anyway, so comparing values alone would miss this
        // write and other clients would not get it.
        p.SetValue(WorldValue.FromFloat(0f));

        Assert.True(p.HasChanged);
        Assert.False(p.IsDefault);
        Assert.Equal(1, kit.Handler.ChangedObjectCount);
    }

    [Theory]
    [InlineData(1.0005f, false)]
    [InlineData(0.9995f, false)]
    [InlineData(1.002f, true)]
    public void AWriteWithinAccuracyOfTheSentValueIsNoChange(float next, bool changed)
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = OwnCube(kit);
        var p = obj.GetParam("speed")!;
        // This value is sent by the step below and becomes the baseline: 1.0005 is 0.0005 away and
        // ignored, 1.002 is 0.002 away and counts.
        p.Float = 1f;
        kit.Step();
        Assert.False(p.HasChanged);
        Assert.Equal(0, kit.Handler.ChangedObjectCount);

        p.Float = next;

        Assert.Equal(changed, p.HasChanged);
        Assert.Equal(changed ? 1 : 0, kit.Handler.ChangedObjectCount);
    }

    [Fact]
    public void SlowDriftAddsUpAgainstTheSentValue()
    {
        using var kit = new WorldKit();
        kit.Join();
        var p = OwnCube(kit).GetParam("speed")!;
        p.Float = 1f;
        kit.Step();

        p.Float = 1.0006f;
        Assert.False(p.HasChanged);
        // Each write moves by only 0.0006, but the second is 0.0012 from the sent 1. Comparing
        // with the previous write instead would let slow drift go unsent for good.
        p.Float = 1.0012f;
        Assert.True(p.HasChanged);
    }

    [Fact]
    public void AValueChangedEveryFrameIsSentAtItsRateAndTheScheduleRestartsAfterAPause()
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = OwnCube(kit);
        var p = obj.GetParam("speed")!;
        var sendTimes = new List<double>();
        for (var frame = 0; frame < 120; frame++)
        {
            p.Float = frame;
            // A send shows only as a new LastSentTime, so the time is taken before the step and
            // compared after it.
            var before = p.LastSentTime;
            kit.Step(0.05);
            if (p.LastSentTime != before)
            {
                sendTimes.Add(p.LastSentTime);
            }
        }

        var gaps = sendTimes.Zip(sendTimes.Skip(1), (a, b) => b - a).ToArray();
        // With steps of 0.05 s, a gap of 0.25 s means one send for five writes.
        Assert.All(gaps, g => Assert.Equal(0.25, g, 6));

        // Longer than the 0.25 s period, so the last pending value goes out and the pause starts
        // with nothing unsent.
        kit.Step(0.3);
        Assert.False(p.HasChanged);
        kit.Step(2.0);
        p.Float = -1;
        kit.Step(0.05);
        // After two idle seconds the new value leaves in the first step, neither held for a period
        // nor stamped with a time from the old schedule.
        Assert.Equal(kit.Host.RealtimeNow, p.LastSentTime, 6);
    }

    [Fact]
    public void WritesByAClientThatDoesNotOwnTheObjectOrWhileFrozenAreIgnored()
    {
        using var kit = new WorldKit();
        kit.Join();
        var other = OtherCube(kit).GetParam("speed")!;
        other.Float = 3;
        Assert.True(other.IsDefault);
        Assert.False(other.HasChanged);

        var own = OwnCube(kit);
        // Freezing takes local ownership away from the parameter although player 1 still owns the
        // object, so the write is dropped like a stranger's.
        own.Frozen = true;
        own.SetFloat("speed", 3);
        Assert.True(own.GetParam("speed")!.IsDefault);
        Assert.False(own.GetParam("speed")!.IsLocallyOwned);
    }

    [Fact]
    public void ANonOwnerReadsThePredictorNotTheLastRawValue()
    {
        using var kit = new WorldKit();
        kit.Join();
        var other = OtherCube(kit);
        var p = other.GetParam("speed")!;
        var reader = new WorldRecordReader(Record(("speed", 5.0, (object)3f)));
        other.ReadParams(reader, 5.0);
        Assert.Equal(3f, p.Float);

        // Moves the predictor away from the received 3 without a new record: the read follows it
        // to 4.5, while NetLocalTime stays at the record's 5.
        p.Predictor.SetFloat(4.5f, 6f);

        Assert.Equal(4.5f, p.Float);
        Assert.Equal(5f, p.NetLocalTime);
    }

    [Fact]
    public void TakingAnObjectOverContinuesThePreviousOwnersTimeLine()
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = OtherCube(kit, 61);
        kit.Steps(10);
        var remoteStamp = 500.0;
        obj.ReadParams(new WorldRecordReader(Record(("speed", remoteStamp, (object)2f))), remoteStamp);
        // Read in the same frame as the record above, so stamp 500 and this local time mark the
        // same moment on the two time lines.
        var localAtTakeOver = kit.Host.RealtimeNow;

        kit.Deliver(new ServerFrames().Add(ServerMessageKind.SetOwner, 100, w =>
        {
            w.WriteUInt32(61);
            w.WriteUInt32(1);
        }).Time(101).Build());
        kit.Steps(30);
        Assert.True(obj.IsMine);

        var p = obj.GetParam("speed")!;
        var elapsed = kit.Host.RealtimeNow - localAtTakeOver;
        p.Float = 9f;

        Assert.True(p.HasChanged);
        // The new owner's stamp goes on from 500 by the local time elapsed, since a stamp from its
        // own clock could lie before the previous owner's.
        Assert.Equal(remoteStamp + elapsed, p.LastChangeTime, 1);
        // The value last received serves as the sent one, so 9 is judged a change against 2.
        Assert.Equal(2f, p.SentValue.AsFloat());
    }

    [Fact]
    public void ATypedGetterOnAValueOfAnotherKindFailsWithACastError()
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = OwnCube(kit);
        obj.SetString("name", "x");

        // The strict failure is for a value this client wrote itself; a wrong kind received from a
        // peer reads as a neutral value instead.
        Assert.Throws<InvalidCastException>(() => obj.GetParam("name")!.Int);
    }

    /// <summary>
    /// Writes the parameters alone, without an object id, which is the form ReadParams takes.
    /// </summary>
    internal static byte[] Record(params (string Name, double Time, object? Value)[] values)
    {
        var w = new WorldRecordWriter();
        ServerFrames.Params(values)(w);
        return w.ToArray();
    }
}
