using System.Numerics;
using Protocol.World;
using static Protocol.Tests.World.WorldFuzzFrames;

namespace Protocol.Tests.World;

/// <summary>
/// Valid server batches holding every message a client reads, and a decoder that walks each payload the way a client
/// does (sections for the inner lengths, counts checked against what remains) and sums up what it read.
/// </summary>
internal static class WorldSampleBatches
{
    public static byte[][] Build(int count, int seed)
    {
        var random = new Random(seed);
        var batches = new byte[count][];
        var batch = new WorldBatchWriter(serverForm: true);
        for (var b = 0; b < count; b++)
        {
            batch.Reset();
            var messages = 1 + random.Next(12);
            for (var m = 0; m < messages; m++)
            {
                var kind = Kinds[random.Next(Kinds.Length)];
                Write(batch.Begin(kind, 100 + (b * 0.1) + m), kind, random);
                batch.End();
            }

            batches[b] = batch.Frame.ToArray();
        }

        return batches;
    }

    public static readonly byte[] Kinds =
    [
        ServerMessageKind.ObjectState, ServerMessageKind.Welcome, ServerMessageKind.PlayerJoined, ServerMessageKind.PlayerLeft,
        ServerMessageKind.PlayerUpdated, ServerMessageKind.Spawn, ServerMessageKind.AckRequest, ServerMessageKind.RemoteCall,
        ServerMessageKind.DespawnBy, ServerMessageKind.Pong, ServerMessageKind.Probe, ServerMessageKind.ServerTime,
        ServerMessageKind.Reply, ServerMessageKind.SetOwner, ServerMessageKind.PlayerPresent, ServerMessageKind.ClearOwner,
        ServerMessageKind.Despawn, ServerMessageKind.DespawnWithNotice, ServerMessageKind.SpawnOrder,
        ServerMessageKind.ObjectState, ServerMessageKind.ObjectState, ServerMessageKind.Spawn, ServerMessageKind.RemoteCall,
    ];

    private static readonly string[] Texts = ["", "a", "ض", "سلام دنیا", new string('x', 130), "€😀", new string('ب', 70)];

    public static void Write(WorldRecordWriter w, byte kind, Random random)
    {
        switch (kind)
        {
            case ServerMessageKind.ObjectState:
                w.WriteUInt32((uint)random.Next(1, 20));
                Section(w, () => Params(w, random, random.Next(0, 6)));
                break;
            case ServerMessageKind.Spawn:
                Spawn(w, random);
                break;
            case ServerMessageKind.Welcome:
                w.WriteUInt32((uint)random.Next(1, 5));
                Section(w, () =>
                {
                    new WelcomeHead(100, Texts[random.Next(Texts.Length)], "room-1").Write(w);
                    var players = random.Next(0, 4);
                    w.WriteInt32(players);
                    for (var i = 0; i < players; i++)
                    {
                        new PlayerRecord((uint)(i + 1), "acc-" + i, 90 + i).Write(w);
                    }

                    var objects = random.Next(0, 3);
                    w.WriteInt32(objects);
                    for (var i = 0; i < objects; i++)
                    {
                        Spawn(w, random);
                    }
                });
                break;
            case ServerMessageKind.PlayerJoined:
            case ServerMessageKind.PlayerPresent:
                new PlayerRecord((uint)random.Next(1, 9), Texts[random.Next(Texts.Length)], random.NextDouble() * 1000).Write(w);
                break;
            case ServerMessageKind.PlayerLeft:
            case ServerMessageKind.PlayerUpdated:
            case ServerMessageKind.AckRequest:
            case ServerMessageKind.ClearOwner:
            case ServerMessageKind.Despawn:
            case ServerMessageKind.DespawnWithNotice:
                w.WriteUInt32((uint)random.Next(1, 20));
                break;
            case ServerMessageKind.SetOwner:
            case ServerMessageKind.DespawnBy:
                w.WriteUInt32((uint)random.Next(1, 20));
                w.WriteUInt32((uint)random.Next(0, 5));
                break;
            case ServerMessageKind.RemoteCall:
                w.WriteUInt32((uint)random.Next(1, 5));
                Section(w, () =>
                {
                    new RemoteCallHead((uint)random.Next(1, 20), random.Next(), (byte)random.Next(3)).Write(w);
                    var args = new object?[random.Next(0, 5)];
                    for (var i = 0; i < args.Length; i++)
                    {
                        args[i] = Value(random);
                    }

                    w.WriteArguments(args);
                });
                break;
            case ServerMessageKind.Pong:
            case ServerMessageKind.Probe:
                w.WriteSingle((float)random.NextDouble());
                break;
            case ServerMessageKind.ServerTime:
                w.WriteDouble(100 + random.NextDouble());
                break;
            case ServerMessageKind.Reply:
                w.WriteShortString($"{{\"id\":{random.Next(1, 4)},\"value\":\"{Texts[random.Next(Texts.Length)]}\"}}");
                break;
            case ServerMessageKind.SpawnOrder:
                var sub = (byte)random.Next(1, 4);
                var from = (uint)random.Next(1, 5);
                var key = random.Next(2) == 0 ? "status" : "drop";
                new SpawnOrderMessage(sub, from, "acc-1", key, new Vector3(1, 2, 3), 45, "{\"online\":3}").Write(w);
                break;
        }
    }

    private static void Spawn(WorldRecordWriter w, Random random)
    {
        new SpawnRecord((uint)random.Next(1, 20), random.Next(3), 100, new Vector3(1, 2, 3), new Vector3(0, 90, 0), 1, false, 2, (uint)random.Next(0, 4)).Write(w);
        Section(w, () =>
        {
            if (random.Next(3) > 0)
            {
                Params(w, random, random.Next(0, 5));
            }
        });
    }

