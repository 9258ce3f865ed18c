/*
 * Checks what a client reads from an object when the value came from a peer or when ownership has
 * just moved. Receive feeds a record straight into the object, while hand-overs arrive as SetOwner
 * or ClearOwner frames through the kit. The first tests send values of the wrong kind and expect a
 * neutral value with one log line. The later ones write as the owner, give the object away and
 * watch that reads neither lose the last values nor jump when the next owner's records come in.
 */
using System.Numerics;
using Game.Tests.Core;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World;

/// <summary>What other clients read of an object's values: a peer's values of the wrong kind, and a hand-over.</summary>
public sealed class ReceivedValueTests
{
    private static NetworkObject Cube(WorldKit kit, uint id, uint owner) =>
        kit.Handler.Spawn(id, NetworkObject.GetNameHash(WorldKit.Template), 100, Vector3.Zero, Vector3.Zero, 0, 0, owner)!;

    /// <summary>
    /// Stamps each record 101, so two calls in a row for one name differ in value but not in time.
    /// </summary>
    private static void Receive(NetworkObject obj, string name, object? value) =>
        obj.ReadParams(new WorldRecordReader(NetParamTests.Record((name, 101, value))), 101);

    /// <summary>
    /// Getters that take a default give back that default, hence the 7s, while the plain properties
    /// give zero, null or the identity. Numbers are not converted either: an integer 4 read by
    /// GetDouble gives 7.0, not 4.0.
    /// </summary>
    public static TheoryData<string, object?, object?> WrongKinds => new()
    {
        // the reader, what the peer sends, what it reads as
        { "GetInt", "three", 7 },
        { "GetFloat", "fast", 7f },
        { "GetString", 3, "none" },
        { "GetVector3", 1.5f, Vector3.One },
        { "GetBool", 2, true },
        { "GetDouble", 4, 7.0 },
        { "Radius", "wide", 0f },
        { "Int", "three", 0 },
        { "Float", "fast", 0f },
        { "String", 5, null },
        { "Vector3", "here", Vector3.Zero },
        { "Quaternion", 1f, Quaternion.Identity },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void APeersValueOfAnotherKindReadsAsTheNeutralValueWithOneLoggedLine(string reader, object? sent, object? expected)
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = Cube(kit, 60, owner: 2);
        var name = reader == "Radius" ? NetworkObject.RadiusParam : "value";
        // Looked up by name before the record arrives, so the parameter knows the name that the
        // log line has to contain.
        var p = obj.GetParam(name)!;
        using var log = new LogCapture();
        Receive(obj, name, sent);

        object? Read() => reader switch
        {
            "GetInt" => obj.GetInt(name, 7),
            "GetFloat" => obj.GetFloat(name, 7f),
            "GetString" => obj.GetString(name, "none"),
            "GetVector3" => obj.GetVector3(name, Vector3.One),
            "GetBool" => obj.GetBool(name, true),
            "GetDouble" => obj.GetDouble(name, 7.0),
            "Radius" => obj.Radius,
            "Int" => p.Int,
            "Float" => p.Float,
            "String" => p.String,
            "Vector3" => p.Vector3,
            _ => p.Quaternion,
        };

        // Reads again over three frames, because a line for each read would flood the log of a
        // game that reads the value every frame.
        for (var frame = 0; frame < 3; frame++)
        {
            Assert.Equal(expected, Read());
            kit.Step();
        }

        Assert.Single(log.Containing($"[GameNetwork] Parameter '{name}' of object 60 holds a"));
    }

    [Fact]
    public void AValueOfItsKindAfterAWrongOneReadsAgain()
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = Cube(kit, 60, owner: 2);
        obj.GetParam("gear");
        Receive(obj, "gear", "third");
        Assert.Equal(0, obj.GetInt("gear", 0));

        // Carries the same stamp as the wrong value before it, so a record of equal time must
        // still replace what is stored.
        Receive(obj, "gear", 3);

