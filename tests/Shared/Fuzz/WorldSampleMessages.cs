/*
 * Builds random but well-formed payloads on a caller's record writer. Kinds is the weighted table
 * to draw a kind from, and Write turns one kind into its payload without writing the kind itself.
 * The larger payloads nest: a welcome holds spawns, a spawn holds parameters, and each parameter
 * holds one tagged value. Ids, hashes and texts come from the aims, while shapes and counts come
 * from the same Random, so the order of the draws decides what a seed yields.
 */
using System.Numerics;
using Protocol.World;
using static Tests.Shared.Fuzz.WorldFuzzFrames;

namespace Tests.Shared.Fuzz;

/// <summary>
/// Valid server messages of every kind a client reads, written through the protocol's codecs, for the world fuzz
/// tests of the protocol's record readers and of the client's frame: the same generator, aimed by a
/// <see cref="WorldSampleAims"/>.
/// </summary>
public static class WorldSampleMessages
{
    /// <summary>Every kind a client reads, the busy ones (states, spawns, calls) more than once.</summary>
    public static readonly byte[] Kinds =
    [
        ServerMessageKind.ObjectState, ServerMessageKind.ObjectState, ServerMessageKind.ObjectState, ServerMessageKind.Spawn,
        ServerMessageKind.Spawn, ServerMessageKind.RemoteCall, ServerMessageKind.RemoteCall, ServerMessageKind.Welcome,
        ServerMessageKind.PlayerJoined, ServerMessageKind.PlayerPresent, ServerMessageKind.PlayerLeft, ServerMessageKind.PlayerUpdated,
        ServerMessageKind.AckRequest, ServerMessageKind.DespawnBy, ServerMessageKind.Despawn, ServerMessageKind.DespawnWithNotice,
        ServerMessageKind.Pong, ServerMessageKind.Probe, ServerMessageKind.ServerTime, ServerMessageKind.Reply,
        ServerMessageKind.SetOwner, ServerMessageKind.ClearOwner, ServerMessageKind.SpawnOrder,
    ];

