using System.Numerics;
using Protocol.World;
using Zyvel.GameNetwork.General;
using static Protocol.Tests.World.WorldFuzzFrames;

namespace Game.Tests.Net.WorldFuzz;

/// <summary>One server message of a sample batch: kind, server time and payload.</summary>
internal readonly record struct FuzzMessage(byte Kind, double Time, byte[] Payload);

/// <summary>
/// Valid server messages of every kind a client reads, aimed at the fuzz world's objects (ids 1 to 12), players
/// (1 to 4), parameters and remote calls, and the frames built from them with each entry's place.
/// </summary>
internal static class FuzzSamples
{
    private static readonly byte[] Kinds =
    [
        ServerMessageKind.ObjectState, ServerMessageKind.ObjectState, ServerMessageKind.ObjectState, ServerMessageKind.Spawn,
        ServerMessageKind.Spawn, ServerMessageKind.RemoteCall, ServerMessageKind.RemoteCall, ServerMessageKind.Welcome,
        ServerMessageKind.PlayerJoined, ServerMessageKind.PlayerPresent, ServerMessageKind.PlayerLeft, ServerMessageKind.PlayerUpdated,
        ServerMessageKind.AckRequest, ServerMessageKind.DespawnBy, ServerMessageKind.Despawn, ServerMessageKind.DespawnWithNotice,
        ServerMessageKind.Pong, ServerMessageKind.Probe, ServerMessageKind.ServerTime, ServerMessageKind.Reply,
        ServerMessageKind.SetOwner, ServerMessageKind.ClearOwner, ServerMessageKind.SpawnOrder,
    ];

    private static readonly string[] ParamNames = ["__position", "__rotation", "__radius", "__active", "speed", "label", "gear", "horn"];

    private static readonly string[] Texts = ["", "a", "ض", "سلام دنیا", new string('x', 130), "€😀"];

    private static readonly string[] Calls = ["FuzzHit", "FuzzText", "FuzzBare", "NoSuchCall"];

    public static List<FuzzMessage>[] Build(int count, int seed)
    {
        var random = new Random(seed);
        var samples = new List<FuzzMessage>[count];
        var w = new WorldRecordWriter();
        for (var i = 0; i < count; i++)
        {
            var list = new List<FuzzMessage>();
            var messages = 1 + random.Next(10);
            for (var m = 0; m < messages; m++)
            {
                var kind = Kinds[random.Next(Kinds.Length)];
                w.Clear();
                Write(w, kind, random);

                // Delayed kinds are stamped at or before the view clock so that they apply within the round.
                list.Add(new FuzzMessage(kind, 0, w.ToArray()));
            }

            samples[i] = list;
        }

        return samples;
    }

    /// <summary>
    /// The frame of <paramref name="messages"/>, followed by <paramref name="trailing"/>; the place [start, end) of
    /// every entry (its length field included).
    /// </summary>
    public static byte[] Frame(List<FuzzMessage> messages, List<FuzzMessage> trailing, List<(int Start, int End)> places)
    {
        places.Clear();
        var batch = new WorldBatchWriter(serverForm: true);
        foreach (var m in messages.Concat(trailing))
        {
            var start = batch.Length;
            batch.Add(m.Kind, m.Time, m.Payload);
            places.Add((start, batch.Length));
        }

        return batch.Frame.ToArray();
    }

    public static FuzzMessage Message(byte kind, double time, Action<WorldRecordWriter> write)
    {
        var w = new WorldRecordWriter();
        write(w);
        return new FuzzMessage(kind, time, w.ToArray());
    }

    public static void SpawnBody(WorldRecordWriter w, SpawnRecord record, Action<WorldRecordWriter>? parameters)
    {
        record.Write(w);
        Section(w, () => parameters?.Invoke(w));
    }

    public static void State(WorldRecordWriter w, uint id, params (string Name, object? Value)[] values)
    {
        w.WriteUInt32(id);
        Section(w, () =>
        {
            w.WriteUInt16((ushort)values.Length);
            foreach (var (name, value) in values)
            {
                w.WriteInt32(NetworkObject.GetNameHash(name));
                w.WriteDouble(1);
                w.WriteValue(value);
            }
        });
    }