    private static void Params(WorldRecordWriter w, Random random, int count)
    {
        w.WriteUInt16((ushort)count);
        for (var i = 0; i < count; i++)
        {
            w.WriteInt32(random.Next(8));
            w.WriteDouble(100 + i);
            w.WriteValue(Value(random));
        }
    }

    private static object? Value(Random random) => random.Next(15) switch
    {
        0 => random.Next(2) == 0,
        1 => random.Next(),
        2 => (float)random.NextDouble(),
        3 => Texts[random.Next(Texts.Length)],
        4 => (byte)random.Next(256),
        5 => "aض€"[random.Next(3)],
        6 => random.NextDouble(),
        7 => (long)random.Next() << 20,
        8 => (short)random.Next(short.MinValue, short.MaxValue),
        9 => new Vector3(random.Next(100), 2, 3),
        10 => new Quaternion(0, 0, 0, 1),
        11 => new WorldJson("{\"k\":[1,2]}"),
        12 => WorldMarker.Instance,
        _ => null,
    };

    /// <summary>
    /// Reads one message of <paramref name="kind"/> as a client would and folds everything read into a number.
    /// Throws <see cref="WorldRecordException"/> for a payload that breaks its layout.
    /// </summary>
    public static long Decode(byte kind, WorldRecordReader r, List<WorldValue> scratch)
    {
        long sum = kind;
        switch (kind)
        {
            case ServerMessageKind.ObjectState:
                sum += r.ReadUInt32();
                sum += InSection(r, r.ReadLength(), () => ParamsSum(r));
                break;
            case ServerMessageKind.Spawn:
                sum += SpawnSum(r);
                break;
            case ServerMessageKind.Welcome:
                sum += r.ReadUInt32();
                sum += InSection(r, r.ReadLength(), () =>
                {
                    long s = r.ReadByte();
                    s += (long)r.ReadDouble();
                    s += r.ReadInt32();
                    s += r.ReadShortString().Length;
                    s += r.ReadShortString().Length;
                    var players = r.ReadCount32(StateRecordLayout.MinSnapshotPlayerSize);
                    for (var i = 0; i < players; i++)
                    {
                        s += r.ReadUInt32() + r.ReadShortString().Length + (long)r.ReadDouble();
                    }

                    var objects = r.ReadCount32(StateRecordLayout.MinSnapshotObjectSize);
                    for (var i = 0; i < objects; i++)
                    {
                        s += SpawnSum(r);
                    }

                    return s;
                });
                break;
            case ServerMessageKind.PlayerJoined:
            case ServerMessageKind.PlayerPresent:
                sum += r.ReadUInt32() + r.ReadShortString().GetHashCode(StringComparison.Ordinal) + (long)r.ReadDouble();
                break;
            case ServerMessageKind.PlayerLeft:
            case ServerMessageKind.PlayerUpdated:
            case ServerMessageKind.AckRequest:
            case ServerMessageKind.ClearOwner:
            case ServerMessageKind.Despawn:
            case ServerMessageKind.DespawnWithNotice:
                sum += r.ReadUInt32();
                break;
            case ServerMessageKind.SetOwner:
            case ServerMessageKind.DespawnBy:
                sum += r.ReadUInt32() * 31L + r.ReadUInt32();
                break;
            case ServerMessageKind.RemoteCall:
                sum += r.ReadUInt32();
                sum += InSection(r, r.ReadLength(), () =>
                {
                    long s = r.ReadUInt32() + r.ReadInt32() + r.ReadByte();
                    r.ReadArguments(scratch);
                    foreach (var v in scratch)
                    {
                        s = (s * 31) + v.GetHashCode();
                    }

                    return s;
                });
                break;
            case ServerMessageKind.Pong:
            case ServerMessageKind.Probe:
                sum += BitConverter.SingleToInt32Bits(r.ReadSingle());
                break;
            case ServerMessageKind.ServerTime:
                sum += BitConverter.DoubleToInt64Bits(r.ReadDouble());
                break;
            case ServerMessageKind.Reply:
                sum += r.ReadShortString().GetHashCode(StringComparison.Ordinal);
                break;
            case ServerMessageKind.SpawnOrder:
                var sub = r.ReadByte();
                if (!SpawnOrderKind.IsKnown(sub))
                {
                    return -sub;
                }

                sum += r.ReadUInt32() + r.ReadShortString().Length + r.ReadShortString().Length;
                if (sub == SpawnOrderKind.AtPose)
                {
                    sum += (long)r.ReadVector3().X + (long)r.ReadSingle();
                }

                sum += r.ReadValueString().Length;
                break;
        }

        return sum;
    }

    private static long SpawnSum(WorldRecordReader r)
    {
        var record = SpawnRecord.Read(r);
        return record.GetHashCode() + InSection(r, r.ReadLength(), () => r.Remaining > 0 ? ParamsSum(r) : 0);
    }

    private static long ParamsSum(WorldRecordReader r)
    {
        long s = 0;
        var count = r.ReadCount16(StateRecordLayout.MinParameterSize);
        for (var i = 0; i < count; i++)
        {
            if (i % 2 == 0)
            {
                s = (s * 31) + r.ReadInt32() + (long)r.ReadDouble() + r.ReadValue().GetHashCode();
            }
            else
            {
                // The head read at once, then the value from its tag, as a tight loop over a record reads it.
                r.ReadParameterHead(out var hash, out var time);
                r.AbsolutePosition--;
                s = (s * 31) + hash + (long)time + r.ReadValue().GetHashCode();
            }
        }

        return s;
    }

    private static long InSection(WorldRecordReader r, int length, Func<long> body)
    {
        var outer = r.BeginSection(length);
        var s = body();
        r.EndSection(outer);
        return s;
    }
}