        Assert.Equal(3, obj.GetInt("gear", 0));
    }

    [Theory]
    // how the object leaves this client: given to another player, or let go
    [InlineData(ServerMessageKind.SetOwner)]
    [InlineData(ServerMessageKind.ClearOwner)]
    public void AClientThatGivesAnObjectAwayReadsWhatItWroteUntilTheNextOwnerSends(byte kind)
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        var obj = Cube(kit, 50, owner: 1);
        obj.SetInt("gear", 3);
        obj.SetFloat("speed", 2.5f);
        obj.SetVector3(NetworkObject.PositionParam, new Vector3(5, 0, 1));

        kit.Deliver(new ServerFrames().Add(kind, 100.2, w =>
        {
            w.WriteUInt32(50);
            // Only SetOwner names a new player; the body of ClearOwner ends after the object id.
            if (kind == ServerMessageKind.SetOwner)
            {
                w.WriteUInt32(2);
            }
        }).Time(101).Build());
        kit.Steps(90);

        Assert.False(obj.IsMine);
        // The default passed here is 0, so a parameter that forgot its local writes on the
        // hand-over would show at once.
        Assert.Equal(3, obj.GetInt("gear", 0));
        Assert.Equal(3, obj.GetParam("gear")!.Int);
        Assert.Equal(2.5f, obj.GetFloat("speed", 0));
        Assert.Equal(new Vector3(5, 0, 1), obj.GetVector3(NetworkObject.PositionParam));

        Receive(obj, "gear", 4);
        Assert.Equal(4, obj.GetInt("gear", 0));
        Assert.Same(handler.FindObject(50), obj);
    }

    [Theory]
    // the new owner's stamps start this far behind this client's last one, and its poses trail its stamps by the
    // delay its own view of the object had (it goes on from the pose it showed), in seconds
    [InlineData(0.0, 0.0)]
    [InlineData(0.05, 0.0)]
    [InlineData(0.05, 0.177)]
    [InlineData(0.15, 0.1)]
    public void AnObjectGivenAwayMidMotionMovesOnWithoutAJump(double latency, double poseLag)
    {
        const float Speed = 5f;
        using var kit = new WorldKit();
        kit.Join();
        var obj = Cube(kit, 50, owner: 1);
        obj.ConfigureParam(NetworkObject.PositionParam, 1, 10f, 0.01f);
        var position = obj.GetParam(NetworkObject.PositionParam)!;
        var start = kit.Host.RealtimeNow;
        for (var frame = 0; frame < 60; frame++)
        {
            // Moves at 5 m/s for 60 frames, about one second, so the object is in steady motion
            // when it is given away.
            obj.SetVector3(NetworkObject.PositionParam, new Vector3(Speed * (float)(kit.Host.RealtimeNow - start), 0, 0));
            kit.Step();
        }

        // This client's stamps: x = speed × (stamp − stampAtStart).
        var lastOwnStamp = position.LastChangeTime;
        // The last write came one frame before the present time, hence the 1/60 taken off. After
        // 60 steps it lies 59/60 s past the start, so the stamp at the start is the last stamp
        // less about 0.983.
        var stampAtStart = lastOwnStamp - (kit.Host.RealtimeNow - (1.0 / 60) - start);
        var handedAt = kit.Host.RealtimeNow;
        kit.Deliver(new ServerFrames().Add(ServerMessageKind.SetOwner, 100.2, w =>
        {
            w.WriteUInt32(50);
            w.WriteUInt32(2);
        }).Time(101).Build());
        // Ownership has moved by the end of the delivery, without a step, so the frames below are
        // already read as a remote copy's.
        Assert.False(obj.IsMine);

        var last = obj.GetVector3(NetworkObject.PositionParam).X;
        var (largest, smallest) = (0f, 0f);
        var nextSend = handedAt + 0.1;
        for (var frame = 0; frame < 180; frame++)
        {
            var now = kit.Host.RealtimeNow;
            if (now >= nextSend)
            {
                // With latency 0.05 and pose lag 0.177, the first record, 0.1 s after the
                // hand-over, is stamped 0.05 past the last own stamp but shows the pose from 0.127
                // before it. That is about 0.64 m behind where this client left the object, and
                // the copy has to absorb it smoothly.
                var stamp = lastOwnStamp - latency + (now - handedAt);
                var x = Speed * (float)(stamp - poseLag - stampAtStart);
                obj.ReadParams(new WorldRecordReader(NetParamTests.Record((NetworkObject.PositionParam, stamp, (object)new Vector3(x, 0, 0)))), stamp);
                nextSend += 0.1;
            }

            kit.Step();
            var seen = obj.GetVector3(NetworkObject.PositionParam).X;
            // Keeps the largest step forward and back between frames. Steady motion gives about
            // 0.083 m a frame, so the 0.3 m bound allows some catching up but not a visible leap.
            largest = MathF.Max(largest, seen - last);
            smallest = MathF.Min(smallest, seen - last);
            last = seen;
        }

        // The bound a remote body keeps to in a frame, either way.
        Assert.True(smallest > -0.3f, $"the copy jumped back {-smallest} m in one frame");
        Assert.True(largest < 0.3f, $"the copy jumped {largest} m in one frame");
        // Rules out a copy that passes the jump checks by standing still: one second of own motion
        // and three of the next owner's bring it near 20 m, and 15 leaves room for the delays.
        Assert.True(last > Speed * 3f, $"the copy stands at {last} m, three seconds at {Speed} m/s from the start");
    }
}