    private static void Write(WorldRecordWriter w, byte kind, Random random)
    {
        switch (kind)
        {
            case ServerMessageKind.ObjectState:
                w.WriteUInt32(Id(random));
                Section(w, () => Params(w, random));
                break;
            case ServerMessageKind.Spawn:
                Spawn(w, random);
                break;
            case ServerMessageKind.Welcome:
                w.WriteUInt32(FuzzWorld.LocalId);
                Section(w, () =>
                {
                    new WelcomeHead(100, "city", Texts[random.Next(Texts.Length)]).Write(w);
                    var players = random.Next(0, 3);
                    w.WriteInt32(players);
                    for (var i = 0; i < players; i++)
                    {
                        new PlayerRecord((uint)random.Next(1, 5), "acc-" + random.Next(5), 100).Write(w);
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
                new PlayerRecord((uint)random.Next(2, 5), "acc-" + random.Next(5), 100).Write(w);
                break;
            case ServerMessageKind.PlayerLeft:
                w.WriteUInt32((uint)random.Next(2, 5));
                break;
            case ServerMessageKind.PlayerUpdated:
            case ServerMessageKind.AckRequest:
                w.WriteUInt32((uint)random.Next(1, 5));
                break;
            case ServerMessageKind.ClearOwner:
            case ServerMessageKind.Despawn:
            case ServerMessageKind.DespawnWithNotice:
                w.WriteUInt32(Id(random));
                break;
            case ServerMessageKind.SetOwner:
            case ServerMessageKind.DespawnBy:
                w.WriteUInt32(Id(random));
                w.WriteUInt32((uint)random.Next(0, 5));
                break;
            case ServerMessageKind.RemoteCall:
                w.WriteUInt32((uint)random.Next(1, 5));
                Section(w, () =>
                {
                    var call = Calls[random.Next(Calls.Length)];
                    new RemoteCallHead(Id(random), NetworkObject.GetNameHash(call), RemoteCallTarget.All).Write(w);
                    object?[] args = call switch
                    {
                        "FuzzHit" => [random.Next()],
                        "FuzzText" => [Texts[random.Next(Texts.Length)]],
                        "FuzzBare" => [],
                        _ => [Value(random), Value(random)],
                    };
                    w.WriteArguments(args);
                });
                break;
            case ServerMessageKind.Pong:
            case ServerMessageKind.Probe:
                w.WriteSingle((float)random.NextDouble());
                break;
            case ServerMessageKind.ServerTime:
                w.WriteDouble(90 + random.NextDouble());
                break;
            case ServerMessageKind.Reply:
                w.WriteShortString($"{{\"id\":{random.Next(1, 4)},\"value\":{random.Next(100)}}}");
                break;
            case ServerMessageKind.SpawnOrder:
                var sub = (byte)random.Next(1, 4);
                var from = (uint)random.Next(1, 5);
                var key = random.Next(3) == 0 ? "unknown" : "status";
                var data = random.Next(4) == 0 ? string.Empty : "{\"online\":3,\"list\":[1,\"ض\"]}";
                new SpawnOrderMessage(sub, from, "acc-1", key, new Vector3(1, 2, 3), 45, data).Write(w);
                break;
        }
    }

    private static uint Id(Random random) => (uint)random.Next(1, 13);

    private static void Spawn(WorldRecordWriter w, Random random)
    {
        var template = random.Next(6) == 0 ? 12345 : FuzzWorld.TemplateHash;
        var record = new SpawnRecord(Id(random), template, 100, new Vector3(random.Next(9), 0, 1), new Vector3(0, random.Next(360), 0), 1, false, 2, (uint)random.Next(0, 5));
        SpawnBody(w, record, random.Next(3) == 0 ? null : ww => Params(ww, random));
    }

    private static void Params(WorldRecordWriter w, Random random)
    {
        var count = random.Next(0, 5);
        w.WriteUInt16((ushort)count);
        for (var i = 0; i < count; i++)
        {
            // Mostly known names, some hashes no local code has named.
            w.WriteInt32(random.Next(5) == 0 ? random.Next(1000) : NetworkObject.GetNameHash(ParamNames[random.Next(ParamNames.Length)]));
            w.WriteDouble(100 + i);
            w.WriteValue(Value(random));
        }
    }

    private static object? Value(Random random) => random.Next(14) switch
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
        10 => Quaternion.CreateFromYawPitchRoll(random.Next(6), 0, 0),
        11 => new WorldJson("{\"k\":[1,2]}"),
        12 => WorldMarker.Instance,
        _ => null,
    };
}