    /// <summary>Writes one valid payload of <paramref name="kind"/>.</summary>
    public static void Write(WorldRecordWriter w, byte kind, Random random, WorldSampleAims aims)
    {
        // There is no default case, so a kind not listed here writes nothing and raises no error;
        // a kind added to the table needs its own case.
        switch (kind)
        {
            case ServerMessageKind.ObjectState:
                w.WriteUInt32(aims.ObjectId(random));
                Section(w, () => Params(w, random, aims));
                break;
            case ServerMessageKind.Spawn:
                Spawn(w, random, aims);
                break;
            case ServerMessageKind.Welcome:
                w.WriteUInt32(aims.LocalPlayerId(random));
                // Section runs the body at once between reserving and filling in the length, so
                // the prefix covers both lists, including the sections nested in the spawns.
                Section(w, () =>
                {
                    new WelcomeHead(100, Text(random, aims), Text(random, aims)).Write(w);
                    // From 0 to 3 players. The count goes out before the records and must equal
                    // the number written, or a reader would take the following bytes for the wrong
                    // field.
                    var players = random.Next(0, 4);
                    w.WriteInt32(players);
                    for (var i = 0; i < players; i++)
                    {
                        // Ids and names are drawn separately for each record, so one welcome may
                        // name the same player twice; the times run 90, 91, 92.
                        new PlayerRecord(aims.PlayerId(random), "acc-" + random.Next(5), 90 + i).Write(w);
                    }

                    var objects = random.Next(0, 3);
                    w.WriteInt32(objects);
                    for (var i = 0; i < objects; i++)
                    {
                        Spawn(w, random, aims);
                    }
                });
                break;
            case ServerMessageKind.PlayerJoined:
            case ServerMessageKind.PlayerPresent:
                // One record in three takes any of the aims' texts as its name, the others one of
                // acc-0 to acc-4.
                new PlayerRecord(aims.PlayerId(random), random.Next(3) == 0 ? Text(random, aims) : "acc-" + random.Next(5), 100).Write(w);
                break;
            case ServerMessageKind.PlayerLeft:
            case ServerMessageKind.PlayerUpdated:
            case ServerMessageKind.AckRequest:
                w.WriteUInt32(aims.PlayerId(random));
                break;
            case ServerMessageKind.ClearOwner:
            case ServerMessageKind.Despawn:
            case ServerMessageKind.DespawnWithNotice:
                w.WriteUInt32(aims.ObjectId(random));
                break;
            case ServerMessageKind.SetOwner:
            case ServerMessageKind.DespawnBy:
                w.WriteUInt32(aims.ObjectId(random));
                // One message in four carries 0 in place of a player id.
                w.WriteUInt32(random.Next(4) == 0 ? 0 : aims.PlayerId(random));
                break;
            case ServerMessageKind.RemoteCall:
                w.WriteUInt32(aims.PlayerId(random));
                Section(w, () =>
                {
                    // The hash and its arguments come from a single draw, so the arguments belong
                    // to the call they are sent with.
                    var (hash, arguments) = aims.Call(random);
                    new RemoteCallHead(aims.ObjectId(random), hash, (byte)random.Next(3)).Write(w);
                    w.WriteArguments(arguments);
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
                // Doubled braces are literal ones in an interpolated string, so a reply reads like
                // {"id":2,"value":57}.
                w.WriteShortString($"{{\"id\":{random.Next(1, 4)},\"value\":{random.Next(100)}}}");
                break;
            case ServerMessageKind.SpawnOrder:
                // A quarter carry empty data; the rest hold a non-ASCII letter, whose UTF-8 byte
                // count differs from its character count.
                var data = random.Next(4) == 0 ? string.Empty : "{\"online\":3,\"list\":[1,\"ض\"]}";
                new SpawnOrderMessage((byte)random.Next(1, 4), aims.PlayerId(random), "acc-1", aims.SpawnKey(random), new Vector3(1, 2, 3), 45, data).Write(w);
                break;
        }
    }

    /// <summary>A spawn record and its initial state (none in a third of them).</summary>
    public static void Spawn(WorldRecordWriter w, Random random, WorldSampleAims aims)
    {
        new SpawnRecord(aims.ObjectId(random), aims.TemplateHash(random), 100, new Vector3(random.Next(9), 0, 1), new Vector3(0, random.Next(360), 0), 1, false, 2, random.Next(5) == 0 ? 0 : aims.PlayerId(random)).Write(w);
        // The section is written even when its body writes nothing: its length is then 0, and the
        // next spawn of a welcome still starts where a reader expects it.
        Section(w, () =>
        {
            if (random.Next(3) > 0)
            {
                Params(w, random, aims);
            }
        });
    }

    /// <summary>Parameter data: a count of up to four, then name hash, change time and tagged value each.</summary>
    public static void Params(WorldRecordWriter w, Random random, WorldSampleAims aims)
    {
        // The upper bound is exclusive, so 0 to 4. A count of 0 still writes its two bytes, unlike
        // the empty section of a spawn without state.
        var count = random.Next(0, 5);
        w.WriteUInt16((ushort)count);
        for (var i = 0; i < count; i++)
        {
            // Hashes are drawn independently, so a parameter may appear twice in one list, the
            // later one with the higher time.
            w.WriteInt32(aims.ParameterHash(random));
            w.WriteDouble(100 + i);
            w.WriteValue(Value(random, aims.Texts));
        }
    }

    /// <summary>A value of every tag the protocol knows, null included.</summary>
    public static object? Value(Random random, string[] texts) => random.Next(15) switch
    {
        0 => random.Next(2) == 0,
        1 => random.Next(),
        2 => (float)random.NextDouble(),
        3 => texts[random.Next(texts.Length)],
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

    /// <summary>
    /// Texts must hold at least one entry: with an empty array the index is 0 and the access
    /// throws.
    /// </summary>
    private static string Text(Random random, WorldSampleAims aims) => aims.Texts[random.Next(aims.Texts.Length)];
}
